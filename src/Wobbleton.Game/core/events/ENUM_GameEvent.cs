namespace Wobbleton.Game.Core.Events;

/// <summary>Things deep in a character that a match's interfaces hear about.</summary>
public enum ENUM_GameEvent
{
    Null = 0,
    LeftArmGrabShortDown = 1,
    RightArmGrabShortDown = 2,
    EnemyKilled = 3,
    GameOver = 4,
}
