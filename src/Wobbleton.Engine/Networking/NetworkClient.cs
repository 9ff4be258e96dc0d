using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Engine.Networking;

/// <summary>Receives a relayed message; <paramref name="payload"/> is only valid during the call.</summary>
public delegate void RelayMessageHandler(int senderActorNumber, ReadOnlySpan<byte> payload, bool reliable);

/// <summary>
/// The game's connection to the room service: connect with the application version, join a random room or
/// create one, share room and player properties, relay messages to the other players, and hear about it all
/// through the events.
/// <para>Threading: call everything, <see cref="Service"/> included, from one thread (the main thread). The socket
/// is read on background threads, but every event is raised inside <see cref="Service"/>, so the game sees
/// notifications only between its own steps; <see cref="NetworkSystem"/> calls it once per frame.</para>
/// <para>Room and player state change only when the service confirms: a property set here shows in
/// <see cref="NetworkRoom.CustomProperties"/> when its change notification arrives, for the sender as for everyone.</para>
/// <para>In <see cref="OfflineMode"/> nothing goes to the network: connecting and joining succeed at once with a
/// room of one, properties apply locally, relayed messages are dropped. Single-player runs this way.</para>
/// </summary>
public sealed class NetworkClient : IDisposable
{
    readonly WireWriter writer = new(WireLimits.MaxClientMessageBytes);
    readonly Queue<Action> localNotifications = new();
    readonly Stopwatch manualClock = new();
    NetworkSettings settings;
    LiteNetManager? manager;
    LiteNetPeer? server;
    bool handshakeSent;
    bool offline;
    bool sentSinceFlush;
    bool boundToLoopback;
    // What the last join-or-create would make, re-sent to the node a hand-over sends us to.
    (byte MaxPlayers, RoomFlags Flags, Dictionary<string, object?> Properties)? lastCreate;
    // A hand-over under way: the room and ticket to claim once connected to its node.
    (string Room, string Ticket)? handover;
    long malformed;
    int malformedLogged;

    public NetworkClient(NetworkSettings? settings = null)
    {
        TransportLog.Install();
        this.settings = (settings ?? new NetworkSettings()).Clone();
        LocalPlayer = new NetworkPlayer(this, 0, isLocal: true);
    }

    /// <summary>Settings used by the next <see cref="Connect"/> (a copy; change it through <see cref="Configure"/>).</summary>
    public NetworkSettings Settings => settings;

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the service (past the version handshake), in a room or not.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;

    /// <summary>Connected and not waiting for a join, create or leave to finish.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InRoom;

    public bool InRoom => State == ClientState.InRoom;

    /// <summary>The room this client is in, or null.</summary>
    public NetworkRoom? CurrentRoom { get; private set; }

    /// <summary>This client's own player; its number is 0 outside a room.</summary>
    public NetworkPlayer LocalPlayer { get; private set; }

    public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterClientActorNumber == LocalPlayer.ActorNumber;

