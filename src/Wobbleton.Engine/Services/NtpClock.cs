using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Wobbleton.Engine.Services;

/// <summary>
/// Asks a time server (simple network time protocol, UDP port 123) how far the local clock is off. Only a
/// reply from the asked address that answers our own request counts; anything else, or no reply within the
/// time-out, gives no offset and the local clock stays in use.
/// </summary>
public static class NtpClock
{
    public const int DefaultPort = 123;
    static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Server time minus local time, or null when the server gave no usable answer in time.</summary>
    public static async Task<TimeSpan?> QueryOffsetAsync(string host, TimeSpan timeout, int port = DefaultPort, CancellationToken cancel = default)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(host, deadline.Token).ConfigureAwait(false);
            if (addresses.Length == 0) return null;
            var address = addresses[0];
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            // A connected datagram socket drops packets from any other address or port.
            await socket.ConnectAsync(new IPEndPoint(address, port), deadline.Token).ConfigureAwait(false);

            var request = new byte[48];
            request[0] = 0x1B; // no leap warning, version 3, client mode
            var sent = DateTime.UtcNow;
            WriteTimestamp(request.AsSpan(40), sent);
            await socket.SendAsync(request, SocketFlags.None, deadline.Token).ConfigureAwait(false);

            var reply = new byte[512];
            while (true)
            {
                int length = await socket.ReceiveAsync(reply, SocketFlags.None, deadline.Token).ConfigureAwait(false);
                var received = DateTime.UtcNow;
                if (TryReadOffset(reply.AsSpan(0, length), request.AsSpan(40, 8), sent, received, out var offset)) return offset;
            }
        }
        catch (OperationCanceledException) { return null; }
        catch (SocketException) { return null; }
    }

    /// <summary>Checks a reply and computes ((T2 − T1) + (T3 − T4)) / 2 from its timestamps.</summary>
    internal static bool TryReadOffset(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> ourTransmit, DateTime sent, DateTime received, out TimeSpan offset)
    {
        offset = default;
        if (reply.Length < 48) return false;
        int mode = reply[0] & 0x7;
        int stratum = reply[1];
        if (mode != 4 || stratum is < 1 or > 15) return false;
        // The server copies our transmit time into its origin field; a reply without it answers someone else.
        if (!reply.Slice(24, 8).SequenceEqual(ourTransmit)) return false;
        var serverReceived = ReadTimestamp(reply.Slice(32, 8));
        var serverSent = ReadTimestamp(reply.Slice(40, 8));
        if (serverSent == Epoch) return false;
        offset = TimeSpan.FromTicks(((serverReceived - sent).Ticks + (serverSent - received).Ticks) / 2);
        return true;
    }

    internal static void WriteTimestamp(Span<byte> into, DateTime utc)
    {
        var ticks = (utc - Epoch).Ticks;
        ulong seconds = (ulong)(ticks / TimeSpan.TicksPerSecond);
        ulong fraction = (ulong)(ticks % TimeSpan.TicksPerSecond) * 0x1_0000_0000UL / TimeSpan.TicksPerSecond;
        BinaryPrimitives.WriteUInt32BigEndian(into, (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(into[4..], (uint)fraction);
    }

    internal static DateTime ReadTimestamp(ReadOnlySpan<byte> from)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(from);
        // The 32-bit seconds wrap in February 2036; a clear top bit means the era after that.
        if ((seconds & 0x8000_0000UL) == 0 && seconds != 0) seconds += 0x1_0000_0000UL;
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(from[4..]);
        return Epoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond + fraction * TimeSpan.TicksPerSecond / 0x1_0000_0000UL));
    }
}
