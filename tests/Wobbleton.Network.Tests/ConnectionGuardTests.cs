using System.Net;
using System.Net.Sockets;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;
using Wobbleton.RoomServer;
using Xunit.Abstractions;

namespace Wobbleton.Network.Tests;

/// <summary>Forged and half-open connection requests: a playing client keeps its connection, and the caps hold.</summary>
public class ConnectionGuardTests(ITestOutputHelper output)
{
    /// <summary>A transport connection request as the library lays it out (39 bytes without a token).</summary>
    static byte[] ConnectRequest(IPEndPoint server, long connectionTime, ReadOnlySpan<byte> token = default) =>
        TransportPackets.ConnectRequest(server, connectionTime, WireProtocol.WriteConnectRequest(token));

    [Fact]
    public void A_forged_connection_request_from_a_playing_clients_address_leaves_it_connected()
    {
        using var service = new TestService();
        using var partner = new TestClient(service.Port);
        partner.ConnectAndWait();
        partner.CreateRoomAndWait();
        using var victim = new RawPeer(service.Port, reusePort: true);
        victim.Handshake();
        victim.Send(w => WireMessages.JoinRoom(w, partner.Client.CurrentRoom!.Name));
        victim.WaitFor(OpCode.JoinedRoom);

        // A second socket on the victim's own address and port: what a forger off the machine would send.
        using var forger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        forger.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        try { forger.Bind(new IPEndPoint(IPAddress.Loopback, victim.LocalPort)); }
        catch (SocketException e)
        {
            Assert.Fail($"cannot share the client's port here ({e.SocketErrorCode}); the forgery needs it");
        }
        var server = new IPEndPoint(IPAddress.Loopback, service.Port);
        var forged = ConnectRequest(server, DateTime.UtcNow.Ticks + TimeSpan.TicksPerHour);
        Assert.Equal(39, forged.Length);
        forger.SendTo(forged, server);
        forger.SendTo(ConnectRequest(server, DateTime.UtcNow.Ticks + 2 * TimeSpan.TicksPerHour, new byte[WireProtocol.SessionTokenBytes]), server);
        forger.Close();

        partner.PumpUntil(() => service.Service.Stats.SpoofedReconnects == 2, what: "the forgeries dropped");
        // Still in the room, still heard: a relay from the partner reaches the victim.
        int before = victim.Count(OpCode.RelayReceived);
        partner.Client.SendToOthers([42], reliable: true);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (victim.Count(OpCode.RelayReceived) == before && watch.Elapsed.TotalSeconds < 10)
        {
            partner.Client.Service();
            victim.Poll();
            Thread.Sleep(2);
        }
        Assert.True(victim.IsConnected);
        Assert.Null(victim.DisconnectReason);
        Assert.Equal(before + 1, victim.Count(OpCode.RelayReceived));
        Assert.Equal(2, partner.Client.CurrentRoom!.PlayerCount);
        output.WriteLine($"forged requests dropped: {service.Service.Stats.SpoofedReconnects}");
    }

