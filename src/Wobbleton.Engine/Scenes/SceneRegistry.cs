namespace Wobbleton.Engine.Scenes;

/// <summary>Scene builders by name. A builder makes the scene's objects in the current world.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;
    internal Action? Get(string name) => builders.TryGetValue(name, out var b) ? b : null;
}
