using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Wobbleton.RoomServer;

/// <summary>
/// The service's sockets: one or more LiteNetLib managers bound to the same UDP port, each with a socket and a
/// logic thread of its own. The kernel spreads clients over the sockets by their address (SO_REUSEPORT), and a
/// client stays on its socket, so sending, most of the service's work, runs on as many cores. The events of
/// every manager are taken on the service thread, so room state still has one thread. A manager's logic thread
/// is woken only when something was sent to one of its peers, and walks only its own peers.
/// </summary>
sealed class ShardedTransport
{
    readonly LiteNetManager[] managers;
    readonly bool[] sentTo;

    /// <param name="layer">Sees every datagram of every socket first (on their receive threads), or null.</param>
    public ShardedTransport(int count, Func<int, ILiteNetEventListener> listenerOf, PacketLayerBase? layer, int disconnectTimeoutMs)
    {
        managers = new LiteNetManager[Math.Clamp(count, 1, 64)];
        sentTo = new bool[managers.Length];
        for (int i = 0; i < managers.Length; i++)
        {
            managers[i] = new LiteNetManager(listenerOf(i), layer)
            {
                AutoRecycle = true,
                UnsyncedEvents = false,
                IPv6Enabled = false,
                UpdateTime = 5,
                DisconnectTimeout = disconnectTimeoutMs,
                ReuseAddress = managers.Length > 1,
            };
        }
    }

    public int Count => managers.Length;

    /// <summary>The UDP port listened on.</summary>
    public int LocalPort => managers[0].LocalPort;

    /// <summary>Binds every manager to the port (the system's pick for 0); false when the port is taken.</summary>
    public bool Start(IPAddress bindAddress, int port)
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

    /// <summary>Wakes the logic thread of every manager that has something to send.</summary>
    public void Flush()
    {
        for (int i = 0; i < managers.Length; i++)
        {
            if (!sentTo[i]) continue;
            sentTo[i] = false;
            managers[i].TriggerUpdate();
        }
    }

    public void Disconnect(int shard, LiteNetPeer peer, byte[] reason) => managers[shard].DisconnectPeer(peer, reason);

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
