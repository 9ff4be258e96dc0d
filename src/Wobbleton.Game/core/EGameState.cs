namespace Wobbleton.Game.Core;

/// <summary>Where a match stands. Held by <see cref="GlobalManager.GameState"/>.</summary>
public enum EGameState
{
    GameStart = 0,
    InGame = 1,
    GameOver = 2,
    GamePause = 3,
    OutOfGame = 4,
}

/// <summary>Single-player course or networked room. Held by <see cref="GlobalManager.GameMode"/>.</summary>
public enum EGameMode
{
    SinglePlayer = 0,
    Multiplayer = 1,
}
