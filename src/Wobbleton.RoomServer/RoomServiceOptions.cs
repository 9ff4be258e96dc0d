using System.Net;

namespace Wobbleton.RoomServer;

/// <summary>Settings of one <see cref="RoomService"/>; the defaults suit a small self-hosted service.</summary>
public sealed class RoomServiceOptions
{
    public const int DefaultPort = 7777;

    /// <summary>Address to listen on. Loopback by default so nothing is exposed unless asked for.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 lets the system pick a free one (see <see cref="RoomService.Port"/>).</summary>
    public int Port { get; set; } = DefaultPort;

    public int MaxPeers { get; set; } = 5000;

    /// <summary>Sockets sharing the port, each with its own LiteNetLib logic thread (1 to 64). One for a service inside
    /// a game; the stand-alone service takes <see cref="DefaultShards"/>.</summary>
    public int Shards { get; set; } = 1;

    /// <summary>
    /// One socket per three cores, 1 to 8: sending and receiving datagrams (the system calls, and on loopback the
    /// kernel's delivery to the players too) is most of the service's work and spreads over each socket's receive
    /// thread and relay sender, while the room thread needs a core of its own. Measured on 15 cores at 2000 rooms of
    /// 4, when the transport still walked every peer on each send tick: three sockets' threads ran at 85-90 % each and
    /// fell behind on a busy machine, five kept up. With relay senders five sockets' threads run at 20-30 % each.
    /// </summary>
    public static int DefaultShards => Math.Clamp(Environment.ProcessorCount / 3, 1, 8);

    /// <summary>
    /// Least milliseconds between two hand-overs of one socket's batch of unreliable relays to its relay sender (0 to
    /// 50); a relay waits at most this long, and reliable messages go on the transport's own 5 ms update. 0, sending
    /// everything through the transport at once, for a service inside a game (a handful of players, and no core to
    /// spare for waiting out a tick); the stand-alone service takes <see cref="StandAloneFlushIntervalMs"/>.
    /// </summary>
    public double FlushIntervalMs { get; set; }

    /// <summary>A millisecond: under load a socket's relay sender wakes at most about a thousand times a second, and a
    /// relay waits at most that long (well inside the 5 ms the service aims at for a relay).</summary>
    public const double StandAloneFlushIntervalMs = 1;

    public int MaxRooms { get; set; } = 2500;

    /// <summary>Messages per second a peer may send on average before its messages are dropped.</summary>
    public double MessagesPerSecond { get; set; } = 300;

    /// <summary>Messages a peer may send at once above the average.</summary>
    public double MessageBurst { get; set; } = 600;

    /// <summary>Bytes per second a peer may send on average.</summary>
    public double BytesPerSecond { get; set; } = 256 * 1024;

    public double ByteBurst { get; set; } = 512 * 1024;

    /// <summary>Dropped messages within one second after which the peer is disconnected for flooding.</summary>
    public int FloodDisconnectThreshold { get; set; } = 300;

    /// <summary>Seconds a new peer has to announce its application version: a real client does so within one round
    /// trip, so connections that only hold a place expire quickly.</summary>
    public double HandshakeTimeoutSeconds { get; set; } = 3;

    /// <summary>Connections from one address that may wait for their handshake at once; further requests from it are
    /// refused until some finish. A household behind one router connects a few at a time.</summary>
    public int MaxPendingPerAddress { get; set; } = 32;

    /// <summary>Connections that may wait for their handshake at once in all; past it the longest-waiting one makes room.</summary>
    public int MaxPendingTotal { get; set; } = 1024;

    /// <summary>Milliseconds of silence after which a peer counts as gone.</summary>
    public int DisconnectTimeoutMs { get; set; } = 10000;

    /// <summary>Seconds between stats lines in the log; 0 turns them off.</summary>
    public double StatsIntervalSeconds { get; set; } = 10;

    /// <summary>Share rooms and matchmaking with other service nodes through Redis; null: this process alone.</summary>
    public ClusterOptions? Cluster { get; set; }
    /// <summary>Which room properties only the master client may change, and their valid values.</summary>
    public RoomPropertyRules PropertyRules { get; set; } = RoomPropertyRules.Match;

    /// <summary>Log every join, leave and room change (off for load tests).</summary>
    public bool LogEvents { get; set; } = true;
}
