namespace Wobbleton.Game.Network;

/// <summary>The connection to the room service dropped during a match; the match HUD shows its notice.</summary>
public readonly record struct ConnectionLost;
