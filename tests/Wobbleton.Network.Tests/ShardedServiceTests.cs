using System.Net;
using Wobbleton.Engine.Networking;
using Wobbleton.RoomServer;

namespace Wobbleton.Network.Tests;

public class ShardedServiceTests
{
    /// <summary>Clients land on different sockets of the port; rooms, properties and relays work across them, sent on the
    /// stand-alone service's flush tick.</summary>
    [Fact]
    public void Players_on_different_sockets_of_the_port_meet_in_rooms_and_hear_each_other()
    {
        using var service = new TestService(o =>
        {
            o.Shards = 4;
            o.FlushIntervalMs = RoomServiceOptions.StandAloneFlushIntervalMs;
        });
        Assert.Equal(4, service.Service.Shards);
        var clients = Enumerable.Range(0, 8).Select(_ => new TestClient(service.Port)).ToList();
        try
        {
            foreach (var c in clients) c.Client.Connect();
            TestClient.PumpUntil(() => clients.All(c => c.Client.State == ClientState.ConnectedToMaster), clients, what: "every client at the service");
            for (int room = 0; room < 4; room++)
            {
                var (first, second) = (clients[2 * room], clients[2 * room + 1]);
                first.CreateRoomAndWait(new RoomOptions { MaxPlayers = 2 });
                second.Client.JoinRoom(first.Client.CurrentRoom!.Name);
                TestClient.PumpUntil(() => second.Client.InRoom && first.Client.CurrentRoom!.PlayerCount == 2, clients, what: $"room {room} full");
            }
            foreach (var c in clients)
            {
                c.Client.SendToOthers([1, 2, 3], reliable: true);
                c.Client.SendToOthers([4], reliable: false);
            }
            // The unreliable ones leave through the sockets' relay senders, as the transport's own datagrams.
            TestClient.PumpUntil(() => clients.All(c => c.Messages.Count(m => m.reliable) == 1 && c.Messages.Any(m => !m.reliable)), clients,
                what: "every relay");
            foreach (var c in clients)
            {
                var other = clients[clients.IndexOf(c) ^ 1];
                Assert.All(c.Messages, m => Assert.Equal(other.Client.LocalPlayer!.ActorNumber, m.sender));
                Assert.Equal([4], c.Messages.Single(m => !m.reliable).payload);
            }
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public void A_second_service_cannot_take_a_port_that_sharded_sockets_hold()
    {
        using var expected = LogExpect.Errors("Room service: could not listen on");
        using var first = new TestService(o => o.Shards = 3);
        var second = new RoomService(new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = first.Port, Shards = 3, LogEvents = false, StatsIntervalSeconds = 0 });
        Assert.False(second.Start());
        var single = new RoomService(new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = first.Port, LogEvents = false, StatsIntervalSeconds = 0 });
        Assert.False(single.Start());
    }

    /// <summary>Once rooms are set up, relaying allocates nothing on the service thread, so a busy service never collects.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, RoomServiceOptions.StandAloneFlushIntervalMs)]
    public void Relaying_allocates_nothing_on_the_service_thread(int shards, double flushMs)
    {
        // A generous flood budget: this test sends far faster than a game does.
        using var service = new TestService(o =>
        {
            o.Shards = shards;
            o.FlushIntervalMs = flushMs;
            o.MessagesPerSecond = o.MessageBurst = o.BytesPerSecond = o.ByteBurst = 1e7;
        });
        using var a = new TestClient(service.Port);
        using var b = new TestClient(service.Port);
        TestClient.IntoOneRoom(a, b);
        byte[] payload = [1, 2, 3, 4, 5, 6, 7, 8];
        void Relay(int count)
        {
            int before = b.Messages.Count;
            for (int i = 0; i < count; i++)
            {
                a.Client.SendToOthers(payload, reliable: i % 2 == 0);
                if (i % 50 == 49) TestClient.PumpFor(0.005, [a, b]);
            }
            TestClient.PumpUntil(() => b.Messages.Count >= before + count / 2 + 1, [a, b], what: "the relays");
        }
        Relay(400); // warm-up: pools and buffers grow to size
        // The transport's packet pool may still grow by a few packets on a busy machine, once; an object per relay
        // (24 bytes at the least) would come to 48 KB in every round. The least of three rounds tells them apart.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            TestClient.PumpFor(0.05, [a, b]);
            long before = service.Service.Stats.AllocatedBytes;
            Relay(2000);
            TestClient.PumpFor(0.05, [a, b]);
            least = Math.Min(least, service.Service.Stats.AllocatedBytes - before);
        }
        Assert.True(least < 16 * 1024, $"the service thread allocated {least} bytes relaying 2000 messages (the least of three rounds)");
    }
}
