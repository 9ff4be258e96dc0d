namespace Wobbleton.Game.Level;

/// <summary>A level object that is dangerous at some moments and harmless at others (a fan, a propeller's arm).</summary>
public interface ICourseHazard
{
    /// <summary>Whether it stays harmless from <paramref name="from"/> to <paramref name="to"/> seconds of game time from now.</summary>
    bool ClearBetween(float from, float to);
}
