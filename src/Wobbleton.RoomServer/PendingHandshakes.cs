namespace Wobbleton.RoomServer;

/// <summary>
/// Connections the service accepted that have not yet announced their application version, oldest first, counted
/// per address and in all. A real client announces itself within one round trip of being accepted, so a connection
/// that stays here is either very slow or never meant to play: the service caps how many may wait per address and
/// in all, and lets each wait only briefly. Only the service thread touches it.
/// </summary>
internal sealed class PendingHandshakes
{
    readonly Dictionary<uint, int> perAddress = new();
    // In order of acceptance; peers that finished (or went) meanwhile stay until they reach the front.
    readonly Queue<ServicePeer> order = new();

    public int Count { get; private set; }

    public int From(uint address) => perAddress.GetValueOrDefault(address);

    public void Add(ServicePeer peer)
    {
        if (peer.PendingHandshake) return;
        peer.PendingHandshake = true;
        perAddress[peer.Address] = From(peer.Address) + 1;
        order.Enqueue(peer);
        Count++;
    }

    /// <summary>The peer announced itself or is going: it no longer waits.</summary>
    public void Remove(ServicePeer peer)
    {
        if (!peer.PendingHandshake) return;
        peer.PendingHandshake = false;
        Count--;
        int left = From(peer.Address) - 1;
        if (left > 0) perAddress[peer.Address] = left;
        else perAddress.Remove(peer.Address);
    }

    /// <summary>The longest-waiting peer, or null.</summary>
    public ServicePeer? Oldest()
    {
        while (order.TryPeek(out var peer))
        {
            if (peer.PendingHandshake) return peer;
            order.Dequeue();
        }
        return null;
    }

    public void Clear()
    {
        perAddress.Clear();
        order.Clear();
        Count = 0;
    }
}
