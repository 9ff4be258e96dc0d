using LiteNetLib;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.RoomServer;

/// <summary>Where a peer is in its conversation with the service.</summary>
internal enum PeerStage
{
    /// <summary>Connected, application version not yet announced.</summary>
    Handshake,
    /// <summary>Announced; may join or create a room.</summary>
    AtMaster,
    InRoom,
}

/// <summary>What the service knows of one connected client. Only the service thread touches it.</summary>
internal sealed class ServicePeer(LiteNetPeer connection, int shard, double connectedAt, FloodGuard guard)
{
    public LiteNetPeer Connection { get; } = connection;
    /// <summary>Which of the service's sockets the peer talks to.</summary>
    public int Shard { get; } = shard;

    /// <summary>The IPv4 address the peer connects from, as one number (per-address limits count by it).</summary>
    public uint Address { get; } = AddressOf(connection);

    /// <summary>Counted among the connections waiting for their handshake (see <see cref="PendingHandshakes"/>).</summary>
    public bool PendingHandshake { get; set; }

    /// <summary>The token handed to this connection; a reconnection from the same endpoint must show it.</summary>
    public byte[]? SessionToken { get; set; }
    public double ConnectedAt { get; } = connectedAt;
    public FloodGuard Guard = guard;
    public PeerStage Stage { get; set; } = PeerStage.Handshake;
    public string AppVersion { get; set; } = "";
    public Room? Room { get; set; }

    /// <summary>The service is disconnecting this peer; its further messages are ignored.</summary>
    public bool Closing { get; set; }

    /// <summary>Number within the current room (from 1); 0 outside a room.</summary>
    public int PlayerNumber { get; set; }

    /// <summary>The peer's own player properties; kept across rooms and sent to a room on joining.</summary>
    public PropertySet Properties { get; } = new();

    public static uint AddressOf(System.Net.IPEndPoint endPoint) =>
        (uint)(SpoofedReconnectFilter.Key(endPoint) >> 16);

    public string Label => PlayerNumber > 0 && Room != null ? $"peer {Connection.Id} (player {PlayerNumber} in {Room.Name})" : $"peer {Connection.Id}";
}
