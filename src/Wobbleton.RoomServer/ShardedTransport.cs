using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Wobbleton.RoomServer;

/// <summary>
/// The service's sockets: one or more LiteNetLib managers bound to the same UDP port, each with a socket and a
/// logic thread of its own. The kernel spreads clients over the sockets by their address (SO_REUSEPORT), and a
/// client stays on its socket, so sending, most of the service's work, runs on as many cores. The events of
/// every manager are taken on the service thread, so room state still has one thread.
/// <para>Sending is batched: a manager's logic thread is woken only when something was queued for one of its peers,
/// and at most once per flush interval. Each wake walks that manager's peers only, and everything queued for one
/// peer since the last wake leaves in one datagram (the library merges small messages per peer), so the cost of
/// the walk and of the system calls does not grow with every message.</para>
/// </summary>
sealed class ShardedTransport
{
    readonly Manager[] managers;
    readonly bool[] sentTo;
    readonly long[] lastFlush;
    readonly long flushInterval;
    // On the flush tick (the stand-alone service) unreliable relays leave through these, one per socket; null when
    // the service sends at once (inside a game).
    RelaySender?[]? relaySenders;
    readonly Action<int> relaysDropped;

    /// <summary>
    /// Packets each manager keeps for reuse. Every datagram in or out borrows one; the library keeps 1000, which a
    /// socket of 1600 players has in flight after a stall of a few tens of milliseconds, and every packet past it was
    /// allocated anew and left to the collector (at 2000 rooms of 4, 85 MB/s and seconds of collection pauses). The
    /// pool only grows as far as a socket really needs.
    /// </summary>
    const int PacketPoolSize = 16384;

    /// <param name="count">Sockets (1 to 64).</param>
    /// <param name="listenerOf">The listener of each socket's events, by its index.</param>
    /// <param name="layer">Sees every datagram of every socket first (on their receive threads), or null.</param>
    /// <param name="disconnectTimeoutMs">Silence after which a peer counts as gone.</param>
    /// <param name="flushIntervalMs">Least time between two hand-overs of a socket's relays to its relay sender (0: none,
    /// everything goes through the transport at once).</param>
    /// <param name="relaysDropped">Hears of relays the relay senders dropped (on their threads).</param>
    public ShardedTransport(int count, Func<int, ILiteNetEventListener> listenerOf, PacketLayerBase? layer, int disconnectTimeoutMs, double flushIntervalMs,
        Action<int> relaysDropped)
    {
        this.relaysDropped = relaysDropped;
        flushInterval = (long)(Stopwatch.Frequency * (double.IsFinite(flushIntervalMs) ? Math.Clamp(flushIntervalMs, 0, 50) : 1) / 1000);
        managers = new Manager[Math.Clamp(count, 1, 64)];
        sentTo = new bool[managers.Length];
        lastFlush = new long[managers.Length];
        for (int i = 0; i < managers.Length; i++)
        {
            managers[i] = new Manager(listenerOf(i), layer)
            {
                AutoRecycle = true,
                UnsyncedEvents = false,
                IPv6Enabled = false,
                UpdateTime = 5,
                DisconnectTimeout = disconnectTimeoutMs,
                ReuseAddress = managers.Length > 1,
                // The library's managed socket calls, not its direct system calls: those cost the same per datagram
                // here but allocate an address object for every datagram received (80,000 a second at 2000 rooms).
                PacketPoolSize = PacketPoolSize,
            };
        }
    }

    public int Count => managers.Length;

    /// <summary>The UDP port listened on.</summary>
    public int LocalPort => managers[0].LocalPort;

    /// <summary>Binds every manager to the port (the system's pick for 0); false when the port is taken.</summary>
    public bool Start(IPAddress bindAddress, int port)
    {
        if (!StartAll(bindAddress, port)) return false;
        foreach (var m in managers) m.WidenBuffers();
        if (flushInterval > 0) relaySenders = managers.Select((m, i) => m.Socket is { } socket ? RelaySender.TryCreate(socket, i, relaysDropped) : null).ToArray();
        return true;
    }

