namespace Wobbleton.Game.Character;

/// <summary>
/// Where a character's set-up reads the player's skins and whether a networked room decides the skin.
/// The player data store and the networking layer replace these defaults at start-up.
/// </summary>
public static class SkinSource
{
    /// <summary>Number of skins in the game.</summary>
    public const int SkinCount = 39;

    /// <summary>The skin chosen on the home screen.</summary>
    public static Func<int> Selected { get; set; } = static () => 1;
    /// <summary>The skin the player wears in matches.</summary>
    public static Func<int> Equipped { get; set; } = static () => 1;
    /// <summary>How many skins a random bot skin is drawn from.</summary>
    public static Func<int> Total { get; set; } = static () => SkinCount;
    /// <summary>Whether the networking service is in a room (then instantiation data sets the skin).</summary>
    public static Func<bool> InRoom { get; set; } = static () => false;
}
