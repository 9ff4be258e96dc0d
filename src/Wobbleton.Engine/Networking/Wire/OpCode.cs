namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// The second byte of every message: an operation (client to service, below 64) or a notification
/// (service to client, 64 and up).
/// </summary>
public enum OpCode : byte
{
    Connect = 1,
    JoinRandomRoom = 2,
    JoinRoom = 3,
    CreateRoom = 4,
    LeaveRoom = 5,
    SetRoomProperties = 6,
    SetPlayerProperties = 7,
    Relay = 8,
    /// <summary>Join a random open room that fits, or create one with the given options, in one step.</summary>
    JoinOrCreateRoom = 9,
    /// <summary>Take the place another service node held in this node's room for the client (after a hand-over).</summary>
    ClaimRoom = 10,

    ConnectedToMaster = 64,
    JoinedRoom = 65,
    JoinRandomFailed = 66,
    PlayerEntered = 67,
    PlayerLeft = 68,
    RoomPropertiesChanged = 69,
    PlayerPropertiesChanged = 70,
    MasterClientSwitched = 71,
    RelayReceived = 72,
    LeftRoom = 73,
    OperationFailed = 74,
    /// <summary>The room found for a join-or-create lives on another service node: reconnect there and claim the place.</summary>
    HandedOver = 75,
    SessionToken = 76,
}

/// <summary>Helpers over <see cref="OpCode"/>.</summary>
public static class OpCodes
{
    public static bool IsOperation(OpCode op) => op is >= OpCode.Connect and <= OpCode.ClaimRoom;
    public static bool IsNotification(OpCode op) => op is >= OpCode.ConnectedToMaster and <= OpCode.SessionToken;
}

/// <summary>Who a relayed message goes to.</summary>
public enum RelayTarget : byte
{
    /// <summary>Every other player in the sender's room.</summary>
    Others = 0,
    /// <summary>One player of the sender's room, by player number.</summary>
    Player = 1,
}
