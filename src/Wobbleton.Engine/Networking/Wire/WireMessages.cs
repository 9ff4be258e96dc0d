namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// Writes each message of the room protocol. Layouts (after the version and op-code bytes), little-endian,
/// strings and blobs with a 16-bit length, tables as in <see cref="PropertyCodec"/>:
/// <list type="bullet">
/// <item>Connect: string application version.</item>
/// <item>JoinRandomRoom: byte wanted max players (0 any), table wanted room properties.</item>
/// <item>JoinRoom: string room name.</item>
/// <item>CreateRoom: byte max players, byte <see cref="RoomFlags"/>, table initial properties.</item>
/// <item>LeaveRoom: nothing.</item>
/// <item>SetRoomProperties: byte <see cref="RoomFlags"/> (SetsOpen, Open), table changes.</item>
/// <item>SetPlayerProperties: table changes (always the sender's own player).</item>
/// <item>Relay: byte <see cref="RelayTarget"/>, int target player, payload to the end.</item>
/// <item>JoinOrCreateRoom: as JoinRandomRoom, then as CreateRoom (the room made when none fits).</item>
/// <item>ClaimRoom: string room name, string ticket, then as CreateRoom (used when the room is not made yet).</item>
/// <item>ConnectedToMaster, LeftRoom: nothing.</item>
/// <item>JoinedRoom: string room name, int own player number, int master, byte max players, byte flags,
/// table room properties, byte player count, per player: int number, table properties.</item>
/// <item>JoinRandomFailed: short code, string text.</item>
/// <item>PlayerEntered: int number, table properties. PlayerLeft: int number.</item>
/// <item>RoomPropertiesChanged: int sender, byte flags, table changes. PlayerPropertiesChanged: int player, table changes.</item>
/// <item>MasterClientSwitched: int new master. RelayReceived: int sender, payload to the end.</item>
/// <item>OperationFailed: byte op code, short code, string text.</item>
/// <item>HandedOver: string room name, string node host, ushort node port, string ticket.</item>
/// <item>SessionToken: blob of <see cref="WireProtocol.SessionTokenBytes"/> bytes (sent once a connection is accepted).</item>
/// </list>
/// </summary>
public static class WireMessages
{
    public static void Connect(WireWriter w, string appVersion)
    {
        w.Begin(OpCode.Connect);
        if (appVersion.Length == 0) w.Fail("empty application version");
        w.WriteString(appVersion, WireLimits.MaxAppVersionBytes);
    }

    public static void JoinRandomRoom(WireWriter w, byte wantedMaxPlayers, IReadOnlyDictionary<string, object?> wanted)
    {
        w.Begin(OpCode.JoinRandomRoom);
        w.WriteByte(wantedMaxPlayers);
        PropertyCodec.Write(w, wanted);
    }

    public static void JoinOrCreateRoom(WireWriter w, byte wantedMaxPlayers, IReadOnlyDictionary<string, object?> wanted,
        byte maxPlayers, RoomFlags flags, IReadOnlyDictionary<string, object?> properties)
    {
        w.Begin(OpCode.JoinOrCreateRoom);
        w.WriteByte(wantedMaxPlayers);
        PropertyCodec.Write(w, wanted);
        w.WriteByte(maxPlayers);
        w.WriteByte((byte)flags);
        PropertyCodec.Write(w, properties);
    }

    public static void ClaimRoom(WireWriter w, string roomName, string ticket, byte maxPlayers, RoomFlags flags,
        IReadOnlyDictionary<string, object?> properties)
    {
        w.Begin(OpCode.ClaimRoom);
        w.WriteString(roomName, WireLimits.MaxRoomNameBytes);
        w.WriteString(ticket, WireLimits.MaxTicketBytes);
        w.WriteByte(maxPlayers);
        w.WriteByte((byte)flags);
        PropertyCodec.Write(w, properties);
    }

    public static void HandedOver(WireWriter w, string roomName, string host, int port, string ticket)
    {
        w.Begin(OpCode.HandedOver);
        w.WriteString(roomName, WireLimits.MaxRoomNameBytes);
        w.WriteString(host, WireLimits.MaxHostBytes);
        w.WriteUInt16((ushort)port);
        w.WriteString(ticket, WireLimits.MaxTicketBytes);
    }

    public static void JoinRoom(WireWriter w, string roomName)
    {
        w.Begin(OpCode.JoinRoom);
        w.WriteString(roomName, WireLimits.MaxRoomNameBytes);
    }

    public static void CreateRoom(WireWriter w, byte maxPlayers, RoomFlags flags, IReadOnlyDictionary<string, object?> properties)
    {
        w.Begin(OpCode.CreateRoom);
        w.WriteByte(maxPlayers);
        w.WriteByte((byte)flags);
        PropertyCodec.Write(w, properties);
    }

