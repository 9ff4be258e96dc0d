/*
 * Checks NtpClock's offset query against a small UDP server on loopback, and its conversion of
 * timestamps to and from their 8-byte form. StartServer answers one request with a clock running
 * ahead, with a spoiled reply or not at all, and returns its port and its task. Tests await that
 * task after the query, so that a failure inside the server fails the test.
 */
using System.Net;
using System.Net.Sockets;
using Wobbleton.Engine.Services;

namespace Wobbleton.Engine.Tests.Services;

public sealed class NtpClockTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>A one-shot time server on loopback that answers with the given clock error, or spoiled, or not at all.</summary>
    static (int port, Task serve) StartServer(TimeSpan serverAhead, bool answer = true, bool wrongOrigin = false)
    {
        // Port 0 lets the system pick a free one. The socket is bound before the method returns,
        // so a request sent before the task starts receiving is queued, not lost.
        var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
        var serve = Task.Run(async () =>
        {
            using (socket)
            {
                // Without the limit, a query that never sends anything would leave the awaiting
                // test hanging.
                var request = await socket.ReceiveAsync().WaitAsync(Timeout);
                if (!answer) return;
                var reply = new byte[48];
                reply[0] = 0x24; // version 4, server mode
                reply[1] = 2;
                // The client's transmit timestamp (bytes 40 to 47) comes back as the origin
                // timestamp (bytes 24 to 31); this echo ties a reply to its request.
                request.Buffer.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
                // Flipping the last origin byte leaves an otherwise proper reply that belongs to
                // no request of this client.
                if (wrongOrigin) reply[31] ^= 0xFF;
                var now = DateTime.UtcNow + serverAhead;
                // Receive and transmit time are equal, as if the server took no time to answer.
                NtpClock.WriteTimestamp(reply.AsSpan(32), now);
                NtpClock.WriteTimestamp(reply.AsSpan(40), now);
                await socket.SendAsync(reply, request.RemoteEndPoint);
            }
        });
        return (port, serve);
    }

    [Fact]
    public async Task The_offset_is_the_servers_lead_over_the_local_clock()
    {
        var (port, serve) = StartServer(TimeSpan.FromHours(1));
        var offset = await NtpClock.QueryOffsetAsync("127.0.0.1", Timeout, port);
        await serve;
        Assert.NotNull(offset);
        // The server leads by one hour, 3600 s; the second on either side allows for the round
        // trip and scheduling.
        Assert.InRange(offset!.Value.TotalSeconds, 3600 - 1, 3600 + 1);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task No_answer_or_an_answer_to_someone_else_gives_no_offset(bool answer, bool wrongOrigin)
    {
        var (port, serve) = StartServer(TimeSpan.FromHours(1), answer, wrongOrigin);
        // In the silent case this runs to its full limit, so it is kept much shorter than the
        // server's.
        var offset = await NtpClock.QueryOffsetAsync("127.0.0.1", TimeSpan.FromMilliseconds(300), port);
        await serve;
        Assert.Null(offset);
    }

    [Fact]
    public void Timestamps_survive_the_wire_form_across_the_2036_wrap()
    {
        var buffer = new byte[8];
        // The wire form counts seconds since 1900 in 32 bits, which overflow in February 2036. The
        // first date lies before the overflow and the second after it, where the count has started
        // again from zero and the reader must place it in the later era.
        foreach (var when in new[] { new DateTime(2026, 12, 23, 19, 54, 7, DateTimeKind.Utc), new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc) })
        {
            NtpClock.WriteTimestamp(buffer, when);
            Assert.InRange((NtpClock.ReadTimestamp(buffer) - when).Duration().TotalMilliseconds, 0, 1);
        }
    }
}
