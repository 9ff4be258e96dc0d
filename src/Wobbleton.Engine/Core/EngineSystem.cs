namespace Wobbleton.Engine.Core;

/// <summary>
/// A world-wide engine facility (physics, navigation, audio, rendering data) that hooks into the frame.
/// Made on first use by <see cref="GameWorld.GetSystem{T}"/>, one per world.
/// </summary>
public abstract class EngineSystem
{
    public GameWorld World { get; internal set; } = null!;

    /// <summary>Lower runs first among systems in the same hook.</summary>
    public virtual int Order => 0;

    /// <summary>Once per frame after the waiting components' Start and before the fixed steps
    /// (input polling, pointer events and tweens run here).</summary>
    public virtual void FrameStart() { }

    /// <summary>After every component's FixedUpdate in a fixed step (the physics step runs here).</summary>
    public virtual void FixedStep() { }

    /// <summary>After LateUpdate, once per frame, before destroyed objects are removed.</summary>
    public virtual void FrameEnd() { }

    /// <summary>After a scene load replaced the scene's objects.</summary>
    public virtual void SceneLoaded(string sceneName) { }

    /// <summary>When the world is disposed.</summary>
    public virtual void Shutdown() { }
}
