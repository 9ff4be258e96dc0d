using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib.Layers;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.RoomServer;

/// <summary>
/// Keeps a forged connection request from taking over a live connection. The transport replaces a connected peer
/// whenever a newer connection request arrives from its address and port, and a UDP source address is trivial to
/// forge, so one datagram could kick any playing client. This filter sees every datagram before the transport does
/// and drops a connection request from the endpoint of a live session unless it repeats that session's own request
/// (the client did not hear the accept) or carries the session token the service handed that client. A session
/// silent for <see cref="SilenceBeforeReplace"/> is no longer defended: its client is gone (a playing client's
/// transport is heard several times a second), and a new client that got the same address and port may take over.
/// <para>The transport calls it on its receive thread; the service thread opens and closes sessions. Both sides
/// only use the concurrent maps below.</para>
/// </summary>
internal sealed class SpoofedReconnectFilter(long silenceBeforeReplaceMs = SpoofedReconnectFilter.SilenceBeforeReplace) : PacketLayerBase(0)
{
    /// <summary>Connection requests remembered before their session opens; beyond it the memory is cleared.</summary>
    const int MaxRemembered = 65536;

    readonly ConcurrentDictionary<long, Session> live = new();
    readonly ConcurrentDictionary<long, long> requestTimes = new();
    long dropped;

    /// <summary>Milliseconds without a datagram from a session's endpoint after which a new request may replace it.</summary>
    public const long SilenceBeforeReplace = 3000;

    sealed class Session(long connectionTime, byte[] token)
    {
        long lastHeard = Environment.TickCount64;
        public long ConnectionTime { get; } = connectionTime;
        public byte[] Token { get; } = token;
        public void Heard() => Volatile.Write(ref lastHeard, Environment.TickCount64);
        public long SilentMs => Environment.TickCount64 - Volatile.Read(ref lastHeard);
    }

    /// <summary>Forged connection requests dropped so far.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>An IPv4 endpoint as one number (address and port); -1 for anything else.</summary>
    public static long Key(IPEndPoint endPoint)
    {
        Span<byte> bytes = stackalloc byte[16];
        if (!endPoint.Address.TryWriteBytes(bytes, out int written) || written != 4) return -1;
        return ((long)BinaryPrimitives.ReadUInt32BigEndian(bytes) << 16) | (uint)endPoint.Port;
    }

    /// <summary>The service accepted the request from this endpoint: its session is live from now on, with a new token.</summary>
    public byte[] Open(IPEndPoint endPoint)
    {
        long key = Key(endPoint);
        var token = RandomNumberGenerator.GetBytes(WireProtocol.SessionTokenBytes);
        requestTimes.TryRemove(key, out long time);
        live[key] = new Session(time, token);
        return token;
    }

    /// <summary>The session of this endpoint ended (only the one with that token: a rightful reconnection may have replaced it).</summary>
    public void Close(IPEndPoint endPoint, byte[]? token)
    {
        long key = Key(endPoint);
        if (token != null && live.TryGetValue(key, out var s) && s.Token == token) live.TryRemove(key, out _);
        // A request remembered for this endpoint by now is a newer client's, on its way to its own session: kept, or
        // that session would open without its request's time and drop the client's own repeats of it.
    }

    /// <summary>Forgets requests whose sessions never opened (the service refused them) once there are too many.</summary>
    public void Trim()
    {
        if (requestTimes.Count > MaxRemembered) requestTimes.Clear();
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        long key = Key(endPoint);
        if (!TransportPackets.IsConnectRequest(data.AsSpan(0, length)))
        {
            if (live.TryGetValue(key, out var heard)) heard.Heard();
            return;
        }
        long time = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(TransportPackets.ConnectionTimeOffset));
        if (!live.TryGetValue(key, out var session))
        {
            requestTimes[key] = time;
            return;
        }
        if (time == session.ConnectionTime) return;
        int dataStart = TransportPackets.ConnectRequestHeaderBytes + data[TransportPackets.AddressSizeOffset];
        if (session.SilentMs > silenceBeforeReplaceMs
            || (dataStart <= length && WireProtocol.TryReadSessionToken(data.AsSpan(dataStart, length - dataStart), out var token)
                && CryptographicOperations.FixedTimeEquals(token, session.Token)))
        {
            // It replaces the session: the session it opens must know it, so that the client's repeats of it pass.
            requestTimes[key] = time;
            return;
        }
        length = 0;
        Interlocked.Increment(ref dropped);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
