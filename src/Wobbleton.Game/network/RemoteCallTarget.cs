namespace Wobbleton.Game.Network;

/// <summary>Who receives a character's remote call.</summary>
public enum RemoteCallTarget
{
    /// <summary>Every peer in the room but this one.</summary>
    Others,
    /// <summary>The peer that owns the character's network view.</summary>
    Owner,
    /// <summary>One given player of the room.</summary>
    Player,
}
