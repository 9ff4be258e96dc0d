/*
 * Runs room service nodes in this process against one Redis and checks that players meet across
 * nodes, that a dead node's entries expire, and that a clean stop removes them at once. Each test
 * starts nodes, connects players to chosen ones, lets them ask for rooms and then compares what
 * the clients, the nodes' statistics and the Redis keys say. A room may end up on either node, so
 * the tests look up its host instead of assuming it. Everything started is registered through Own
 * and disposed when the test ends.
 */
using System.Diagnostics;
using StackExchange.Redis;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;
using Wobbleton.RoomServer;

namespace Wobbleton.Network.Tests;

/// <summary>Two or more service nodes sharing one Redis: players who reach different nodes meet all the same.</summary>
[Collection(nameof(RedisServer))]
public sealed class ClusterTests(RedisServer redis) : IDisposable
{
    /// <summary>
    /// New for each test, so nodes and rooms that other tests put in the same Redis are never found
    /// by this one.
    /// </summary>
    readonly string prefix = $"test-{Guid.NewGuid():N}:";
    readonly List<IDisposable> owned = new();

    /// <summary>
    /// The heartbeat is at most a third of the expiry, so one late beat does not make a live node
    /// vanish: 3000 ms gives 1000, and 1500 ms gives 500.
    /// </summary>
    TestService Node(string id, int expiryMs = 3000) => Own(new TestService(o => o.Cluster = new ClusterOptions
    {
        RedisEndpoint = redis.Require(),
        NodeId = id,
        AdvertisedHost = "127.0.0.1",
        KeyPrefix = prefix,
        NodeExpiryMs = expiryMs,
        HeartbeatMs = Math.Min(1000, expiryMs / 3),
    }));

    TestClient Player(TestService node, int disconnectTimeoutMs = 10000) =>
        Own(new TestClient(node.Port, configure: s => s.DisconnectTimeoutMs = disconnectTimeoutMs));

