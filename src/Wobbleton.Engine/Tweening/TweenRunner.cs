using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Tweening;

/// <summary>
/// Moves a world's tweens at the start of every frame, by the frame's game time (or real time for unscaled
/// tweens), in the order they were made. Tweens made during a frame join on the next one.
/// </summary>
public sealed class TweenRunner : EngineSystem
{
    readonly List<Tween> running = new();
    readonly List<Tween> added = new();

    public override int Order => -800;

    /// <summary>Tweens that are still active.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.IsActive) n++;
            foreach (var t in added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Starts a tween on this world.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        added.Add(tween);
        return tween;
    }

    public override void FrameStart()
    {
        running.AddRange(added);
        added.Clear();
        float game = World.Clock.FrameDeltaTime, real = World.Clock.UnscaledDeltaTime;
        int count = running.Count;
        for (int i = 0; i < count; i++) running[i].Advance(game, real);
        running.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Kills the active tweens of a target (optionally only of one kind); returns how many.</summary>
    public int Kill(object target, string? kind = null, bool complete = false) => KillWhere(t => t.Target == target && (kind == null || t.Kind == kind), complete);

    /// <summary>Kills every active tween whose target is this object, its transform or one of its components.</summary>
    public int KillOnObject(GameObject obj, string? kind = null, bool complete = false)
        => KillWhere(t => t.TargetObject == obj && (kind == null || t.Kind == kind), complete);

    public int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    /// <summary>The active tweens of a target.</summary>
    public List<Tween> TweensOf(object target)
    {
        var list = new List<Tween>();
        foreach (var t in running) if (t.IsActive && t.Target == target) list.Add(t);
        foreach (var t in added) if (t.IsActive && t.Target == target) list.Add(t);
        return list;
    }

    int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int n = 0;
        foreach (var t in running.ToArray()) if (t.IsActive && match(t)) { t.Kill(complete); n++; }
        foreach (var t in added.ToArray()) if (t.IsActive && match(t)) { t.Kill(complete); n++; }
        return n;
    }

    public override void SceneLoaded(string sceneName) => running.RemoveAll(static t => t.TargetDestroyed);
}
