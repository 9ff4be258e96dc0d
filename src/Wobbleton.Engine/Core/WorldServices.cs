namespace Wobbleton.Engine.Core;

/// <summary>
/// The game's own per-world objects, one per type: its match singletons, its registries, its run options and
/// the ports one layer offers another. Lives and dies with its world, so two worlds in one process never share
/// them. Main thread of the world only.
/// </summary>
public sealed class WorldServices
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>The object of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>The object of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make();
        byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The object of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>The current world's object of type <typeparamref name="T"/>; null when there is none or no world is current.</summary>
    public static T? OfCurrent<T>() where T : class => GameWorld.Current?.Services.Get<T>();

    /// <summary>Sets (or with null forgets) the current world's object of type <typeparamref name="T"/>. Forgetting
    /// outside a world has nothing to forget; setting one there is a fault.</summary>
    public static void SetOfCurrent<T>(T? value) where T : class
    {
        if (GameWorld.Current is { } world) world.Services.Set(value);
        else if (value != null) throw new InvalidOperationException("No current game world.");
    }

    /// <summary>Sets (or with null forgets) the object of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null) byType.Remove(typeof(T));
        else byType[typeof(T)] = value;
    }
}
