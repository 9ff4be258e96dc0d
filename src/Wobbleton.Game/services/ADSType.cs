namespace Wobbleton.Game.Services;

/// <summary>Where a rewarded video was offered; the reward broadcast carries it so each screen pays only its own.</summary>
public enum ADSType
{
    /// <summary>Match results: victory, defeat and revival offers.</summary>
    None = 0,
    /// <summary>The home screen's coin offer.</summary>
    Home = 1,
    /// <summary>The ads point of the single-player course.</summary>
    InGame = 2,
}
