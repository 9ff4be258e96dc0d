/*
 * Covers three separate subjects: a client in offline mode, the NetworkSystem driven by world
 * frames against a live TestService, and the room server's command-line parser. The two client
 * tests pump first and check afterwards, through Service() in one and RunFrame in the other, and
 * read the outcome from recorded events and counters. The parser tests hand TryParse a fresh
 * options object and inspect what it filled in.
 */
using System.Net;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;
using Wobbleton.RoomServer;

namespace Wobbleton.Network.Tests;

public class OfflineAndSystemTests
{
    [Fact]
    public void Offline_a_client_connects_and_joins_a_room_of_its_own_and_relays_go_nowhere()
    {
        using var c = new TestClient(port: 1);
        // Set before Connect: this test starts no service, so connecting and joining have to
        // succeed through offline mode alone.
        c.Client.OfflineMode = true;
        Assert.True(c.Client.Connect());
        c.Client.Service();
        Assert.Equal(["connected"], c.Events);

        Assert.True(c.Client.JoinRandomRoom());
        c.Client.Service();
        Assert.Equal(["connected", "joined"], c.Events);
        Assert.True(c.Client.IsMasterClient);
        Assert.Equal(1, c.Client.LocalPlayer.ActorNumber);
        Assert.Equal(1, c.Client.CurrentRoom!.PlayerCount);

        Assert.True(c.Client.SetRoomProperties(new Dictionary<string, object?> { ["b"] = 1 }));
        Assert.True(c.Client.SendToOthers([1], reliable: true));
        // Actor 1 is the local player, so even a message addressed to oneself must not come back
        // as received.
        Assert.True(c.Client.SendTo(1, [1], reliable: true));
        c.Client.Service();
        // Single() throws unless exactly one room change was recorded, so a repeated notification
        // fails here too.
        Assert.Equal(1, c.RoomChanges.Single()["b"]);
        Assert.Empty(c.Messages);

        c.Client.Disconnect();
        c.Client.Service();
        Assert.Equal([DisconnectCause.ClientDisconnect], c.Disconnects);
        Assert.Null(c.Client.CurrentRoom);
    }

    [Fact]
    public void The_network_system_services_its_client_every_frame_and_ticks_serialisation_in_a_room()
    {
        using var service = new TestService();
        using var world = new GameWorld();
        var system = world.GetSystem<NetworkSystem>();
        system.Client.Configure(new NetworkSettings { ServerPort = service.Port, AppVersion = "test-1" });
        int ticks = 0, joined = 0;
        system.SerializationTick += () => ticks++;
        // The room is created from inside the connected event, so running frames is enough to get
        // from connecting to joined.
        system.Client.ConnectedToMaster += () => system.Client.CreateRoom(new RoomOptions { MaxPlayers = 2 });
        system.Client.JoinedRoom += () => joined++;
        Assert.True(system.Client.Connect());

        // World time advances by a fixed step, but the service answers in real time, hence the
        // sleep. If 300 frames pass without a join, the assertion below fails.
        for (int frame = 0; frame < 300 && joined == 0; frame++)
        {
            world.RunFrame(1f / 60);
            Thread.Sleep(5);
        }
        Assert.Equal(1, joined);
        int atJoin = ticks;
        // Half a second at 20 states a second.
        for (int frame = 0; frame < 30; frame++) world.RunFrame(1f / 60);
        // 30 frames of 1/60 s at 20 per second give 10 ticks; one either way allows for where the
        // join falls within an interval.
        Assert.InRange(ticks - atJoin, 9, 11);
    }

    [Theory]
    [InlineData(new string[0], "127.0.0.1", 7777, true)]
    [InlineData(new[] { "--port", "9000", "--bind", "0.0.0.0" }, "0.0.0.0", 9000, true)]
    [InlineData(new[] { "--port", "70000" }, null, 0, false)]
    [InlineData(new[] { "--port" }, null, 0, false)]
    [InlineData(new[] { "--bind", "::1" }, null, 0, false)]
    [InlineData(new[] { "--bind", "not-an-address" }, null, 0, false)]
    [InlineData(new[] { "--frobnicate" }, null, 0, false)]
    [InlineData(new[] { "--flush-ms", "-1" }, null, 0, false)]
    [InlineData(new[] { "--flush-ms", "51" }, null, 0, false)]
    [InlineData(new[] { "--flush-ms", "NaN" }, null, 0, false)]
    [InlineData(new[] { "--shards", "0" }, null, 0, false)]
    [InlineData(new[] { "--stats-seconds", "-1" }, null, 0, false)]
    [InlineData(new[] { "--stats-seconds", "NaN" }, null, 0, false)]
    public void The_server_command_line_is_read_strictly(string[] args, string? bind, int port, bool ok)
    {
        var options = new RoomServiceOptions();
        Assert.Equal(ok, global::Wobbleton.RoomServer.Program.TryParse(args, options, out _, out string? error));
        // Refused rows carry a null bind, so they must return before it is parsed.
        if (!ok) { Assert.NotNull(error); return; }
        Assert.Equal(IPAddress.Parse(bind!), options.BindAddress);
        Assert.Equal(port, options.Port);
    }

    [Fact]
    public void The_server_takes_its_sockets_and_flush_tick_from_the_command_line()
    {
        var options = new RoomServiceOptions();
        Assert.True(global::Wobbleton.RoomServer.Program.TryParse(["--shards", "5", "--flush-ms", "2.5", "--stats-seconds", "1"], options, out _, out _));
        Assert.Equal(5, options.Shards);
        Assert.Equal(2.5, options.FlushIntervalMs);
        Assert.Equal(1, options.StatsIntervalSeconds);
        Assert.InRange(RoomServiceOptions.DefaultShards, 1, 8);
    }
}
