using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// A networked object's identity: its view id, the player number of its owner, whether this peer owns it,
/// and the data it was instantiated with. Offline, every view is mine and owned by player 1.
/// In a room it also carries the object's remote calls and lists the components whose state the owner sends
/// every serialisation tick.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Unique per room (or per offline session); in a room it also names the owner (see <see cref="ReplicationLimits.ViewIdsPerPlayer"/>).</summary>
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

    /// <summary>
    /// Components whose state the owner sends each serialisation tick, in stream order. A template may fill it;
    /// left empty, it is filled at instantiation with every <see cref="INetworkObserved"/> component of the object
    /// in the order they were added.
    /// </summary>
    public List<INetworkObserved> Observed { get; } = new();

    /// <summary>Whether the object was made through the room (and not offline or outside one).</summary>
    public bool IsNetworked => Replication != null;

    internal ReplicationSystem? Replication { get; set; }

    /// <summary>
    /// Sends a named remote call with its arguments (int, float, string, bool) through this view; on the receiving
    /// peers the method of that name runs on the components of the object's copy (see <see cref="RemoteCalls"/>).
    /// Reliable and in order. False (nothing sent) outside a room, or when the call cannot be encoded (logged).
    /// </summary>
    public bool RPC(string method, CallTarget target, params object?[] args) =>
        Replication?.SendCall(this, method, target, args ?? []) ?? false;

    protected override void OnDestroy() => Replication?.Forget(this);

    public override string ToString() => $"view {ViewId} of player {OwnerActorNumber}{(IsMine ? " (mine)" : "")}";
}