    public static void LeaveRoom(WireWriter w) => w.Begin(OpCode.LeaveRoom);

    public static void SetRoomProperties(WireWriter w, RoomFlags flags, IReadOnlyDictionary<string, object?> changes)
    {
        w.Begin(OpCode.SetRoomProperties);
        w.WriteByte((byte)flags);
        PropertyCodec.Write(w, changes);
    }

    public static void SetPlayerProperties(WireWriter w, IReadOnlyDictionary<string, object?> changes)
    {
        w.Begin(OpCode.SetPlayerProperties);
        PropertyCodec.Write(w, changes);
    }

    public static void Relay(WireWriter w, RelayTarget target, int targetPlayer, ReadOnlySpan<byte> payload)
    {
        w.Begin(OpCode.Relay);
        w.WriteByte((byte)target);
        w.WriteInt32(targetPlayer);
        if (payload.Length > WireLimits.MaxRelayPayloadBytes) w.Fail($"relay payload over {WireLimits.MaxRelayPayloadBytes} bytes");
        w.WriteRaw(payload);
    }

    public static void ConnectedToMaster(WireWriter w) => w.Begin(OpCode.ConnectedToMaster);

    public static void SessionToken(WireWriter w, ReadOnlySpan<byte> token)
    {
        w.Begin(OpCode.SessionToken);
        w.WriteBlob(token, WireProtocol.SessionTokenBytes);
    }

    public static void LeftRoom(WireWriter w) => w.Begin(OpCode.LeftRoom);

    /// <summary>Starts a JoinedRoom message; follow with <paramref name="playerCount"/> calls of <see cref="JoinedRoomPlayer"/>.</summary>
    public static void JoinedRoomHeader(WireWriter w, string roomName, int self, int master, byte maxPlayers, RoomFlags flags,
        IReadOnlyDictionary<string, object> roomProperties, int playerCount)
    {
        w.Begin(OpCode.JoinedRoom);
        w.WriteString(roomName, WireLimits.MaxRoomNameBytes);
        w.WriteInt32(self);
        w.WriteInt32(master);
        w.WriteByte(maxPlayers);
        w.WriteByte((byte)flags);
        PropertyCodec.WriteStored(w, roomProperties);
        if (playerCount > WireLimits.MaxPlayersPerRoom) w.Fail("too many players");
        w.WriteByte((byte)playerCount);
    }

    public static void JoinedRoomPlayer(WireWriter w, int number, IReadOnlyDictionary<string, object> properties)
    {
        w.WriteInt32(number);
        PropertyCodec.WriteStored(w, properties);
    }

    public static void JoinRandomFailed(WireWriter w, ServiceErrorCode code, string text)
    {
        w.Begin(OpCode.JoinRandomFailed);
        w.WriteInt16((short)code);
        w.WriteString(Clip(text), WireLimits.MaxMessageTextBytes);
    }

    public static void OperationFailed(WireWriter w, OpCode failed, ServiceErrorCode code, string text)
    {
        w.Begin(OpCode.OperationFailed);
        w.WriteByte((byte)failed);
        w.WriteInt16((short)code);
        w.WriteString(Clip(text), WireLimits.MaxMessageTextBytes);
    }

    public static void PlayerEntered(WireWriter w, int player, IReadOnlyDictionary<string, object> properties)
    {
        w.Begin(OpCode.PlayerEntered);
        w.WriteInt32(player);
        PropertyCodec.WriteStored(w, properties);
    }

    public static void PlayerLeft(WireWriter w, int player)
    {
        w.Begin(OpCode.PlayerLeft);
        w.WriteInt32(player);
    }

    public static void RoomPropertiesChanged(WireWriter w, int sender, RoomFlags flags, IReadOnlyDictionary<string, object?> changes)
    {
        w.Begin(OpCode.RoomPropertiesChanged);
        w.WriteInt32(sender);
        w.WriteByte((byte)flags);
        PropertyCodec.Write(w, changes);
    }

    public static void PlayerPropertiesChanged(WireWriter w, int player, IReadOnlyDictionary<string, object?> changes)
    {
        w.Begin(OpCode.PlayerPropertiesChanged);
        w.WriteInt32(player);
        PropertyCodec.Write(w, changes);
    }

    public static void MasterClientSwitched(WireWriter w, int newMaster)
    {
        w.Begin(OpCode.MasterClientSwitched);
        w.WriteInt32(newMaster);
    }

    public static void RelayReceived(WireWriter w, int sender, ReadOnlySpan<byte> payload)
    {
        w.Begin(OpCode.RelayReceived);
        w.WriteInt32(sender);
        w.WriteRaw(payload);
    }

    /// <summary>Service texts are ours and short; cut rather than fail if one ever grows.</summary>
    static string Clip(string text) => text.Length > 120 ? text[..120] : text;
}
