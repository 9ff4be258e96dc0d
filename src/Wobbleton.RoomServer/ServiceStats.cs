namespace Wobbleton.RoomServer;

/// <summary>Running totals of one service; safe to read from any thread while the service runs.</summary>
public sealed class ServiceStats
{
    long allocated;
    long received, sent, malformed, throttled, kicked, rejected, relayDropped, refusedOps, handshakeCaps, handshakeEvictions;
    internal Func<long>? SpoofedReconnectCount;
    internal volatile int PeerCount;
    internal volatile int RoomCount;

    public int Peers => PeerCount;
    public int Rooms => RoomCount;
    /// <summary>Messages taken from peers, malformed ones included.</summary>
    public long MessagesReceived => Interlocked.Read(ref received);
    public long MessagesSent => Interlocked.Read(ref sent);
    /// <summary>Datagrams dropped because they were not well-formed messages of this protocol.</summary>
    public long Malformed => Interlocked.Read(ref malformed);
    /// <summary>Messages dropped because their peer sent too much too fast.</summary>
    public long Throttled => Interlocked.Read(ref throttled);
    public long FloodDisconnects => Interlocked.Read(ref kicked);
    /// <summary>Connection requests turned away (wrong protocol, service full).</summary>
    public long RejectedConnections => Interlocked.Read(ref rejected);
    /// <summary>Relayed messages not passed on (unreliable and too big for the receiver's packet size).</summary>
    public long RelayDropped => Interlocked.Read(ref relayDropped);

    /// <summary>Well-formed operations refused because the peer had no right to them (match properties of a non-master, bad values).</summary>
    public long RefusedOperations => Interlocked.Read(ref refusedOps);

    /// <summary>Bytes the service thread has allocated since it started (it should stay flat while rooms only relay).</summary>
    public long AllocatedBytes => Interlocked.Read(ref allocated);
    /// <summary>Connection requests refused because their address already had as many handshakes waiting as allowed.</summary>
    public long HandshakeCaps => Interlocked.Read(ref handshakeCaps);

    /// <summary>Waiting handshakes ended early to make room for a new connection when too many waited in all.</summary>
    public long HandshakeEvictions => Interlocked.Read(ref handshakeEvictions);

    /// <summary>Connection requests dropped because they came from a live connection's endpoint without its token.</summary>
    public long SpoofedReconnects => SpoofedReconnectCount?.Invoke() ?? 0;

    /// <summary>Everything dropped: malformed, throttled, relays that could not be passed on.</summary>
    public long Dropped => Malformed + Throttled + RelayDropped;

    internal void ServiceThreadAllocated(long bytes) => Interlocked.Exchange(ref allocated, bytes);
    internal void Received() => Interlocked.Increment(ref received);
    internal void Sent(int count = 1) => Interlocked.Add(ref sent, count);
    internal void MalformedMessage() => Interlocked.Increment(ref malformed);
    internal void ThrottledMessage() => Interlocked.Increment(ref throttled);
    internal void Kicked() => Interlocked.Increment(ref kicked);
    internal void Rejected() => Interlocked.Increment(ref rejected);
    internal void HandshakeCapped() => Interlocked.Increment(ref handshakeCaps);
    internal void HandshakeEvicted() => Interlocked.Increment(ref handshakeEvictions);
    internal void RefusedOperation() => Interlocked.Increment(ref refusedOps);
    internal void RelayDroppedMessage() => Interlocked.Increment(ref relayDropped);
    internal void RelayDroppedMessages(int count) => Interlocked.Add(ref relayDropped, count);
}
