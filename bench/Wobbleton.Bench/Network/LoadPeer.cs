using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Bench.Network;

/// <summary>
/// One simulated player of the load test: a transport connection of its own (a socket polled by hand) that speaks
/// the service's protocol as far as the test needs — announce, create or join a room, relay, change properties.
/// Lighter than the game's client so thousands run in a few threads, and its socket is visible, so a thread can
/// sleep until one of its peers has something to read and time a message the moment it is read.
/// </summary>
sealed class LoadPeer : ILiteNetEventListener, IDisposable
{
    readonly Transport transport;
    readonly WireWriter writer = new();
    readonly IPEndPoint service;
    readonly string appVersion;
    readonly Stopwatch sinceUpdate = new();
    LiteNetPeer? server;

    public LoadPeer(IPEndPoint service, string appVersion)
    {
        this.service = service;
        this.appVersion = appVersion;
        transport = new Transport(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            ReconnectDelay = 250,
            MaxConnectAttempts = 80,
            DisconnectTimeout = 20000,
        };
    }

    public bool InRoom { get; private set; }
    public bool AtService { get; private set; }
    public string? RoomName { get; private set; }
    public bool Gone => GoneBecause != null;
    public DisconnectReason? GoneBecause { get; private set; }
    public Socket? Socket => transport.Socket;

    /// <summary>Raised for every relayed message, with its payload, as soon as it is read.</summary>
    public Action<ReadOnlySpan<byte>>? Relayed;
    public Action? PropertiesChanged;
    public Action? Failed;

    public bool Connect()
    {
        if (!transport.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0)) return false;
        server = transport.Connect(service, WireProtocol.WriteConnectRequest());
        sinceUpdate.Restart();
        return true;
    }

    /// <summary>Reads what has arrived; the events fire on the calling thread.</summary>
    public void Receive() => transport.PollEvents();

    /// <summary>Sends what is queued and runs the transport's timers (acknowledgements, pings, resends).</summary>
    public void Update()
    {
        transport.ManualUpdate((float)sinceUpdate.Elapsed.TotalMilliseconds);
        sinceUpdate.Restart();
    }

    public void CreateRoom(byte maxPlayers, IReadOnlyDictionary<string, object?> properties)
    {
        WireMessages.CreateRoom(writer, maxPlayers, RoomFlags.Open | RoomFlags.Visible, properties);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void JoinRoom(string name)
    {
        WireMessages.JoinRoom(writer, name);
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Relays a message stamped with the time of sending to the room's other players, and sends it at once.</summary>
    public void RelayStamped(Span<byte> payload, bool reliable)
    {
        BinaryPrimitives.WriteInt64LittleEndian(payload, Stopwatch.GetTimestamp());
        WireMessages.Relay(writer, RelayTarget.Others, 0, payload);
        Send(reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        Update();
    }

    public void SetPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        WireMessages.SetPlayerProperties(writer, changes);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        WireMessages.SetRoomProperties(writer, RoomFlags.None, changes);
        Send(DeliveryMethod.ReliableOrdered);
    }

    void Send(DeliveryMethod method)
    {
        if (server is { ConnectionState: ConnectionState.Connected } peer && writer.IsValid) peer.Send(writer.Written, method);
    }

    public void Dispose() => transport.Stop(true);

    // Like the game's client, it announces its version once the service has handed it its session token.
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        GoneBecause = disconnectInfo.Reason;
        InRoom = AtService = false;
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (!WireReader.TryOpen(reader.GetRemainingBytesSpan(), out var op, out var body)) return;
        switch (op)
        {
            case OpCode.SessionToken:
                WireMessages.Connect(writer, appVersion);
                Send(DeliveryMethod.ReliableOrdered);
                break;
            case OpCode.ConnectedToMaster:
                AtService = true;
                break;
            case OpCode.JoinedRoom:
                RoomName = body.ReadString(WireLimits.MaxRoomNameBytes);
                InRoom = true;
                break;
            case OpCode.RelayReceived:
                body.ReadInt32();
                if (!body.Failed) Relayed?.Invoke(body.ReadRemaining());
                break;
            case OpCode.RoomPropertiesChanged or OpCode.PlayerPropertiesChanged:
                PropertiesChanged?.Invoke();
                break;
            case OpCode.OperationFailed or OpCode.JoinRandomFailed:
                Failed?.Invoke();
                break;
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    /// <summary>The transport, with its socket in view so a thread can wait on many at once.</summary>
    sealed class Transport(ILiteNetEventListener listener) : LiteNetManager(listener)
    {
        public Socket? Socket => _udpSocketv4;
    }
}