    T Own<T>(T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    public void Dispose()
    {
        // Goes backwards so that clients close before the nodes they were connected to, which were
        // created earlier.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    static RoomOptions Arena(byte size) => new() { MaxPlayers = size, CustomRoomProperties = { ["a"] = 1, ["b"] = 0 } };

    static void ConnectAll(IReadOnlyList<TestClient> clients)
    {
        foreach (var c in clients) Assert.True(c.Client.Connect());
        TestClient.PumpUntil(() => clients.All(c => c.Client.State == ClientState.ConnectedToMaster), clients, what: "every connection");
    }

    /// <summary>Every client asks at once; waits until each is in a room of <paramref name="together"/> players.</summary>
    static void JoinOrCreateAll(IReadOnlyList<TestClient> clients, byte size, int? together = null)
    {
        // All requests go out before the pumping begins, so the nodes have to settle competing
        // requests. Waiting for each client in turn would hide such races.
        foreach (var c in clients) Assert.True(c.Client.JoinOrCreateRoom(Arena(size)));
        // A smaller number than the size is for tests that want a room with places left over.
        int wanted = together ?? size;
        TestClient.PumpUntil(() => clients.All(c => c.Client.InRoom && c.Client.CurrentRoom!.PlayerCount == wanted), clients, what: "the rooms to fill");
    }

    IDatabase Db()
    {
        // A connection of the test's own, so the keys are read directly and not through a node's
        // view of them.
        var mux = Own(ConnectionMultiplexer.Connect(redis.Require()));
        return mux.GetDatabase();
    }

    [SkippableFact]
    public void Four_players_two_on_each_node_meet_in_one_room_and_hear_only_that_they_joined()
    {
        var a = Node("a");
        var b = Node("b");
        TestClient[] players = [Player(a), Player(b), Player(a), Player(b)];
        ConnectAll(players);
        JoinOrCreateAll(players, 4);

        Assert.Single(players.Select(p => p.Client.CurrentRoom!.Name).Distinct());
        // The sum catches a second room made on the other node, whichever node hosts the first.
        Assert.Equal(1, a.Service.Stats.Rooms + b.Service.Stats.Rooms);
        foreach (var p in players)
        {
            // The number of "entered:" events depends on the order of joining, so they are left
            // out. What remains must be exactly these two: a player moved to the other node must
            // not notice a disconnection or a second connection.
            Assert.Equal(["connected", "joined"], p.Events.Where(e => !e.StartsWith("entered:")));
            Assert.Empty(p.RandomJoinFailures);
            Assert.Equal(4, p.Client.CurrentRoom!.Players.Count);
            Assert.Equal(1, p.Client.CurrentRoom.CustomProperties["a"]);
        }
        // The handed-over players left their first node: every connection is now on the room's node.
        var host = a.Service.Stats.Rooms == 1 ? a : b;
        // A moved player can be in the room before its old connection has closed, so the counts
        // are waited for, not read at once.
        TestClient.PumpUntil(() => host.Service.Stats.Peers == 4 && (host == a ? b : a).Service.Stats.Peers == 0, players, what: "the hand-overs to finish");
    }

    [SkippableFact]
    public void Twenty_pairs_split_over_two_nodes_and_asking_together_all_meet()
    {
        var a = Node("a");
        var b = Node("b");
        // Even numbers start on a and odd ones on b, so each node receives 20 of the 40 requests.
        var players = Enumerable.Range(0, 40).Select(i => Player(i % 2 == 0 ? a : b)).ToList();
        ConnectAll(players);
        JoinOrCreateAll(players, 2);

        var rooms = players.GroupBy(p => p.Client.CurrentRoom!.Name).ToList();
        Assert.Equal(20, rooms.Count);
        Assert.All(rooms, r => Assert.Equal(2, r.Count()));
        // Grouping by name alone would miss an extra or abandoned room; the nodes' own counts must
        // also come to 40 / 2 = 20.
        Assert.Equal(20, a.Service.Stats.Rooms + b.Service.Stats.Rooms);
    }

    [SkippableFact]
    public void A_node_that_dies_leaves_the_directory_within_its_expiry_and_new_players_go_to_the_other()
    {
        const int expiryMs = 1500;
        var a = Node("a", expiryMs);
        var b = Node("b", expiryMs);
        // Both players start on a, which is the less loaded node while empty, so the room is made there.
        TestClient[] first = [Player(a, disconnectTimeoutMs: 1500), Player(a, disconnectTimeoutMs: 1500)];
        ConnectAll(first);
        // Two players in a room for four leave it open, so it would still attract newcomers if its
        // entry outlived the node.
        JoinOrCreateAll(first, 4, together: 2);
        string room = first[0].Client.CurrentRoom!.Name;
        var db = Db();
        var dying = a.Service.Stats.Rooms == 1 ? a : b;
        var survivor = dying == a ? b : a;
        // Without this the wait below would succeed at once if the key had never existed or its
        // name were wrong.
        Assert.True(db.KeyExists(prefix + "room:" + room));

        // As if the machine died: no goodbye to the players, nothing taken out of Redis.
        var watch = Stopwatch.StartNew();
        // The players get no notice and find out only through their own 1500 ms disconnect
        // timeout.
        dying.Service.Stop(notifyPeers: false);
        TestClient.PumpUntil(() => !db.KeyExists(prefix + "room:" + room), first, timeoutSeconds: 10, what: "the dead node's room to leave the directory");
        double gone = watch.Elapsed.TotalSeconds;
        // The limit is 1.5 s of expiry plus 1.5 s of slack, 3 s in all. The wait above allows 10
        // s, so a slow removal fails here with its measured time.
        Assert.True(gone < expiryMs / 1000.0 + 1.5, $"the room stayed {gone:0.0} s");
        TestClient.PumpUntil(() => first.All(p => p.Disconnects.Count == 1), first, what: "the disconnection notices");

        TestClient[] late = [Player(survivor), Player(survivor)];
        ConnectAll(late);
        // These two can meet only if the survivor no longer sends them to the dead node's room.
        JoinOrCreateAll(late, 2);
        Assert.NotEqual(room, late[0].Client.CurrentRoom!.Name);
        Assert.Equal(1, survivor.Service.Stats.Rooms);
    }

    [SkippableFact]
    public void A_clean_stop_takes_the_node_and_its_rooms_out_at_once_and_a_made_up_ticket_claims_nothing()
    {
        var a = Node("a");
        var b = Node("b");
        var p = Player(a);
        ConnectAll([p]);
        // Three places stay free, so the claim below cannot fail merely because the room is full.
        JoinOrCreateAll([p], 4, together: 1);
        string room = p.Client.CurrentRoom!.Name;
        var host = a.Service.Stats.Rooms == 1 ? a : b;
        var db = Db();

        // A client that claims a place nobody held for it is told it found no room.
        using (var forger = new RawPeer(host.Port))
        {
            forger.Handshake();
            // Names a real room on its real host, so the ticket is the only thing wrong with the
            // claim.
            forger.Send(w => WireMessages.ClaimRoom(w, room, "0123456789ABCDEF", 4, RoomFlags.Open | RoomFlags.Visible, new Dictionary<string, object?>()));
            forger.WaitFor(OpCode.JoinRandomFailed);
        }
        Assert.Equal(1, p.Client.CurrentRoom.PlayerCount);

        host.Service.Stop();
        // Read straight after Stop with no waiting, so the keys must have been deleted by Stop and
        // not left to expire.
        Assert.False(db.KeyExists(prefix + "room:" + room));
        Assert.False(db.KeyExists(prefix + "node:" + (host == a ? "a" : "b")));
    }
}
