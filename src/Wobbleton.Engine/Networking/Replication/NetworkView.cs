using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// A networked object's identity: its view id, the player number of its owner, whether this peer owns it,
/// and the data it was instantiated with. Offline, every view is mine and owned by player 1.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Unique per room (or per offline session).</summary>
    public int ViewId { get; internal set; }

    /// <summary>The owner's player number in the room (1 offline).</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>Whether this peer owns the object.</summary>
    public bool IsMine { get; internal set; }

    /// <summary>The values given when the object was network-instantiated, in order; empty when none.</summary>
    public object?[] InstantiationData { get; internal set; } = [];

    /// <summary>The template path it was instantiated from.</summary>
    public string PrefabPath { get; internal set; } = "";

    /// <summary>The interest group it was instantiated in.</summary>
    public byte Group { get; internal set; }
}