    public static TheoryData<string, bool> Requests => new()
    {
        { "no live connection at that endpoint", true },
        { "the live connection's own request again", true },
        { "newer, without a token", false },
        { "newer, with a wrong token", false },
        { "newer, with the live connection's token", true },
        { "newer, once the live connection has gone silent", true },
        { "not a connection request", true },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void The_filter_lets_through_only_requests_that_cannot_replace_a_live_connection_by_forgery(string request, bool passes)
    {
        var filter = new SpoofedReconnectFilter(silenceBeforeReplaceMs: request.Contains("silent") ? 10 : 60_000);
        var client = new IPEndPoint(IPAddress.Parse("10.1.2.3"), 50000);
        var server = new IPEndPoint(IPAddress.Loopback, 7777);
        const long first = 638_000_000_000_000_000;
        byte[] token = [];
        if (request != "no live connection at that endpoint")
        {
            var original = ConnectRequest(server, first);
            int n = original.Length;
            filter.ProcessInboundPacket(ref client, ref original, ref n);
            token = filter.Open(client);
            if (request.Contains("silent")) Thread.Sleep(50);
        }
        var packet = request switch
        {
            "no live connection at that endpoint" or "the live connection's own request again" => ConnectRequest(server, first),
            "newer, without a token" or "newer, once the live connection has gone silent" => ConnectRequest(server, first + 1),
            "newer, with a wrong token" => ConnectRequest(server, first + 1, new byte[WireProtocol.SessionTokenBytes]),
            "newer, with the live connection's token" => ConnectRequest(server, first + 1, token),
            _ => [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
        };
        int length = packet.Length;
        filter.ProcessInboundPacket(ref client, ref packet, ref length);
        Assert.Equal(passes, length == packet.Length);
        Assert.Equal(passes ? 0 : 1, filter.Dropped);
    }

    /// <summary>A client that did not hear the accept repeats its request; the session it opened must let the repeats through.</summary>
    [Theory]
    [InlineData("with the old session's token")]
    [InlineData("once the old session has gone silent")]
    public void A_session_that_replaced_another_lets_its_own_clients_repeated_request_through(string how)
    {
        bool silent = how.Contains("silent");
        var filter = new SpoofedReconnectFilter(silenceBeforeReplaceMs: silent ? 10 : 60_000);
        var client = new IPEndPoint(IPAddress.Parse("10.1.2.3"), 50000);
        var server = new IPEndPoint(IPAddress.Loopback, 7777);
        const long first = 638_000_000_000_000_000;
        var original = ConnectRequest(server, first);
        int n = original.Length;
        filter.ProcessInboundPacket(ref client, ref original, ref n);
        var oldToken = filter.Open(client);
        if (silent) Thread.Sleep(50);

        var replacing = ConnectRequest(server, first + 1, silent ? default : oldToken);
        n = replacing.Length;
        filter.ProcessInboundPacket(ref client, ref replacing, ref n);
        Assert.Equal(replacing.Length, n);
        // The transport drops the old connection (its end reaches the service first) and the service opens the new one.
        filter.Close(client, oldToken);
        filter.Open(client);

        var repeat = ConnectRequest(server, first + 1, silent ? default : oldToken);
        n = repeat.Length;
        filter.ProcessInboundPacket(ref client, ref repeat, ref n);
        Assert.Equal(repeat.Length, n);
        Assert.Equal(0, filter.Dropped);
    }

    [Fact]
    public void Half_open_connections_from_one_address_are_capped_and_expire_while_others_still_get_in()
    {
        using var service = new TestService(o =>
        {
            o.MaxPendingPerAddress = 4;
            o.MaxPeers = 10;
            o.HandshakeTimeoutSeconds = 3;
        });
        // Twelve transport connections that never announce themselves, all from 127.0.0.1.
        var idle = Enumerable.Range(0, 12).Select(_ => new RawPeer(service.Port)).ToList();
        try
        {
            PollHoldingCap(idle, service, cap: 10, seconds: 10, until: () => idle.All(p => p.IsConnected || p.IsGone));
            var accepted = idle.Where(p => p.IsConnected).ToList();
            Assert.Equal(4, accepted.Count);
            Assert.All(idle.Except(accepted), p => Assert.Equal(DisconnectCause.ServiceFull, p.ToldCause));
            // Requests are counted: one the transport sent again before its refusal arrived (a loaded machine) is refused
            // and counted again, so at least the eight capped connections, each refused once or a few times.
            Assert.InRange(service.Service.Stats.HandshakeCaps, 8, 8 * 4);

            // A player from another address is not held up by them.
            using var player = new TestClient(service.Port, configure: s => s.LocalAddress = IPAddress.Parse("127.0.0.2"));
            player.ConnectAndWait();
            Assert.NotNull(player.Client.SessionToken);

            // The idle ones are let go quickly, which frees their address's places.
            foreach (var p in accepted) p.PollUntil(() => p.IsGone, what: "the handshake time-out");
            Assert.All(accepted, p => Assert.Equal(DisconnectCause.HandshakeTimeout, p.ToldCause));
            using var late = new TestClient(service.Port);
            late.ConnectAndWait();
        }
        finally
        {
            foreach (var p in idle) p.Dispose();
        }
    }

    [Fact]
    public void The_peer_cap_holds_against_a_burst_and_the_oldest_waiting_handshake_makes_room_when_too_many_wait()
    {
        using var service = new TestService(o =>
        {
            o.MaxPeers = 6;
            o.MaxPendingTotal = 3;
            o.MaxPendingPerAddress = 100;
        });
        var burst = Enumerable.Range(0, 10).Select(_ => new RawPeer(service.Port)).ToList();
        try
        {
            PollHoldingCap(burst, service, cap: 6, seconds: 1.5, until: () => false);
            Assert.True(service.Service.Stats.HandshakeEvictions > 0);
            Assert.InRange(burst.Count(p => p.IsConnected), 1, 3);
        }
        finally
        {
            foreach (var p in burst) p.Dispose();
        }
    }

    /// <summary>Polls the raw peers until <paramref name="until"/> holds or the time is up, checking all along that the
    /// service never holds more than <paramref name="cap"/> peers.</summary>
    static void PollHoldingCap(List<RawPeer> raw, TestService service, int cap, double seconds, Func<bool> until)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in raw) p.Poll();
            Assert.InRange(service.Service.Stats.Peers, 0, cap);
            Thread.Sleep(2);
        }
    }
}
