namespace Wobbleton.Engine.Networking.Wire;

/// <summary>Bits of the flags byte in room messages.</summary>
[Flags]
public enum RoomFlags : byte
{
    None = 0,
    /// <summary>The room takes joins.</summary>
    Open = 1,
    /// <summary>Random joins may find the room (a hidden room is joined by name only).</summary>
    Visible = 2,
    /// <summary>In property changes: the message sets the open flag to the <see cref="Open"/> bit.</summary>
    SetsOpen = 4,
}
