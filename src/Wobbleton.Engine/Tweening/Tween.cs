using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Tweening;

/// <summary>
/// One animation of a value from where it is when the tween first runs to an end value over
/// <see cref="Duration"/> seconds of game time (real time with <see cref="SetUnscaledTime"/>), on the
/// <see cref="TweenRunner"/> of the world it was made in. A new tween first moves on the frame after it is made.
/// It plays <see cref="Loops"/> times (-1 for ever), restarting or going back and forth, and then raises its
/// completion callback. Killing it stops it where it is, without the callback (unless asked to complete).
/// A tween whose target object is destroyed dies quietly.
/// </summary>
public abstract class Tween
{
    float duration;
    int loops = 1;
    Action? onComplete;
    bool started;
    double elapsed;

    protected Tween(object? target, string kind, float duration)
    {
        Target = target;
        Kind = kind;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>What the tween animates (a transform, a text, a graphic), for killing by target.</summary>
    public object? Target { get; }
    /// <summary>What property it animates ("scale", "localMove", "text", "color", ...).</summary>
    public string Kind { get; }
    public float Duration => duration;
    public int Loops => loops;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }
    public bool UsesUnscaledTime { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Plays <paramref name="count"/> times in all (-1 or 0 and below: for ever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count <= 0 ? -1 : count;
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Waits this many seconds before the first loop starts.</summary>
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; return this; }

    /// <summary>Runs on real time, so it keeps moving while the time scale is 0.</summary>
    public Tween SetUnscaledTime(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }

    /// <summary>Adds a callback run once when the last loop ends (never for endless tweens or killed ones).</summary>
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its final value and raises its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && loops > 0)
        {
            if (!started) { started = true; TryCapture(); }
            ApplyProgress(FinalLoopForwards() ? 1f : 0f);
            Finish();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Whether the target's object is gone.</summary>
    internal bool TargetDestroyed => Target switch
    {
        Component c => c.IsDestroyed || c.GameObjectOrNull == null || c.GameObject.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>The object a target lives on, for killing every tween of an object.</summary>
    internal GameObject? TargetObject => Target switch
    {
        Component c => c.GameObjectOrNull,
        Transform t => t.GameObject,
        GameObject g => g,
        _ => null,
    };

    /// <summary>Moves the tween on by real and game seconds; false once it is finished or killed.</summary>
    internal bool Advance(float gameSeconds, float realSeconds)
    {
        if (!IsActive) return false;
        if (TargetDestroyed) { IsKilled = true; return false; }
        double dt = UsesUnscaledTime ? realSeconds : gameSeconds;
        if (!float.IsFinite((float)dt) || dt < 0) dt = 0;
        elapsed += dt;
        double t = elapsed - Delay;
        if (t < 0) return true;
        if (!started)
        {
            started = true;
            if (!TryCapture()) return false;
        }
        if (duration <= 0f)
        {
            ApplyProgress(FinalLoopForwards() ? 1f : 0f);
            Finish();
            return false;
        }
        long cycle = (long)Math.Floor(t / duration);
        if (loops > 0 && cycle >= loops)
        {
            CompletedLoops = loops;
            ApplyProgress(FinalLoopForwards() ? 1f : 0f);
            Finish();
            return false;
        }
        CompletedLoops = (int)Math.Min(cycle, int.MaxValue);
        float within = (float)((t - cycle * (double)duration) / duration);
        bool backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        ApplyProgress(backwards ? 1f - within : within);
        return true;
    }

    bool FinalLoopForwards() => LoopType != LoopType.Yoyo || loops < 0 || (loops & 1) == 1;

    bool TryCapture()
    {
        try { CaptureStart(); return true; }
        catch (Exception e) { Log.Error($"Tween of {Kind} could not start: {e.Message}"); IsKilled = true; return false; }
    }

    void ApplyProgress(float linear)
    {
        try { Apply(Easing.Evaluate(Ease, linear), linear); }
        catch (Exception e) { Log.Error($"Tween of {Kind} failed: {e.Message}"); IsKilled = true; }
    }

    void Finish()
    {
        IsComplete = true;
        var callback = onComplete;
        onComplete = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween completion callback failed: {e}"); }
    }

    /// <summary>Reads the start value from the target (first run).</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (linear progress <paramref name="linear"/>).</summary>
    protected abstract void Apply(float eased, float linear);
}

/// <summary>A tween of any value given a getter, a setter and an interpolation.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> get;
    readonly Action<T> set;
    readonly Func<T, T, float, T> lerp;
    readonly T end;
    T start = default!;

    public ValueTween(object? target, string kind, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, kind, duration)
    {
        this.get = get;
        this.set = set;
        this.end = end;
        this.lerp = lerp;
    }

    public T StartValue => start;
    public T EndValue => end;

    protected override void CaptureStart() => start = get();
    protected override void Apply(float eased, float linear) => set(lerp(start, end, eased));
}
