namespace Wobbleton.RoomServer;

/// <summary>How one service node takes part in a cluster that shares its room directory through Redis.</summary>
public sealed class ClusterOptions
{
    /// <summary>The Redis server, "HOST:PORT".</summary>
    public string RedisEndpoint { get; set; } = "127.0.0.1:6379";

    /// <summary>This node's name in the directory; unique per running process. Rooms made here are named after it.</summary>
    public string NodeId { get; set; } = NewNodeId();

    /// <summary>
    /// Host (name or address) players are sent to when matched into a room here. Empty: the bind address, which
    /// only works when that is what players reach.
    /// </summary>
    public string AdvertisedHost { get; set; } = "";

    /// <summary>The UDP port players reach this node at; 0: the port it listens on.</summary>
    public int AdvertisedPort { get; set; }

    /// <summary>Milliseconds a node stays in the directory without a heart-beat; a node that died drops out after this.</summary>
    public int NodeExpiryMs { get; set; } = 3000;

    /// <summary>Milliseconds between heart-beats; well under the expiry so one late beat costs nothing.</summary>
    public int HeartbeatMs { get; set; } = 1000;

    /// <summary>Milliseconds a place handed to a player stays held for the player to arrive at the room's node.</summary>
    public int HoldMs { get; set; } = 10000;

    /// <summary>Key prefix, so several clusters (or tests) can share one Redis.</summary>
    public string KeyPrefix { get; set; } = "wobbleton:";

    static string NewNodeId() => "node-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
}
