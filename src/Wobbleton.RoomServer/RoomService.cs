using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.RoomServer;

/// <summary>
/// The room service: clients connect with their application version, meet in rooms of that version,
/// share room and player properties and relay messages to each other. Runs on a thread of its own once
/// <see cref="Start"/>ed, in this process (the game hosts one when no service answers locally) or in the
/// stand-alone server. All room state is touched by that one thread only.
/// <para>Rules: only peers of the same application version meet; a full or closed room takes no joins;
/// player numbers start at 1 and are unique within a room; the master client is the longest-present player
/// and the role passes on when it leaves; an empty room is removed; property changes go to every player of
/// the room, the sender included; the service stamps every notification with the real sender, and a client
/// can only change its own player properties.</para>
/// </summary>
public sealed partial class RoomService : IDisposable
{
    readonly RoomServiceOptions options;
    readonly ShardedTransport transport;
    // By object, not by the transport's peer id: the transport hands an id out again as soon as it drops a peer,
    // which can be before its disconnection reaches the service.
    readonly HashSet<ServicePeer> peers = new();
    IRoomDirectory directory = new InMemoryRoomDirectory();
    readonly WireWriter writer = new();
    readonly WireWriter relayWriter = new();
    // Property changes as read and as applied, kept between messages (the service thread handles one at a time).
    readonly Dictionary<string, object?> changes = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> changed = new(StringComparer.Ordinal);
    readonly Stopwatch clock = new();
    readonly SpoofedReconnectFilter spoofFilter = new();
    readonly PendingHandshakes pending = new();
    readonly QuietLog quietLog;
    Thread? thread;
    volatile bool running;
    int eventsThisPoll;
    long roomCounter;
    double nextHousekeeping;
    double nextStats;
    long statsReceived, statsSent;

    public RoomService(RoomServiceOptions? options = null)
    {
        this.options = options ?? new RoomServiceOptions();
        TransportLog.Install();
        Stats.SpoofedReconnectCount = () => spoofFilter.Dropped;
        quietLog = new QuietLog(() => clock.Elapsed.TotalSeconds, this.options.StatsIntervalSeconds > 0 ? this.options.StatsIntervalSeconds : 10, silent: !this.options.LogEvents);
        // One filter for every socket: a client's endpoint always lands on the same socket, and the filter's maps are concurrent.
        transport = new ShardedTransport(this.options.Shards, shard => new Listener(this, shard), spoofFilter, Math.Max(500, this.options.DisconnectTimeoutMs),
            this.options.FlushIntervalMs, Stats.RelayDroppedMessages);
    }

    public ServiceStats Stats { get; } = new();
    public RoomServiceOptions Options => options;
    public bool IsRunning => running;

    /// <summary>The UDP port listened on (the system's pick when the options asked for 0).</summary>
    public int Port => transport.LocalPort;

    /// <summary>How many sockets (each with its own LiteNetLib logic thread) share the port.</summary>
    public int Shards => transport.Count;

