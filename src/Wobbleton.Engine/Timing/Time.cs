/*
 * Looks up the current world afresh on each access, so results follow whichever world is current.
 */
namespace Wobbleton.Engine.Timing;

/// <summary>The current world's clock, for code that is not handed one.</summary>
public static class Time
{
    static Clock C => Core.GameWorld.RequireCurrent().Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>
    /// Narrowed from double; from 262144 seconds on, neighbouring floats lie 0.03125 apart.
    /// </summary>
    public static float GameTime => (float)C.GameTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;
    /// <summary>
    /// The clock limits writes: 250 reads back as 100, NaN as 0.
    /// </summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
