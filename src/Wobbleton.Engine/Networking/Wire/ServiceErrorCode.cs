namespace Wobbleton.Engine.Networking.Wire;

/// <summary>Why the service refused an operation; sent with a short text in failure notifications.</summary>
public enum ServiceErrorCode : short
{
    None = 0,
    /// <summary>No open room with a free place (and the same application version) exists.</summary>
    NoMatchFound = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomNotFound = 4,
    /// <summary>The operation is not allowed in the peer's current state (e.g. joining while in a room).</summary>
    OutOfOrder = 5,
    /// <summary>The operation's contents broke a rule (a limit, a bad value).</summary>
    InvalidOperation = 6,
    /// <summary>The service holds as many rooms or peers as it allows.</summary>
    ServiceFull = 7,
    PlayerNotFound = 8,
    /// <summary>The peer has no right to the operation (a room's match properties are its master's).</summary>
    NotAllowed = 9,
}