    /// <summary>The master client of the current room, or null.</summary>
    public NetworkPlayer? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientActorNumber);

    /// <summary>
    /// Play without the network (see the class notes). Only switchable while disconnected.
    /// </summary>
    public bool OfflineMode
    {
        get => offline;
        set
        {
            if (offline == value) return;
            if (State != ClientState.Disconnected)
            {
                Log.Warning("Network: offline mode can only change while disconnected.");
                return;
            }
            offline = value;
        }
    }

    /// <summary>Messages from the service that were not well-formed and were dropped.</summary>
    public long MalformedMessages => Interlocked.Read(ref malformed);

    /// <summary>Bytes this client has put on the wire in UDP payloads (transport headers included, UDP and IP not) since it connected.</summary>
    public long BytesSent => manager?.Statistics.BytesSent ?? 0;

    /// <summary>Datagrams this client has sent since it connected (each also carries 28 bytes of UDP and IPv4 header).</summary>
    public long PacketsSent => manager?.Statistics.PacketsSent ?? 0;
    /// <summary>The token the service gave this connection: proof, should the client ever connect again from the same
    /// address and port while the service still holds this connection, that it is the same client. Null before.</summary>
    public byte[]? SessionToken { get; private set; }

    /// <summary>Round-trip time to the service in milliseconds, 0 when not connected.</summary>
    public int RoundTripMs => server?.RoundTripTime ?? 0;

    // ---- notifications (raised inside Service) ----

    /// <summary>Connected to the service and ready to join or create rooms.</summary>
    public event Action? ConnectedToMaster;
    /// <summary>Joined a room, after joining or creating it; <see cref="CurrentRoom"/> is set.</summary>
    public event Action? JoinedRoom;
    /// <summary>A random join found no room, or a join-or-create was refused (the service full, options it will not take): code, text.</summary>
    public event Action<ServiceErrorCode, string>? JoinRandomFailed;
    /// <summary>The service refused an operation (which, code, text). Random-join misses come as <see cref="JoinRandomFailed"/>.</summary>
    public event Action<OpCode, ServiceErrorCode, string>? OperationFailed;
    public event Action<DisconnectCause>? Disconnected;
    public event Action<NetworkPlayer>? PlayerEntered;
    /// <summary>A player left the room; it is no longer in <see cref="NetworkRoom.Players"/>.</summary>
    public event Action<NetworkPlayer>? PlayerLeft;
    /// <summary>Room properties changed; the table holds the changed entries (null = removed). For every player, the sender included.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;
    public event Action<NetworkPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    /// <summary>The master client role passed to another player (the new master).</summary>
    public event Action<NetworkPlayer>? MasterClientSwitched;
    public event Action? LeftRoom;
    /// <summary>A message relayed from another player of the room.</summary>
    public event RelayMessageHandler? MessageReceived;

    /// <summary>Replaces the settings for the next connection.</summary>
    public void Configure(NetworkSettings newSettings) => settings = newSettings.Clone();

    // ---- operations ----

    /// <summary>
    /// Starts connecting with <see cref="Settings"/>; <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/>
    /// follows. False when already connected or the settings are unusable (then <see cref="Disconnected"/> follows too).
    /// </summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected)
        {
            Log.Warning($"Network: connect ignored, the client is {State}.");
            return false;
        }
        if (string.IsNullOrEmpty(settings.AppVersion) || System.Text.Encoding.UTF8.GetByteCount(settings.AppVersion) > WireLimits.MaxAppVersionBytes)
        {
            Log.Error($"Network: the application version must be 1 to {WireLimits.MaxAppVersionBytes} bytes.");
            Notify(() => Raise(Disconnected, DisconnectCause.InvalidSettings));
            return false;
        }
        ResetSession();
        if (offline)
        {
            State = ClientState.ConnectedToMaster;
            Notify(() => Raise(ConnectedToMaster));
            return true;
        }
        if (settings.IsLocalServer && settings.LocalServiceStarter is { } startLocal)
        {
            try { startLocal(settings.ServerPort); }
            catch (Exception e) { Log.Error($"Network: starting the local room service failed: {e}"); }
        }
        var endPoint = ResolveServer();
        if (endPoint == null)
        {
            Notify(() => Raise(Disconnected, DisconnectCause.InvalidSettings));
            return false;
        }
        if (!StartManager(endPoint))
        {
            Notify(() => Raise(Disconnected, DisconnectCause.NetworkError));
            return false;
        }
        State = ClientState.Connecting;
        server = manager!.Connect(endPoint, WireProtocol.WriteConnectRequest());
        sentSinceFlush = true;
        if (server == null)
        {
            State = ClientState.Disconnected;
            Notify(() => Raise(Disconnected, DisconnectCause.ConnectFailed));
            return false;
        }
        return true;
    }

    /// <summary>Ends the connection (and room); <see cref="Disconnected"/> with <see cref="DisconnectCause.ClientDisconnect"/> follows.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        var old = server;
        server = null;
        if (old != null)
        {
            old.Disconnect();
            sentSinceFlush = true;
        }
        EndSession();
        Notify(() => Raise(Disconnected, DisconnectCause.ClientDisconnect));
    }

    /// <summary>Joins the oldest open room of this version with a free place and the wanted properties; else <see cref="JoinRandomFailed"/>.</summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, object?>? wantedProperties = null, byte wantedMaxPlayers = 0)
    {
        if (!Require(ClientState.ConnectedToMaster, "join a random room")) return false;
        if (offline) return JoinOffline(new RoomOptions { MaxPlayers = wantedMaxPlayers });
        var wanted = wantedProperties ?? EmptyTable;
        if (!Check(PropertyCodec.Validate(wanted, allowRemovals: false), "join a random room")) return false;
        WireMessages.JoinRandomRoom(writer, wantedMaxPlayers, wanted);
        return SendOperation(ClientState.Joining);
    }

    /// <summary>
    /// Joins the oldest open room of this version with a free place and the wanted properties, or, when none
    /// exists, creates one with <paramref name="options"/> and joins it as its master: one step on the service, so
    /// two clients asking at the same moment land in the same room. <see cref="JoinedRoom"/> follows, or
    /// <see cref="JoinRandomFailed"/> when the service refuses (it is full, or the options break a rule).
    /// </summary>
    public bool JoinOrCreateRoom(RoomOptions options, IReadOnlyDictionary<string, object?>? wantedProperties = null, byte wantedMaxPlayers = 0)
    {
        if (!Require(ClientState.ConnectedToMaster, "join or create a room")) return false;
        var wanted = wantedProperties ?? EmptyTable;
        if (!Check(PropertyCodec.Validate(wanted, allowRemovals: false), "join or create a room")) return false;
        if (!Check(PropertyCodec.Validate(options.CustomRoomProperties, allowRemovals: false), "join or create a room")) return false;
        if (offline) return JoinOffline(options);
        WireMessages.JoinOrCreateRoom(writer, wantedMaxPlayers, wanted, options.MaxPlayers, Flags(options), options.CustomRoomProperties);
        lastCreate = (options.MaxPlayers, Flags(options), new Dictionary<string, object?>(options.CustomRoomProperties, StringComparer.Ordinal));
        return SendOperation(ClientState.Joining);
    }

    static RoomFlags Flags(RoomOptions options) => (options.IsOpen ? RoomFlags.Open : 0) | (options.IsVisible ? RoomFlags.Visible : 0);

    /// <summary>Joins a room by the name the service gave it.</summary>
    public bool JoinRoom(string roomName)
    {
        if (!Require(ClientState.ConnectedToMaster, "join a room")) return false;
        if (offline)
        {
            Notify(() => Raise(OperationFailed, OpCode.JoinRoom, ServiceErrorCode.RoomNotFound, "Offline: no rooms to join."));
            return true;
        }
        WireMessages.JoinRoom(writer, roomName);
        return SendOperation(ClientState.Joining);
    }

    /// <summary>Creates a room (the service names it) and joins it as its first player and master client.</summary>
    public bool CreateRoom(RoomOptions options)
    {
        if (!Require(ClientState.ConnectedToMaster, "create a room")) return false;
        if (!Check(PropertyCodec.Validate(options.CustomRoomProperties, allowRemovals: false), "create a room")) return false;
        if (offline) return JoinOffline(options);
        WireMessages.CreateRoom(writer, options.MaxPlayers, Flags(options), options.CustomRoomProperties);
        return SendOperation(ClientState.Joining);
    }

    /// <summary>Leaves the room; <see cref="LeftRoom"/> follows and the client is back at the master.</summary>
    public bool LeaveRoom()
    {
        if (!Require(ClientState.InRoom, "leave the room")) return false;
        if (offline)
        {
            State = ClientState.ConnectedToMaster;
            CurrentRoom = null;
            LocalPlayer.ActorNumber = 0;
            Notify(() => Raise(LeftRoom));
            return true;
        }
        WireMessages.LeaveRoom(writer);
        return SendOperation(ClientState.Leaving);
    }

    /// <summary>Sends changes of the room's custom properties (null removes a key).</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes) => SendRoomChange(RoomFlags.None, changes);

    /// <summary>Opens or closes the room to further joins.</summary>
    public bool SetRoomOpen(bool open) => SendRoomChange(RoomFlags.SetsOpen | (open ? RoomFlags.Open : 0), EmptyTable);

    /// <summary>Sends changes of the local player's custom properties (null removes a key); allowed in a room or not.</summary>
    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!IsConnected)
        {
            Log.Warning("Network: cannot set player properties while not connected.");
            return false;
        }
        if (!Check(PropertyCodec.Validate(changes, allowRemovals: true), "set player properties")) return false;
        if (offline)
        {
            var copy = new Dictionary<string, object?>(changes, StringComparer.Ordinal);
            Notify(() => ApplyPlayerChanges(LocalPlayer, copy));
            return true;
        }
        WireMessages.SetPlayerProperties(writer, changes);
        return SendOperation(null);
    }

    /// <summary>Relays a message to every other player of the room.</summary>
    public bool SendToOthers(ReadOnlySpan<byte> payload, bool reliable) => SendRelay(RelayTarget.Others, 0, payload, reliable);

    /// <summary>Relays a message to one player of the room, by player number.</summary>
    public bool SendTo(int actorNumber, ReadOnlySpan<byte> payload, bool reliable) => SendRelay(RelayTarget.Player, actorNumber, payload, reliable);

    /// <summary>
    /// Takes in what arrived and raises the events, on the calling thread; sends what was queued since the last call.
    /// Call once per frame.
    /// </summary>
    public void Service()
    {
        var m = manager;
        if (m != null)
        {
            try { m.PollEvents(); }
            catch (Exception e) { Log.Error($"Network: receiving failed: {e}"); }
        }
        int pending = localNotifications.Count;
        for (int i = 0; i < pending && localNotifications.TryDequeue(out var note); i++) note();
        Flush();
    }

    public void Dispose()
    {
        if (State != ClientState.Disconnected) Disconnect();
        localNotifications.Clear();
        manager?.Stop(true);
        manager = null;
    }

    // ---- internals: sending ----

    static readonly IReadOnlyDictionary<string, object?> EmptyTable = new Dictionary<string, object?>();

    bool SendRoomChange(RoomFlags flags, IReadOnlyDictionary<string, object?> changes)
    {
        if (!Require(ClientState.InRoom, "change the room")) return false;
        if (!Check(PropertyCodec.Validate(changes, allowRemovals: true), "set room properties")) return false;
        if (offline)
        {
            var copy = new Dictionary<string, object?>(changes, StringComparer.Ordinal);
            Notify(() => ApplyRoomChanges(copy, flags));
            return true;
        }
        WireMessages.SetRoomProperties(writer, flags, changes);
        return SendOperation(null);
    }

    bool SendRelay(RelayTarget target, int actorNumber, ReadOnlySpan<byte> payload, bool reliable)
    {
        if (State != ClientState.InRoom) return false;
        if (offline) return true;
        WireMessages.Relay(writer, target, actorNumber, payload);
        if (!writer.IsValid)
        {
            Log.Warning($"Network: message not relayed: {writer.Problem}.");
            return false;
        }
        var method = reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
        if (!reliable && writer.Length > server!.GetMaxSinglePacketSize(method))
        {
            Log.Warning($"Network: unreliable message of {payload.Length} bytes does not fit in one packet; not sent.");
            return false;
        }
        return Send(method);
    }

    bool SendOperation(ClientState? next)
    {
        if (!writer.IsValid)
        {
            Log.Warning($"Network: operation not sent: {writer.Problem}.");
            return false;
        }
        if (!Send(DeliveryMethod.ReliableOrdered)) return false;
        if (next is { } state) State = state;
        return true;
    }

    bool Send(DeliveryMethod method)
    {
        var peer = server;
        if (peer == null || peer.ConnectionState != ConnectionState.Connected) return false;
        try
        {
            peer.Send(writer.Written, method);
        }
        catch (Exception e)
        {
            Log.Warning($"Network: send failed: {e.Message}");
            return false;
        }
        sentSinceFlush = true;
        return true;
    }

    void Flush()
    {
        var m = manager;
        if (m == null) return;
        if (settings.PollSocketManually)
        {
            float elapsed = (float)manualClock.Elapsed.TotalMilliseconds;
            manualClock.Restart();
            m.ManualUpdate(elapsed);
        }
        else if (sentSinceFlush)
        {
            m.TriggerUpdate();
        }
        sentSinceFlush = false;
    }

    bool Require(ClientState wanted, string what)
    {
        if (State == wanted) return true;
        Log.Warning($"Network: cannot {what} while {State}.");
        return false;
    }

    static bool Check(string? problem, string what)
    {
        if (problem == null) return true;
        Log.Warning($"Network: cannot {what}: {problem}.");
        return false;
    }

    // ---- internals: connection ----

    IPEndPoint? ResolveServer()
    {
        if (settings.ServerPort is < 1 or > 65535)
        {
            Log.Error($"Network: server port {settings.ServerPort} is out of range.");
            return null;
        }
        var endPoint = Resolve(settings.ServerAddress, settings.ServerPort, out string? problem);
        if (endPoint == null) Log.Error($"Network: {problem}");
        return endPoint;
    }

    /// <summary>The endpoint of a host (an address, or a name with an IPv4 address) and port; null with the reason.</summary>
    static IPEndPoint? Resolve(string host, int port, out string? problem)
    {
        problem = null;
        if (IPAddress.TryParse(host, out var address)) return new IPEndPoint(address, port);
        try
        {
            foreach (var a in Dns.GetHostAddresses(host))
                if (a.AddressFamily == AddressFamily.InterNetwork) return new IPEndPoint(a, port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            problem = $"cannot resolve \"{host}\": {e.Message}";
            return null;
        }
        problem = $"\"{host}\" has no IPv4 address.";
        return null;
    }

    bool StartManager(IPEndPoint target)
    {
        manager?.Stop(false);
        const int retryMs = 250;
        manager = new LiteNetManager(new Listener(this))
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            UpdateTime = 10,
            ReconnectDelay = retryMs,
            MaxConnectAttempts = Math.Max(1, settings.ConnectTimeoutMs / retryMs),
            DisconnectTimeout = Math.Max(500, settings.DisconnectTimeoutMs),
            EnableStatistics = true,
        };
        // Talking to a service on this machine needs no socket open to the outside.
        var local = settings.LocalAddress ?? (IPAddress.IsLoopback(target.Address) ? IPAddress.Loopback : IPAddress.Any);
        boundToLoopback = IPAddress.IsLoopback(local);
        bool started = settings.PollSocketManually
            ? manager.StartInManualMode(local, IPAddress.IPv6Any, 0)
            : manager.Start(local, IPAddress.IPv6Any, 0);
        if (!started)
        {
            Log.Error("Network: could not open a UDP socket.");
            manager = null;
            return false;
        }
        manualClock.Restart();
        return true;
    }

    void ResetSession()
    {
        CurrentRoom = null;
        LocalPlayer = new NetworkPlayer(this, 0, isLocal: true);
        handshakeSent = false;
        SessionToken = null;
        handover = null;
        lastCreate = null;
    }

    void EndSession()
    {
        handover = null;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
    }

    /// <summary>
    /// Announces the application version, once per connection, when the service's first message (the session token)
    /// has arrived, not as soon as the transport connects. The transport makes a connection's reliable channel on
    /// first use, by whichever thread sends or receives on it first, without a lock: a send from this thread while the
    /// socket thread takes in the service's first message can build two channels, and the one that loses keeps what
    /// was queued in it (the version, never sent: the service times the handshake out) or what it took in (the
    /// service's next message then counts as a repeat: received twice, or never). Once the service's first message is
    /// here, the channel exists, made on the socket thread before this thread heard of it, and the service made its
    /// own end before sending.
    /// </summary>
    void AnnounceVersion()
    {
        if (handshakeSent) return;
        handshakeSent = true;
        WireMessages.Connect(writer, settings.AppVersion);
        if (!Send(DeliveryMethod.ReliableOrdered)) Log.Warning("Network: could not announce the application version to the room service.");
    }

    void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer != server) return;
        server = null;
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.UnknownHost => DisconnectCause.ConnectFailed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.NetworkUnreachable => DisconnectCause.NetworkError,
            DisconnectReason.InvalidProtocol => DisconnectCause.ProtocolMismatch,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
            _ => DisconnectCause.ServerClosed,
        };
        if (info.Reason is DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected
            && WireProtocol.TryReadDisconnectReason(info.AdditionalData.GetRemainingBytesSpan(), out var told))
            cause = told;
        else if (info.Reason == DisconnectReason.ConnectionRejected)
            cause = DisconnectCause.ProtocolMismatch;
        Log.Info($"Network: disconnected from the room service ({cause}; transport: {info.Reason}).");
        EndSession();
        Raise(Disconnected, cause);
    }

    // ---- internals: notifications ----

    void OnReceive(LiteNetPeer peer, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        if (peer != server) return;
        try
        {
            if (data.Length > WireLimits.MaxServiceMessageBytes
                || !WireReader.TryOpen(data, out var op, out var body)
                || !OpCodes.IsNotification(op)
                || !Handle(op, ref body, method))
                CountMalformed(data.Length);
        }
        catch (Exception e)
        {
            CountMalformed(data.Length);
            Log.Error($"Network: a notification failed: {e}");
        }
    }

    void CountMalformed(int length)
    {
        Interlocked.Increment(ref malformed);
        if (malformedLogged++ < 10) Log.Warning($"Network: dropped a malformed message of {length} bytes from the service.");
    }

    /// <summary>False when the notification is not well-formed; nothing has been applied then.</summary>
    bool Handle(OpCode op, ref WireReader body, DeliveryMethod method)
    {
        switch (op)
        {
            case OpCode.ConnectedToMaster:
                if (!body.IsComplete) return false;
                if (handover is { } claim && State == ClientState.Joining)
                {
                    // Connected to the node of the room found for us: take the held place; the game hears only the join.
                    handover = null;
                    var create = lastCreate ?? ((byte)0, RoomFlags.Open | RoomFlags.Visible, new Dictionary<string, object?>());
                    WireMessages.ClaimRoom(writer, claim.Room, claim.Ticket, create.MaxPlayers, create.Flags, create.Properties);
                    SendOperation(null);
                    return true;
                }
                if (State != ClientState.Connecting) return true;
                State = ClientState.ConnectedToMaster;
                Log.Info($"Network: connected to the room service at {settings.ServerAddress}:{settings.ServerPort}.");
                Raise(ConnectedToMaster);
                return true;
            case OpCode.JoinedRoom:
                return HandleJoinedRoom(ref body);
            case OpCode.HandedOver:
            {
                string room = body.ReadString(WireLimits.MaxRoomNameBytes);
                string host = body.ReadString(WireLimits.MaxHostBytes);
                int port = body.ReadUInt16();
                string ticket = body.ReadString(WireLimits.MaxTicketBytes);
                if (!body.IsComplete || room.Length == 0 || host.Length == 0 || port == 0 || ticket.Length == 0) return false;
                if (State != ClientState.Joining || lastCreate == null) return true;
                HandOver(room, host, port, ticket);
                return true;
            }
            case OpCode.JoinRandomFailed:
            {
                var code = (ServiceErrorCode)body.ReadInt16();
                string text = body.ReadString(WireLimits.MaxMessageTextBytes);
                if (!body.IsComplete) return false;
                if (State == ClientState.Joining) State = ClientState.ConnectedToMaster;
                Raise(JoinRandomFailed, code, text);
                return true;
            }
            case OpCode.OperationFailed:
            {
                var failed = (OpCode)body.ReadByte();
                var code = (ServiceErrorCode)body.ReadInt16();
                string text = body.ReadString(WireLimits.MaxMessageTextBytes);
                if (!body.IsComplete) return false;
                if (State == ClientState.Joining && failed is OpCode.JoinRoom or OpCode.JoinRandomRoom or OpCode.CreateRoom or OpCode.JoinOrCreateRoom)
                    State = ClientState.ConnectedToMaster;
                if (State == ClientState.Leaving && failed == OpCode.LeaveRoom) State = ClientState.InRoom;
                Log.Warning($"Network: the service refused {failed}: {code} ({text}).");
                Raise(OperationFailed, failed, code, text);
                return true;
            }
            case OpCode.PlayerEntered:
            {
                int number = body.ReadInt32();
                var properties = PropertyCodec.Read(ref body, allowRemovals: false);
                if (!body.IsComplete || number <= 0) return false;
                if (CurrentRoom is not { } room || State != ClientState.InRoom) return true;
                var player = new NetworkPlayer(this, number, isLocal: false);
                player.Properties.TryApply(properties);
                room.Add(player);
                Raise(PlayerEntered, player);
                return true;
            }
            case OpCode.PlayerLeft:
            {
                int number = body.ReadInt32();
                if (!body.IsComplete) return false;
                if (CurrentRoom is not { } room || number == LocalPlayer.ActorNumber) return true;
                if (room.Remove(number, out var player)) Raise(PlayerLeft, player!);
                return true;
            }
            case OpCode.RoomPropertiesChanged:
            {
                body.ReadInt32(); // the sender; kept on the wire for the replication layer
                var flags = (RoomFlags)body.ReadByte();
                var changes = PropertyCodec.Read(ref body, allowRemovals: true);
                if (!body.IsComplete) return false;
                if (CurrentRoom == null) return true;
                ApplyRoomChanges(changes, flags);
                return true;
            }
            case OpCode.PlayerPropertiesChanged:
            {
                int number = body.ReadInt32();
                var changes = PropertyCodec.Read(ref body, allowRemovals: true);
                if (!body.IsComplete) return false;
                var player = number == LocalPlayer.ActorNumber ? LocalPlayer : CurrentRoom?.GetPlayer(number);
                if (player != null) ApplyPlayerChanges(player, changes);
                return true;
            }
            case OpCode.MasterClientSwitched:
            {
                int number = body.ReadInt32();
                if (!body.IsComplete) return false;
                if (CurrentRoom is not { } room || room.GetPlayer(number) is not { } master) return true;
                room.MasterClientActorNumber = number;
                Raise(MasterClientSwitched, master);
                return true;
            }
            case OpCode.RelayReceived:
            {
                int sender = body.ReadInt32();
                var payload = body.ReadRemaining();
                if (body.Failed) return false;
                if (State != ClientState.InRoom) return true;
                var handler = MessageReceived;
                if (handler == null) return true;
                bool reliable = method is not (DeliveryMethod.Unreliable or DeliveryMethod.Sequenced);
                try { handler(sender, payload, reliable); }
                catch (Exception e) { Log.Error($"Network: a message handler failed: {e}"); }
                return true;
            }
            case OpCode.SessionToken:
            {
                var token = body.ReadBlob(WireProtocol.SessionTokenBytes);
                if (!body.IsComplete || token.Length != WireProtocol.SessionTokenBytes) return false;
                SessionToken = token.ToArray();
                AnnounceVersion();
                return true;
            }
            case OpCode.LeftRoom:
                if (!body.IsComplete) return false;
                if (State is not (ClientState.Leaving or ClientState.InRoom)) return true;
                State = ClientState.ConnectedToMaster;
                CurrentRoom = null;
                LocalPlayer.ActorNumber = 0;
                Raise(LeftRoom);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Moves the connection to the service node that holds our room: connect there, then claim the place
    /// (see ConnectedToMaster). The old node's connection closes quietly; failing to reach the new one is a
    /// disconnection like any other.
    /// </summary>
    void HandOver(string room, string host, int port, string ticket)
    {
        var target = Resolve(host, port, out string? problem);
        if (problem != null) Log.Warning($"Network: {problem}");
        if (target == null || target.Address.AddressFamily != AddressFamily.InterNetwork)
        {
            State = ClientState.ConnectedToMaster;
            Raise(JoinRandomFailed, ServiceErrorCode.NoMatchFound, $"The room's service node {host}:{port} cannot be reached.");
            return;
        }
        Log.Info($"Network: the room {room} is on {target}; moving there.");
        var old = server;
        server = null;
        old?.Disconnect();
        if (boundToLoopback && !IPAddress.IsLoopback(target.Address) && !StartManager(target))
        {
            EndSession();
            Raise(Disconnected, DisconnectCause.NetworkError);
            return;
        }
        handover = (room, ticket);
        handshakeSent = false;
        server = manager!.Connect(target, WireProtocol.WriteConnectRequest());
        sentSinceFlush = true;
        if (server == null)
        {
            EndSession();
            Raise(Disconnected, DisconnectCause.ConnectFailed);
        }
    }

    bool HandleJoinedRoom(ref WireReader body)
    {
        string name = body.ReadString(WireLimits.MaxRoomNameBytes);
        int self = body.ReadInt32();
        int master = body.ReadInt32();
        byte maxPlayers = body.ReadByte();
        var flags = (RoomFlags)body.ReadByte();
        var roomProperties = PropertyCodec.Read(ref body, allowRemovals: false);
        int count = body.ReadByte();
        if (count > WireLimits.MaxPlayersPerRoom) return false;
        var room = new NetworkRoom(this, name, maxPlayers, flags) { MasterClientActorNumber = master };
        room.Properties.TryApply(roomProperties);
        bool sawSelf = false;
        for (int i = 0; i < count && !body.Failed; i++)
        {
            int number = body.ReadInt32();
            var properties = PropertyCodec.Read(ref body, allowRemovals: false);
            if (number <= 0 || room.GetPlayer(number) != null) return false;
            NetworkPlayer player;
            if (number == self)
            {
                sawSelf = true;
                player = LocalPlayer;
                player.ActorNumber = number;
            }
            else
            {
                player = new NetworkPlayer(this, number, isLocal: false);
            }
            if (player != LocalPlayer) player.Properties.TryApply(properties);
            room.Add(player);
        }
        if (!body.IsComplete || !sawSelf || room.GetPlayer(master) == null) return false;
        if (State != ClientState.Joining) return true;
        CurrentRoom = room;
        State = ClientState.InRoom;
        Log.Info($"Network: joined {room} as player {self}.");
        Raise(JoinedRoom);
        return true;
    }

    void ApplyRoomChanges(IReadOnlyDictionary<string, object?> changes, RoomFlags flags)
    {
        if (CurrentRoom is not { } room) return;
        if ((flags & RoomFlags.SetsOpen) != 0) room.IsOpen = (flags & RoomFlags.Open) != 0;
        if (changes.Count == 0) return;
        var changed = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (room.Properties.TryApply(changes, changed) is { } problem) Log.Warning($"Network: room properties not applied: {problem}.");
        if (changed.Count > 0) Raise(RoomPropertiesChanged, (IReadOnlyDictionary<string, object?>)changed);
    }

    void ApplyPlayerChanges(NetworkPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        var changed = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (player.Properties.TryApply(changes, changed) is { } problem) Log.Warning($"Network: player properties not applied: {problem}.");
        if (changed.Count > 0) Raise(PlayerPropertiesChanged, player, (IReadOnlyDictionary<string, object?>)changed);
    }

    bool JoinOffline(RoomOptions options)
    {
        var room = new NetworkRoom(this, "offline", options.MaxPlayers == 0 ? (byte)1 : options.MaxPlayers, Flags(options)) { MasterClientActorNumber = 1 };
        room.Properties.TryApply(options.CustomRoomProperties);
        LocalPlayer.ActorNumber = 1;
        room.Add(LocalPlayer);
        CurrentRoom = room;
        State = ClientState.InRoom;
        Notify(() => Raise(JoinedRoom));
        return true;
    }

    void Notify(Action note) => localNotifications.Enqueue(note);

    // Game handlers must not break the receive loop: each is run on its own.
    static void Raise(Action? handler) { if (handler != null) Guard(handler.Invoke); }
    static void Raise<T>(Action<T>? handler, T a) { if (handler != null) Guard(() => handler(a)); }
    static void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b) { if (handler != null) Guard(() => handler(a, b)); }
    static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handler, T1 a, T2 b, T3 c) { if (handler != null) Guard(() => handler(a, b, c)); }

    static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"Network: a notification handler failed: {e}"); }
    }

    /// <summary>Keeps LiteNetLib's callback interface off the client's public face.</summary>
    sealed class Listener(NetworkClient client) : ILiteNetEventListener
    {
        public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
        // Nothing to do yet: the version waits for the service's first message (see AnnounceVersion).
        public void OnPeerConnected(LiteNetPeer peer) { }
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) => client.OnPeerDisconnected(peer, info);
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method) =>
            client.OnReceive(peer, reader.GetRemainingBytesSpan(), method);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            Log.Warning($"Network: socket error {socketError} with {endPoint}.");
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }
}
