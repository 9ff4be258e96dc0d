namespace Wobbleton.Engine.Timing;

/// <summary>
/// The world's clocks. Game time advances by the frame's real duration times <see cref="TimeScale"/>;
/// unscaled time by the real duration. Physics runs in fixed steps of <see cref="FixedDeltaTime"/>
/// game-time seconds taken from an accumulator, at most <see cref="MaxStepsPerFrame"/> per frame.
/// </summary>
public sealed class Clock
{
    float timeScale = 1f;

    /// <summary>Seconds of one physics step. The game's per-step magnitudes are tuned for 0.02 (50 Hz).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Catch-up cap: a long frame runs at most this many steps and drops the rest.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier of game time; 0 stops game time and physics. Negative or non-finite values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? Math.Min(value, 100f) : 0f;
    }

    /// <summary>Game-time seconds since start.</summary>
    public double GameTime { get; private set; }
    /// <summary>Real seconds since start, ignoring the time scale.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Game-time seconds of the current frame, or of the step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    double accumulator;

    /// <summary>Advances the clocks for a frame of <paramref name="realSeconds"/> and returns how many fixed steps to run.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        FrameDeltaTime = realSeconds * timeScale;
        GameTime += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        int steps = 0;
        // A tiny tolerance keeps 1/60 s frames from drifting a step late through rounding.
        while (accumulator + 1e-7 >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator > FixedDeltaTime) accumulator = 0;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
