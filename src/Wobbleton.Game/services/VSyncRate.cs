namespace Wobbleton.Game.Services;

/// <summary>Graphics quality level, as kept in the player data: 0 undecided, 1 full, 2 reduced.</summary>
public enum VSyncRate
{
    DontSync = 0,
    EveryVBlank = 1,
    EverySecondVBlank = 2,
}
