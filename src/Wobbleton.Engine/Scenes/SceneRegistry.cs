namespace Wobbleton.Engine.Scenes;

/// <summary>Scene builders by name. A builder makes the scene's objects in the current world.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    readonly List<Action<Core.GameWorld>> setUps = new();

    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Runs <paramref name="setUp"/> on every world made with this registry, as it is made (the game wires its
    /// per-world objects here), in the order added.</summary>
    public void AddWorldSetUp(Action<Core.GameWorld> setUp) => setUps.Add(setUp ?? throw new ArgumentNullException(nameof(setUp)));

    internal void SetUp(Core.GameWorld world)
    {
        foreach (var setUp in setUps) setUp(world);
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;
    internal Action? Get(string name) => builders.TryGetValue(name, out var b) ? b : null;
}
