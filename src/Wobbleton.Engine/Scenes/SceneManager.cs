using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Scenes;

/// <summary>
/// Loads scenes by name, one at a time in place of the current one. A load requested during a frame
/// completes at the start of the next frame: the old scene's objects (all but the persistent ones) are
/// destroyed and the new scene is built. <see cref="IsLoading"/> is true from the request until then.
/// </summary>
public sealed class SceneManager
{
    readonly GameWorld world;
    string? pending;

    internal SceneManager(GameWorld world, SceneRegistry registry)
    {
        this.world = world;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }

    /// <summary>The name of the scene last loaded; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public bool IsLoading => pending != null;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Asks for a scene; unknown names are logged and ignored. A later request in the same frame wins.</summary>
    public void LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!Registry.Contains(name))
        {
            Log.Error($"Scene '{name}' is not registered; load ignored.");
            return;
        }
        pending = name;
    }

    internal void CompletePendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        world.DestroySceneObjects();
        ActiveSceneName = name;
        try { Registry.Get(name)!(); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
        pending = null;
        Log.Info($"Scene \"{name}\" loaded.");
        world.NotifySceneLoaded(name);
        SceneLoaded?.Invoke(name);
    }
}
