namespace Wobbleton.Engine.Timing;

/// <summary>
/// When a run asked to last some seconds of game time is over: once the game clock reaches them, or, because a
/// run stuck in a pause (time scale 0) would never get there, after four times as many real seconds plus a minute.
/// No seconds means no end.
/// </summary>
public readonly struct RunDeadline(double? gameSeconds)
{
    readonly double game = gameSeconds is > 0 ? gameSeconds.Value : double.PositiveInfinity;

    public bool GameTimeReached(Clock clock) => clock.GameTime + 1e-9 >= game;

    public bool RealTimeExceeded(Clock clock) => clock.UnscaledTime >= game * 4 + 60;

    public bool IsOver(Clock clock) => GameTimeReached(clock) || RealTimeExceeded(clock);
}