    double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Binds the socket and starts the service thread; false (and a log line) when the address cannot be bound.</summary>
    public bool Start()
    {
        if (running) return true;
        if (options.BindAddress.AddressFamily != AddressFamily.InterNetwork)
        {
            Log.Error($"Room service: only IPv4 bind addresses are supported, not {options.BindAddress}.");
            return false;
        }
        if (options.Port is < 0 or > 65535)
        {
            Log.Error($"Room service: port {options.Port} is out of range.");
            return false;
        }
        if (!transport.Start(options.BindAddress, options.Port))
        {
            Log.Error($"Room service: could not listen on {options.BindAddress}:{options.Port} (in use?).");
            return false;
        }
        if (options.Cluster is { } cluster)
        {
            directory.Dispose();
            try { directory = new RedisRoomDirectory(cluster, Port, options.MaxRooms); }
            catch (Exception e)
            {
                Log.Error($"Room service: cannot join the cluster directory at {cluster.RedisEndpoint}: {e.Message}");
                directory = new InMemoryRoomDirectory();
                transport.Stop(notifyPeers: false);
                return false;
            }
        }
        clock.Restart();
        nextStats = options.StatsIntervalSeconds > 0 ? options.StatsIntervalSeconds : double.MaxValue;
        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = "Room service" };
        thread.Start();
        Log.Info($"Room service listening on {options.BindAddress}:{Port} (protocol {WireLimits.ProtocolVersion}, {Shards} socket{(Shards == 1 ? "" : "s")}).");
        return true;
    }

    /// <summary>
    /// Stops the thread and closes the socket. With <paramref name="notifyPeers"/> the clients are told at once;
    /// without, they find out by time-out, as if the machine had gone away.
    /// </summary>
    public void Stop(bool notifyPeers = true)
    {
        if (!running) return;
        running = false;
        thread?.Join();
        thread = null;
        transport.Stop(notifyPeers);
        peers.Clear();
        pending.Clear();
        // Without a notice to the peers the node behaves as if its machine died: the cluster finds out by expiry.
        directory.Close(clean: notifyPeers);
        Stats.PeerCount = 0;
        Stats.RoomCount = 0;
        Log.Info("Room service stopped.");
    }

    public void Dispose()
    {
        Stop();
        directory.Dispose();
    }

    void Run()
    {
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        bool holding = false;
        while (running)
        {
            try
            {
                transport.PollEvents();
                double now = Now;
                if (now >= nextHousekeeping) Housekeeping(now);
                holding = transport.Flush();
                Stats.ServiceThreadAllocated(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart);
            }
            catch (Exception e)
            {
                quietLog.Error("failure", $"Room service: unexpected failure, carrying on: {e}");
            }
            // Busy, or messages waiting for their flush tick: go straight back (a sleep on a loaded machine can last
            // many milliseconds). Idle: give the core away for a moment.
            if (eventsThisPoll > 0 || holding) { eventsThisPoll = 0; Thread.Yield(); }
            else Thread.Sleep(1);
        }
    }

    // ---- connections ----

    /// <summary>
    /// Takes a connection only while the service has room: under the peer cap (counting connections still in their
    /// handshake), and under the caps of waiting handshakes per address and in all. A connection is registered the
    /// moment it is accepted, so a burst of requests cannot overshoot the caps before the transport reports it.
    /// </summary>
    void OnConnectionRequest(LiteConnectionRequest request, int shard)
    {
        if (!WireProtocol.IsValidConnectRequest(request.Data.GetRemainingBytesSpan()))
        {
            Reject(request, DisconnectCause.ProtocolMismatch);
            return;
        }
        if (peers.Count >= options.MaxPeers)
        {
            Reject(request, DisconnectCause.ServiceFull);
            return;
        }
        uint address = ServicePeer.AddressOf(request.RemoteEndPoint);
        if (pending.From(address) >= options.MaxPendingPerAddress)
        {
            Stats.HandshakeCapped();
            Reject(request, DisconnectCause.ServiceFull);
            return;
        }
        if (pending.Count >= options.MaxPendingTotal && pending.Oldest() is { } oldest)
        {
            Stats.HandshakeEvicted();
            Disconnect(oldest, DisconnectCause.HandshakeTimeout);
        }
        var connection = request.Accept();
        if (connection != null) Register(connection, shard);
    }

    void Reject(LiteConnectionRequest request, DisconnectCause cause)
    {
        Stats.Rejected();
        request.Reject(WireProtocol.WriteDisconnectReason(cause));
    }

    void Register(LiteNetPeer connection, int shard)
    {
        // The transport hands back the connection it already has when the request repeats a live one.
        if (connection.Tag is ServicePeer) return;
        double now = Now;
        var peer = new ServicePeer(connection, shard, now, FloodGuard.Full(options, now));
        connection.Tag = peer;
        peers.Add(peer);
        pending.Add(peer);
        peer.SessionToken = spoofFilter.Open(connection);
        Stats.PeerCount = peers.Count;
        // The token goes first and at once: the transport makes a connection's reliable channel on first use, by
        // whichever thread gets there first and without a lock, so this thread makes it now, before the client can
        // have sent anything on it (a client announces itself only once it has the token; one that does not wait
        // meets a window of microseconds instead of a whole service poll).
        WireMessages.SessionToken(writer, peer.SessionToken);
        Send(peer, writer, DeliveryMethod.ReliableOrdered);
    }

    void OnPeerConnected(LiteNetPeer connection, int shard)
    {
        if (connection.Tag is not ServicePeer peer) return;
        if (options.LogEvents) Log.Info($"Room service: {peer.Label} connected from {connection}.");
    }

    void OnPeerDisconnected(LiteNetPeer connection, int shard, DisconnectInfo info)
    {
        if (connection.Tag is not ServicePeer peer || !peers.Remove(peer)) return;
        connection.Tag = null;
        pending.Remove(peer);
        spoofFilter.Close(connection, peer.SessionToken);
        if (peer.Room != null) Leave(peer, tellLeaver: false);
        Stats.PeerCount = peers.Count;
        if (options.LogEvents) Log.Info($"Room service: peer {connection.Id} disconnected ({info.Reason}).");
    }

    void Disconnect(ServicePeer peer, DisconnectCause cause)
    {
        if (peer.Closing) return;
        peer.Closing = true;
        pending.Remove(peer);
        if (options.LogEvents) Log.Warning($"Room service: disconnecting {peer.Label}: {cause}.");
        else if (cause == DisconnectCause.Flooding) quietLog.Warning("flood", $"Room service: disconnecting {peer.Label}: {cause}.");
        transport.Disconnect(peer.Shard, peer.Connection, WireProtocol.WriteDisconnectReason(cause));
    }

    void Housekeeping(double now)
    {
        nextHousekeeping = now + 0.25;
        directory.Tick(peers.Count);
        while (pending.Oldest() is { } waiting && now - waiting.ConnectedAt > options.HandshakeTimeoutSeconds)
            Disconnect(waiting, DisconnectCause.HandshakeTimeout);
        spoofFilter.Trim();

        if (now >= nextStats)
        {
            double span = options.StatsIntervalSeconds;
            nextStats = now + span;
            long received = Stats.MessagesReceived, sent = Stats.MessagesSent;
            Log.Info($"Room service stats: peers={Stats.Peers} (handshaking={pending.Count}) rooms={Stats.Rooms} " +
                     $"in={(received - statsReceived) / span:0}/s out={(sent - statsSent) / span:0}/s " +
                     $"dropped={Stats.Dropped} (malformed={Stats.Malformed} throttled={Stats.Throttled} relay={Stats.RelayDropped}) " +
                     $"flood-disconnects={Stats.FloodDisconnects} rejected={Stats.RejectedConnections} " +
                     $"(handshake-cap={Stats.HandshakeCaps} evicted={Stats.HandshakeEvictions}) spoofed-reconnects={Stats.SpoofedReconnects} " +
                     $"refused-ops={Stats.RefusedOperations} quiet-lines={quietLog.Suppressed} " +
                     $"gc: gen0={GC.CollectionCount(0)} gen1={GC.CollectionCount(1)} gen2={GC.CollectionCount(2)} pause={GC.GetTotalPauseDuration().TotalMilliseconds:0} ms " +
                     $"allocated={GC.GetTotalAllocatedBytes() / (1024.0 * 1024):0.0} MB (service thread {Stats.AllocatedBytes / 1024.0:0} kB){directory.Describe()}");
            statsReceived = received;
            statsSent = sent;
        }
    }

    // ---- messages ----

    void OnReceive(LiteNetPeer connection, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        eventsThisPoll++;
        Stats.Received();
        if (connection.Tag is not ServicePeer peer || peer.Closing) return;
        switch (peer.Guard.Admit(data.Length, Now, options))
        {
            case FloodGuard.Verdict.Drop:
                Stats.ThrottledMessage();
                return;
            case FloodGuard.Verdict.Disconnect:
                Stats.ThrottledMessage();
                Stats.Kicked();
                Disconnect(peer, DisconnectCause.Flooding);
                return;
        }
        try
        {
            if (data.Length > WireLimits.MaxClientMessageBytes
                || !WireReader.TryOpen(data, out var op, out var body)
                || !OpCodes.IsOperation(op)
                || !Handle(peer, op, ref body, method))
            {
                Stats.MalformedMessage();
            }
        }
        catch (Exception e)
        {
            // A message must never take the service down; count it with the malformed ones.
            Stats.MalformedMessage();
            quietLog.Error("message", $"Room service: message from {peer.Label} failed: {e}");
        }
    }

    /// <summary>False when the message is not well-formed (it is then dropped without an answer).</summary>
    bool Handle(ServicePeer peer, OpCode op, ref WireReader body, DeliveryMethod method)
    {
        switch (op)
        {
            case OpCode.Connect:
            {
                string version = body.ReadString(WireLimits.MaxAppVersionBytes);
                if (!body.IsComplete || version.Length == 0) return false;
                if (peer.Stage != PeerStage.Handshake) return Refuse(peer, op, ServiceErrorCode.OutOfOrder, "Already connected.");
                peer.AppVersion = version;
                peer.Stage = PeerStage.AtMaster;
                pending.Remove(peer);
                WireMessages.ConnectedToMaster(writer);
                Send(peer, writer, DeliveryMethod.ReliableOrdered);
                return true;
            }
            case OpCode.JoinRandomRoom:
                return HandleJoinRandom(peer, ref body);
            case OpCode.JoinOrCreateRoom:
                return HandleJoinOrCreate(peer, ref body);
            case OpCode.ClaimRoom:
                return HandleClaim(peer, ref body);
            case OpCode.JoinRoom:
            {
                string name = body.ReadString(WireLimits.MaxRoomNameBytes);
                if (!body.IsComplete) return false;
                if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, op);
                if (directory.Find(name) is not { } room || room.AppVersion != peer.AppVersion)
                    return Refuse(peer, op, ServiceErrorCode.RoomNotFound, "No such room.");
                if (!room.IsOpen) return Refuse(peer, op, ServiceErrorCode.RoomClosed, "The room is closed.");
                if (room.IsFull) return Refuse(peer, op, ServiceErrorCode.RoomFull, "The room is full.");
                Join(peer, room);
                return true;
            }
            case OpCode.CreateRoom:
                return HandleCreate(peer, ref body);
            case OpCode.LeaveRoom:
                if (!body.IsComplete) return false;
                if (peer.Stage != PeerStage.InRoom) return RefuseOutOfOrder(peer, op);
                Leave(peer, tellLeaver: true);
                return true;
            case OpCode.SetRoomProperties:
            {
                var flags = (RoomFlags)body.ReadByte();
                PropertyCodec.Read(ref body, allowRemovals: true, changes);
                if (!body.IsComplete) return false;
                if (peer.Stage != PeerStage.InRoom || peer.Room is not { } room) return RefuseOutOfOrder(peer, op);
                if (options.PropertyRules.Check(changes, room.Master == peer, (flags & RoomFlags.SetsOpen) != 0) is { } notAllowed) return RefuseRight(peer, op, notAllowed);
                changed.Clear();
                if (room.Properties.TryApply(changes, changed) is { } problem) return Refuse(peer, op, ServiceErrorCode.InvalidOperation, problem);
                var outFlags = RoomFlags.None;
                if ((flags & RoomFlags.SetsOpen) != 0)
                {
                    bool open = (flags & RoomFlags.Open) != 0;
                    if (open != room.IsOpen)
                    {
                        room.IsOpen = open;
                        outFlags = RoomFlags.SetsOpen | (open ? RoomFlags.Open : 0);
                    }
                }
                if (changed.Count == 0 && outFlags == RoomFlags.None) return true;
                directory.Changed(room);
                WireMessages.RoomPropertiesChanged(writer, peer.PlayerNumber, outFlags, changed);
                SendToRoom(room, writer, except: null);
                return true;
            }
            case OpCode.SetPlayerProperties:
            {
                PropertyCodec.Read(ref body, allowRemovals: true, changes);
                if (!body.IsComplete) return false;
                if (peer.Stage == PeerStage.Handshake) return RefuseOutOfOrder(peer, op);
                changed.Clear();
                if (peer.Properties.TryApply(changes, changed) is { } problem) return Refuse(peer, op, ServiceErrorCode.InvalidOperation, problem);
                if (changed.Count == 0) return true;
                // The player is always the sender: nobody can touch another peer's properties.
                WireMessages.PlayerPropertiesChanged(writer, peer.PlayerNumber, changed);
                if (peer.Room is { } room) SendToRoom(room, writer, except: null);
                else Send(peer, writer, DeliveryMethod.ReliableOrdered);
                return true;
            }
            case OpCode.Relay:
                return Relay(peer, ref body, method);
            default:
                return false;
        }
    }

    bool Relay(ServicePeer peer, ref WireReader body, DeliveryMethod method)
    {
        var target = (RelayTarget)body.ReadByte();
        int targetPlayer = body.ReadInt32();
        var payload = body.ReadRemaining();
        if (body.Failed || payload.Length > WireLimits.MaxRelayPayloadBytes || target is not (RelayTarget.Others or RelayTarget.Player)) return false;
        bool reliable = method != DeliveryMethod.Unreliable && method != DeliveryMethod.Sequenced;
        if (peer.Stage != PeerStage.InRoom || peer.Room is not { } room)
        {
            if (reliable) RefuseOutOfOrder(peer, OpCode.Relay);
            else Stats.RelayDroppedMessage();
            return true;
        }
        // The sender number comes from the service's own record, never from the message.
        WireMessages.RelayReceived(relayWriter, peer.PlayerNumber, payload);
        if (target == RelayTarget.Player)
        {
            var to = room.FindPlayer(targetPlayer);
            if (to == null)
            {
                if (reliable) Refuse(peer, OpCode.Relay, ServiceErrorCode.PlayerNotFound, $"No player {targetPlayer} in the room.");
                else Stats.RelayDroppedMessage();
                return true;
            }
            SendRelay(to, method);
            return true;
        }
        foreach (var to in room.Players)
            if (to != peer) SendRelay(to, method);
        return true;
    }

    void SendRelay(ServicePeer to, DeliveryMethod method)
    {
        if (method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced
            && relayWriter.Length > to.Connection.GetMaxSinglePacketSize(method))
        {
            Stats.RelayDroppedMessage();
            return;
        }
        if (method == DeliveryMethod.Unreliable && relayWriter.IsValid)
        {
            switch (transport.TrySendUnreliable(to.Shard, to.Connection, relayWriter.Written))
            {
                case ShardedTransport.RelayOutcome.Queued:
                    Stats.Sent();
                    return;
                case ShardedTransport.RelayOutcome.Dropped:
                    Stats.RelayDroppedMessage();
                    return;
            }
        }
        Send(to, relayWriter, method);
    }

    // ---- rooms ----

    void Join(ServicePeer peer, Room room, string? claimedTicket = null)
    {
        peer.PlayerNumber = room.Add(peer);
        peer.Room = room;
        peer.Stage = PeerStage.InRoom;
        directory.Changed(room, claimedTicket);

        var master = room.Master!;
        WireMessages.JoinedRoomHeader(writer, room.Name, peer.PlayerNumber, master.PlayerNumber, (byte)room.MaxPlayers,
            room.Flags, room.Properties.Values, room.Players.Count);
        foreach (var p in room.Players) WireMessages.JoinedRoomPlayer(writer, p.PlayerNumber, p.Properties.Values);
        Send(peer, writer, DeliveryMethod.ReliableOrdered);

        WireMessages.PlayerEntered(writer, peer.PlayerNumber, peer.Properties.Values);
        SendToRoom(room, writer, except: peer);
        if (options.LogEvents) Log.Info($"Room service: {peer.Label} joined ({room.Players.Count}/{room.MaxPlayers}).");
    }

    void Leave(ServicePeer peer, bool tellLeaver)
    {
        var room = peer.Room!;
        bool wasMaster = room.Master == peer;
        room.Players.Remove(peer);
        if (options.LogEvents) Log.Info($"Room service: {peer.Label} left.");
        int number = peer.PlayerNumber;
        peer.Room = null;
        peer.PlayerNumber = 0;
        peer.Stage = PeerStage.AtMaster;

        if (room.Players.Count == 0) RemoveEmptyRoom(room);
        else
        {
            directory.Changed(room);
            WireMessages.PlayerLeft(writer, number);
            SendToRoom(room, writer, except: null);
            if (wasMaster)
            {
                WireMessages.MasterClientSwitched(writer, room.Master!.PlayerNumber);
                SendToRoom(room, writer, except: null);
            }
        }
        if (tellLeaver)
        {
            WireMessages.LeftRoom(writer);
            Send(peer, writer, DeliveryMethod.ReliableOrdered);
        }
    }

    // ---- sending ----

    bool RefuseOutOfOrder(ServicePeer peer, OpCode op) => Refuse(peer, op, ServiceErrorCode.OutOfOrder,
        peer.Stage switch
        {
            PeerStage.Handshake => "Connect first.",
            PeerStage.InRoom => "Not allowed while in a room.",
            _ => "Join a room first.",
        });

    /// <summary>Refuses an operation the peer has no right to (or with values the room's rules forbid): counted, answered.</summary>
    bool RefuseRight(ServicePeer peer, OpCode op, string why)
    {
        Stats.RefusedOperation();
        if (options.LogEvents) Log.Info($"Room service: refused {op} of {peer.Label}: {why}.");
        return Refuse(peer, op, ServiceErrorCode.NotAllowed, why);
    }

    /// <summary>Answers a well-formed operation the service will not carry out.</summary>
    bool Refuse(ServicePeer peer, OpCode op, ServiceErrorCode code, string text)
    {
        WireMessages.OperationFailed(writer, op, code, text);
        Send(peer, writer, DeliveryMethod.ReliableOrdered);
        return true;
    }

    void SendToRoom(Room room, WireWriter message, ServicePeer? except)
    {
        foreach (var p in room.Players)
            if (p != except) Send(p, message, DeliveryMethod.ReliableOrdered);
    }

    void Send(ServicePeer to, WireWriter message, DeliveryMethod method)
    {
        if (!message.IsValid)
        {
            Log.Error($"Room service: not sending a broken message to {to.Label}: {message.Problem}.");
            return;
        }
        try
        {
            to.Connection.Send(message.Written, method);
            Stats.Sent();
            transport.MarkSent(to.Shard);
        }
        catch (Exception e)
        {
            quietLog.Warning("send", $"Room service: could not send to {to.Label}: {e.Message}");
        }
    }

    /// <summary>Keeps LiteNetLib's callback interface off the service's public face.</summary>
    sealed class Listener(RoomService service, int shard) : ILiteNetEventListener
    {
        public void OnConnectionRequest(LiteConnectionRequest request) => service.OnConnectionRequest(request, shard);
        public void OnPeerConnected(LiteNetPeer peer) => service.OnPeerConnected(peer, shard);
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) => service.OnPeerDisconnected(peer, shard, info);
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method) =>
            service.OnReceive(peer, reader.GetRemainingBytesSpan(), method);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            service.quietLog.Warning("network", $"Room service: network error {socketError} with {endPoint}.");
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }
}
