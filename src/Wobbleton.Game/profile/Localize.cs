namespace Wobbleton.Game.Profile;

/// <summary>The languages the game has string tables for; the name is the table's resource name under "Language/".</summary>
public enum Localize
{
    Chinese = 0,
    English = 1,
    Japanese = 2,
}