    bool StartAll(IPAddress bindAddress, int port)
    {
        if (managers.Length == 1) return managers[0].Start(bindAddress, IPAddress.IPv6Any, port);
        // Sockets that share a port let in any other socket that asks to share it: make sure nothing holds the
        // port first, so that a second service on it fails as it would with one socket.
        if (port != 0 && !IsFree(bindAddress, port)) return false;
        if (!managers[0].Start(bindAddress, IPAddress.IPv6Any, port)) return false;
        for (int i = 1; i < managers.Length; i++)
        {
            if (managers[i].Start(bindAddress, IPAddress.IPv6Any, managers[0].LocalPort)) continue;
            Stop(notifyPeers: false);
            return false;
        }
        return true;
    }

    public void Stop(bool notifyPeers)
    {
        // The senders first: they write to the sockets' handles, which the managers close.
        foreach (var sender in relaySenders ?? []) sender?.Dispose();
        relaySenders = null;
        foreach (var m in managers)
            if (m.IsRunning) m.Stop(notifyPeers);
    }

    /// <summary>Delivers the waiting events of every manager to its listener, on the calling thread.</summary>
    public void PollEvents()
    {
        foreach (var m in managers) m.PollEvents();
    }

    /// <summary>Something was queued for a peer of manager <paramref name="shard"/>.</summary>
    public void MarkSent(int shard) => sentTo[shard] = true;

    public enum RelayOutcome { Queued, Dropped, NotTaken }

    /// <summary>
    /// Queues an unreliable message for <paramref name="to"/> on its socket's relay sender. NotTaken where there is
    /// none (the caller sends it through the transport); Dropped when the sender's batch is full.
    /// </summary>
    public RelayOutcome TrySendUnreliable(int shard, LiteNetPeer to, ReadOnlySpan<byte> message)
    {
        if (relaySenders?[shard] is not { } sender) return RelayOutcome.NotTaken;
        // The transport drops what is sent to a connection that is not (or no longer) connected; so does this.
        if (to.ConnectionState != ConnectionState.Connected) return RelayOutcome.Queued;
        return sender.TryAdd(to, RelaySender.ConnectionNumber(to), message) ? RelayOutcome.Queued : RelayOutcome.Dropped;
    }

    /// <summary>
    /// Sends what waits and is due. Inside a game: wakes the logic thread of every manager that has something queued.
    /// On the flush tick: hands each socket's relays to its sender at most once per interval; everything else
    /// (reliable messages, acknowledgements) leaves on the transport's own update, every 5 ms (UpdateTime), so
    /// the logic threads walk their peers 200 times a second rather than on every tick.
    /// </summary>
    /// <returns>Whether some messages are still held back.</returns>
    public bool Flush()
    {
        long now = Stopwatch.GetTimestamp();
        bool holding = false;
        for (int i = 0; i < managers.Length; i++)
        {
            if (relaySenders is { } senders)
            {
                if (senders[i] is not { } sender) continue;
                if (now - lastFlush[i] < flushInterval) holding |= sender.HasWaiting;
                else
                {
                    lastFlush[i] = now;
                    holding |= sender.Flush();
                }
                continue;
            }
            if (!sentTo[i]) continue;
            if (now - lastFlush[i] < flushInterval)
            {
                holding = true;
                continue;
            }
            sentTo[i] = false;
            lastFlush[i] = now;
            managers[i].TriggerUpdate();
        }
        return holding;
    }

    public void Disconnect(int shard, LiteNetPeer peer, byte[] reason) => managers[shard].DisconnectPeer(peer, reason);

    /// <summary>A manager whose socket buffers can be widened after it binds.</summary>
    sealed class Manager(ILiteNetEventListener listener, PacketLayerBase? layer) : LiteNetManager(listener, layer)
    {
        /// <summary>
        /// Bytes the kernel may hold for one socket each way (it caps them at its own limits). A datagram counts against
        /// its sender until it is read, and one socket carries the traffic of thousands of players: the library's own
        /// megabyte is a few milliseconds of it, after which a send blocks (the receive side drops) whenever players or
        /// the service fall a little behind.
        /// </summary>
        const int BufferBytes = 8 * 1024 * 1024;

        public Socket? Socket => _udpSocketv4;

        public void WidenBuffers()
        {
            if (_udpSocketv4 is not { } socket) return;
            try
            {
                socket.SendBufferSize = Math.Max(socket.SendBufferSize, BufferBytes);
                socket.ReceiveBufferSize = Math.Max(socket.ReceiveBufferSize, BufferBytes);
            }
            catch (SocketException) { }
        }
    }

    static bool IsFree(IPAddress bindAddress, int port)
    {
        try
        {
            using var probe = new Socket(bindAddress.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(bindAddress, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
