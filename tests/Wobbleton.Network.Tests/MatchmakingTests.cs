/*
 * Checks the room service and the network client together over real sockets, without a game world:
 * joining, creating, closing and leaving rooms, handing over the master role, relaying messages
 * and sharing properties. Each test starts its own TestService, connects TestClients to it and
 * pumps them until the expected answer has arrived. An operation's return value tells only whether
 * the client accepted the request; the outcome comes later and is read from the client's state or
 * from the lists TestClient fills. Clients that must see each other's changes are pumped together.
 */
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

public class MatchmakingTests
{
    /// <summary>What a lobby does: join a random room, and create one with the given properties if none is open.</summary>
    static void Matchmake(TestClient c, Dictionary<string, object?> roomProperties)
    {
        // The fallback is attached before the request goes out, so a refusal cannot arrive
        // unheard. Each call adds another handler, so this is called once per client.
        c.Client.JoinRandomFailed += (_, _) => c.Client.CreateRoom(new RoomOptions { MaxPlayers = 4, CustomRoomProperties = roomProperties });
        c.ConnectAndWait();
        Assert.True(c.Client.JoinRandomRoom());
        c.PumpUntil(() => c.Client.InRoom, what: "a room");
    }

    [Fact]
    public void Four_matchmaking_clients_end_up_in_one_room_the_first_having_created_it()
    {
        using var service = new TestService();
        var clients = Enumerable.Range(0, 4).Select(_ => new TestClient(service.Port)).ToList();
        try
        {
            // Each client is in a room before the next one starts, which fixes who creates the
            // room and the order of the player numbers checked below.
            foreach (var c in clients) Matchmake(c, new Dictionary<string, object?> { ["a"] = 3, ["b"] = 0 });
            // News of a join reaches each client separately, so the wait is for all four to count
            // 4 players, not only the last one in.
            TestClient.PumpUntil(() => clients.All(c => c.Client.CurrentRoom!.PlayerCount == 4), clients, what: "four players everywhere");

            var first = clients[0];
            // The exact list also rules out extra callbacks: one failed random join, one join for
            // the room it made itself, then one entry for each later player.
            Assert.Equal(["connected", "random-failed", "joined", "entered:2", "entered:3", "entered:4"], first.Events);
            Assert.Equal(ServiceErrorCode.NoMatchFound, first.RandomJoinFailures.Single().code);
            Assert.Equal(3, first.Client.CurrentRoom!.CustomProperties["a"]);
            Assert.Equal(0, first.Client.CurrentRoom.CustomProperties["b"]);

            Assert.Single(clients.Select(c => c.Client.CurrentRoom!.Name).Distinct());
            // Numbers start at 1 and follow the order of joining, so the client at index 0 is
            // player 1.
            Assert.Equal([1, 2, 3, 4], clients.Select(c => c.Client.LocalPlayer.ActorNumber));
            foreach (var c in clients)
            {
                Assert.Equal([1, 2, 3, 4], c.Client.CurrentRoom!.Players.Keys.Order());
                Assert.Equal(1, c.Client.CurrentRoom.MasterClientActorNumber);
                Assert.Equal(c == first, c.Client.IsMasterClient);
            }
            Assert.Equal(1, service.Service.Stats.Rooms);
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    /// <summary>
    /// The third client connects only after the room is closed, so it tests the refusal while the
    /// first two test how the changes spread.
    /// </summary>
    [Fact]
    public void Property_changes_reach_every_player_including_the_sender_and_closing_stops_joins()
    {
        using var service = new TestService();
        using var master = new TestClient(service.Port);
        using var other = new TestClient(service.Port);
        using var late = new TestClient(service.Port);
        TestClient[] all = [master, other, late];
        master.ConnectAndWait();
        master.CreateRoomAndWait(new RoomOptions { MaxPlayers = 4, CustomRoomProperties = { ["a"] = 5, ["b"] = 0 } });
        other.ConnectAndWait();
        Assert.True(other.Client.JoinRandomRoom());
        TestClient.PumpUntil(() => master.Client.CurrentRoom!.PlayerCount == 2 && other.Client.InRoom, all);

        Assert.True(master.Client.SetRoomOpen(false));
        Assert.True(master.Client.SetRoomProperties(new Dictionary<string, object?> { ["b"] = 1 }));
        // Waits for the property change alone. The closed flag is checked right after without a
        // wait of its own, so the test also relies on the earlier request having taken effect by
        // then.
        TestClient.PumpUntil(() => master.RoomChanges.Count == 1 && other.RoomChanges.Count == 1, all, what: "the change everywhere");
        foreach (var c in new[] { master, other })
        {
            Assert.Equal(1, c.RoomChanges[0]["b"]);
            // The change holds just the key that was set; "a" keeps its value and is not reported.
            Assert.Single(c.RoomChanges[0]);
            Assert.False(c.Client.CurrentRoom!.IsOpen);
            Assert.Equal(1, c.Client.CurrentRoom.CustomProperties["b"]);
        }

        late.ConnectAndWait();
        Assert.True(late.Client.JoinRandomRoom());
        // A random join that finds nothing is reported in RandomJoinFailures, while a join by name
        // is reported in Failures, so the two refusals are counted apart.
        late.PumpUntil(() => late.RandomJoinFailures.Count == 1, what: "the refusal");
        // A refusal leaves the client connected and ready for another request, which the join by
        // name below depends on.
        Assert.Equal(ClientState.ConnectedToMaster, late.Client.State);
        Assert.True(late.Client.JoinRoom(master.Client.CurrentRoom!.Name));
        late.PumpUntil(() => late.Failures.Count == 1);
        Assert.Equal((OpCode.JoinRoom, ServiceErrorCode.RoomClosed), late.Failures[0]);
    }

    [Fact]
    public void A_full_room_takes_no_joins_and_an_unknown_room_is_refused()
    {
        using var service = new TestService();
        using var a = new TestClient(service.Port);
        using var b = new TestClient(service.Port);
        using var c = new TestClient(service.Port);
        TestClient[] all = [a, b, c];
        a.ConnectAndWait();
        a.CreateRoomAndWait(new RoomOptions { MaxPlayers = 2 });
        b.ConnectAndWait();
        Assert.True(b.Client.JoinRoom(a.Client.CurrentRoom!.Name));
        TestClient.PumpUntil(() => b.Client.InRoom && a.Client.CurrentRoom.PlayerCount == 2, all);

        c.ConnectAndWait();
        Assert.True(c.Client.JoinRoom(a.Client.CurrentRoom.Name));
        // Each refusal is awaited before the next request, which fixes the order of the two
        // entries compared below.
        c.PumpUntil(() => c.Failures.Count == 1);
        Assert.True(c.Client.JoinRoom("no-such-room"));
        c.PumpUntil(() => c.Failures.Count == 2);
        Assert.True(c.Client.JoinRandomRoom());
        // The only room is full, so a random join has nothing to offer even though the room is
        // open.
        c.PumpUntil(() => c.RandomJoinFailures.Count == 1);
        Assert.Equal([(OpCode.JoinRoom, ServiceErrorCode.RoomFull), (OpCode.JoinRoom, ServiceErrorCode.RoomNotFound)], c.Failures);
        Assert.Equal(2, a.Client.CurrentRoom.PlayerCount);
    }

    /// <summary>
    /// Rooms hold 4, so the expected number is the count divided by 4 and rounded up: 10 clients
    /// make rooms of 4, 4 and 2, hence 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 3)]
    public void Clients_that_join_or_create_at_the_same_moment_fill_rooms_instead_of_each_making_one(int count, int rooms)
    {
        using var service = new TestService();
        var clients = Enumerable.Range(0, count).Select(_ => new TestClient(service.Port)).ToList();
        try
        {
            foreach (var c in clients) Assert.True(c.Client.Connect());
            // All connections stand before the first request, so that differing connection times
            // do not spread the burst.
            TestClient.PumpUntil(() => clients.All(c => c.Client.State == ClientState.ConnectedToMaster), clients, what: "every connection");
            // All requests leave in one burst, before any answer can come back.
            foreach (var c in clients) Assert.True(c.Client.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 4, CustomRoomProperties = { ["a"] = 5, ["b"] = 0 } }));
            TestClient.PumpUntil(() => clients.All(c => c.Client.InRoom), clients, what: "a room for everyone");

            // The service's own count is compared as well as the clients' view below, so a stray
            // empty room would be noticed.
            Assert.Equal(rooms, service.Service.Stats.Rooms);
            // Fullest first: which client lands in the part-filled room depends on arrival order.
            var byRoom = clients.GroupBy(c => c.Client.CurrentRoom!.Name).OrderByDescending(g => g.Count()).ToList();
            Assert.Equal(rooms, byRoom.Count);
            // The last group is left out because it may be part filled. With 8 clients in 2 rooms
            // it must hold 4 as well, since no room takes more.
            Assert.All(byRoom.SkipLast(1), g => Assert.Equal(4, g.Count()));
            // Whoever made a room is its master and set its properties; nobody heard of a failed join.
            Assert.All(byRoom, g => Assert.Single(g, c => c.Client.IsMasterClient));
            Assert.All(clients, c => Assert.Equal(5, c.Client.CurrentRoom!.CustomProperties["a"]));
            Assert.All(clients, c => Assert.Empty(c.RandomJoinFailures));
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    [Fact]
    public void Join_or_create_skips_closed_full_and_other_version_rooms_and_is_refused_as_a_failed_join_when_no_room_may_be_made()
    {
        // The limit of 3 is used up by the closed room, the full room and the one of the other
        // version, so any further creation has to be refused.
        using var service = new TestService(o => o.MaxRooms = 3);
        using var closed = new TestClient(service.Port);
        using var full = new TestClient(service.Port);
        using var other = new TestClient(service.Port, appVersion: "test-0");
        using var late = new TestClient(service.Port);
        using var refused = new TestClient(service.Port);
        TestClient[] all = [closed, full, other, late, refused];
        foreach (var c in all) c.ConnectAndWait();
        closed.CreateRoomAndWait();
        Assert.True(closed.Client.SetRoomOpen(false));
        // Waits for the closing to come back before going on, so that the later requests meet a
        // room that is already closed.
        TestClient.PumpUntil(() => !closed.Client.CurrentRoom!.IsOpen, all);
        // With MaxPlayers 1 the creator alone fills the room.
        full.CreateRoomAndWait(new RoomOptions { MaxPlayers = 1 });
        // The closed and full rooms belong to another version and cannot take this client, so it
        // makes the third room and becomes its master.
        Assert.True(other.Client.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 4 }));
        TestClient.PumpUntil(() => other.Client.InRoom, all);
        Assert.True(other.Client.IsMasterClient);

        // Three rooms, none to join: the next request may not make a fourth.
        Assert.True(late.Client.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 4 }));
        late.PumpUntil(() => late.RandomJoinFailures.Count == 1, what: "the refusal");
        // The code is ServiceFull and not NoMatchFound: the search found nothing and the creation
        // that would have followed was refused, yet it arrives as a failed random join.
        Assert.Equal(ServiceErrorCode.ServiceFull, late.RandomJoinFailures[0].code);
        Assert.Equal(ClientState.ConnectedToMaster, late.Client.State);

        // Once a room opens up, join-or-create joins it.
        Assert.True(closed.Client.SetRoomOpen(true));
        TestClient.PumpUntil(() => closed.Client.CurrentRoom!.IsOpen, all);
        Assert.True(refused.Client.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 4 }));
        refused.PumpUntil(() => refused.Client.InRoom);
        Assert.Equal(closed.Client.CurrentRoom!.Name, refused.Client.CurrentRoom!.Name);
        // Still three, so the last client joined the reopened room and no fourth was made.
        Assert.Equal(3, service.Service.Stats.Rooms);
    }

    [Fact]
    public void Clients_of_different_versions_never_meet()
    {
        using var service = new TestService();
        using var oldOne = new TestClient(service.Port, appVersion: "game-1.5");
        using var newOne = new TestClient(service.Port, appVersion: "game-1.6");
        oldOne.ConnectAndWait();
        oldOne.CreateRoomAndWait();
        // The name is kept so that the other version can ask for this very room, which a random
        // join would never reveal.
        string oldRoom = oldOne.Client.CurrentRoom!.Name;

        newOne.ConnectAndWait();
        Assert.True(newOne.Client.JoinRandomRoom());
        newOne.PumpUntil(() => newOne.RandomJoinFailures.Count == 1, what: "no match across versions");
        Assert.True(newOne.Client.JoinRoom(oldRoom));
        newOne.PumpUntil(() => newOne.Failures.Count == 1);
        // Asking by name gives the same answer as for a room that does not exist, although the
        // room is there for its own version.
        Assert.Equal(ServiceErrorCode.RoomNotFound, newOne.Failures[0].code);

        newOne.CreateRoomAndWait();
        // A short real-time wait in which a wrong meeting could still raise one of the player
        // counts.
        TestClient.PumpFor(0.2, [oldOne, newOne]);
        Assert.NotEqual(oldRoom, newOne.Client.CurrentRoom!.Name);
        Assert.Equal(1, oldOne.Client.CurrentRoom.PlayerCount);
        Assert.Equal(1, newOne.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void The_master_leaving_passes_the_role_to_the_longest_present_player_and_the_last_one_out_removes_the_room()
    {
        using var service = new TestService();
        var clients = Enumerable.Range(0, 3).Select(_ => new TestClient(service.Port)).ToList();
        try
        {
            clients[0].ConnectAndWait();
            clients[0].CreateRoomAndWait();
            // Clients join one after the other, so the client at index i gets player number i + 1
            // and the order of succession is known.
            foreach (var c in clients.Skip(1))
            {
                c.ConnectAndWait();
                Assert.True(c.Client.JoinRandomRoom());
                c.PumpUntil(() => c.Client.InRoom);
            }
            TestClient.PumpUntil(() => clients[0].Client.CurrentRoom!.PlayerCount == 3, clients);

            Assert.True(clients[0].Client.LeaveRoom());
            // A client's own leaving is recorded as "left", another player's with a number. Both
            // remaining clients must name player 2, the longer present of the two.
            TestClient.PumpUntil(() => clients[0].Events.Contains("left") && clients[2].Events.Contains("master:2") && clients[1].Events.Contains("master:2"), clients, what: "the hand-over");
            Assert.True(clients[1].Client.IsMasterClient);
            Assert.False(clients[2].Client.IsMasterClient);
            Assert.Equal(ClientState.ConnectedToMaster, clients[0].Client.State);
            Assert.Contains("left:1", clients[2].Events);

            // This time the master disconnects instead of leaving the room, and the role has to
            // pass on all the same.
            clients[1].Client.Disconnect();
            TestClient.PumpUntil(() => clients[2].Client.IsMasterClient, clients, what: "the second hand-over");
            Assert.Equal(1, clients[2].Client.CurrentRoom!.PlayerCount);
            Assert.Equal([DisconnectCause.ClientDisconnect], clients[1].Disconnects);

            clients[2].Client.LeaveRoom();
            // The last player has left, and the wait reads the service's count because no client
            // is left inside to tell.
            TestClient.PumpUntil(() => service.Service.Stats.Rooms == 0, clients, what: "the empty room to go");

            // A new room numbers its players from 1 again.
            clients[0].CreateRoomAndWait();
            Assert.Equal(1, clients[0].Client.LocalPlayer.ActorNumber);
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    [Fact]
    public void Player_numbers_are_not_handed_out_twice_in_a_room()
    {
        using var service = new TestService();
        using var a = new TestClient(service.Port);
        using var b = new TestClient(service.Port);
        a.ConnectAndWait();
        a.CreateRoomAndWait();
        b.ConnectAndWait();
        b.Client.JoinRandomRoom();
        b.PumpUntil(() => b.Client.InRoom);
        Assert.Equal(2, b.Client.LocalPlayer.ActorNumber);
        b.Client.LeaveRoom();
        // The client must be back on the master before it can ask again; a join sent while still
        // in the room would not be accepted.
        b.PumpUntil(() => b.Client.State == ClientState.ConnectedToMaster);
        b.Client.JoinRandomRoom();
        b.PumpUntil(() => b.Client.InRoom);
        // Number 2 is not reused while the room lives on, so the same client returns as 3 and
        // messages or objects tied to 2 cannot be mistaken for its own.
        Assert.Equal(3, b.Client.LocalPlayer.ActorNumber);
        // The other player's list must show 1 and 3, with the departed 2 gone.
        TestClient.PumpUntil(() => a.Client.CurrentRoom!.Players.Keys.Order().SequenceEqual([1, 3]), [a, b]);
    }

    [Fact]
    public void Relayed_messages_carry_the_real_sender_and_reach_others_or_one_player()
    {
        using var service = new TestService();
        var clients = Enumerable.Range(0, 3).Select(_ => new TestClient(service.Port)).ToList();
        try
        {
            clients[0].ConnectAndWait();
            clients[0].CreateRoomAndWait();
            foreach (var c in clients.Skip(1))
            {
                c.ConnectAndWait();
                c.Client.JoinRandomRoom();
                c.PumpUntil(() => c.Client.InRoom);
            }
            TestClient.PumpUntil(() => clients.All(c => c.Client.CurrentRoom!.PlayerCount == 3), clients);

            Assert.True(clients[1].Client.SendToOthers([1, 2, 3], reliable: true));
            Assert.True(clients[1].Client.SendToOthers([9], reliable: false));
            Assert.True(clients[2].Client.SendTo(1, [42], reliable: true));
            // The first client gets both broadcasts and the direct message, which makes 3; the
            // third gets only the broadcasts, which makes 2.
            TestClient.PumpUntil(() => clients[0].Messages.Count == 3 && clients[2].Messages.Count == 2, clients, what: "the messages");

            Assert.Empty(clients[1].Messages);
            // Looks the messages up by content and not by position, since reliable and unreliable
            // ones need not arrive in the order they were sent.
            Assert.Contains(clients[0].Messages, m => m.sender == 2 && m.payload.SequenceEqual(new byte[] { 1, 2, 3 }) && m.reliable);
            Assert.Contains(clients[0].Messages, m => m.sender == 2 && m.payload.SequenceEqual(new byte[] { 9 }) && !m.reliable);
            Assert.Contains(clients[0].Messages, m => m.sender == 3 && m.payload.SequenceEqual(new byte[] { 42 }));
            Assert.DoesNotContain(clients[2].Messages, m => m.sender == 3);

            // No player 7 exists, but the client accepts the request and the refusal comes back
            // from the service.
            Assert.True(clients[0].Client.SendTo(7, [1], reliable: true));
            clients[0].PumpUntil(() => clients[0].Failures.Count == 1);
            Assert.Equal((OpCode.Relay, ServiceErrorCode.PlayerNotFound), clients[0].Failures[0]);
            // One byte over the limit is refused by the client itself, so false is returned and
            // nothing has to be awaited.
            Assert.False(clients[0].Client.SendToOthers(new byte[WireLimits.MaxRelayPayloadBytes + 1], reliable: true));
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    [Fact]
    public void Player_properties_are_the_senders_own_and_reach_the_whole_room()
    {
        using var service = new TestService();
        using var a = new TestClient(service.Port);
        using var b = new TestClient(service.Port);
        NetworkPlayer? changedOnB = null;
        // Attached before anything is set, and it keeps the player of the latest change for the
        // identity check at the end.
        b.Client.PlayerPropertiesChanged += (p, _) => changedOnB = p;
        a.ConnectAndWait();
        Assert.True(a.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["a"] = "NZ" }));
        // A property set outside a room is awaited on the client itself. It then travels with the
        // player, so someone who joins later already finds it.
        a.PumpUntil(() => a.Client.LocalPlayer.CustomProperties.ContainsKey("a"), what: "the property outside a room");
        a.CreateRoomAndWait();
        b.ConnectAndWait();
        b.Client.JoinRandomRoom();
        b.PumpUntil(() => b.Client.InRoom);
        Assert.Equal("NZ", b.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties["a"]);

        Assert.True(b.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["b"] = true }));
        // The player may not be in the list yet, so the lookup can give null; comparing with true
        // treats that as not arrived.
        TestClient.PumpUntil(() => a.Client.CurrentRoom?.GetPlayer(2)?.CustomProperties.ContainsKey("b") == true && changedOnB != null, [a, b]);
        // The event must hand over the same object as LocalPlayer and not a second copy of the
        // player.
        Assert.Same(b.Client.LocalPlayer, changedOnB);
        Assert.False(a.Client.LocalPlayer.CustomProperties.ContainsKey("b"));
    }

    [Fact]
    public void Out_of_order_operations_are_refused_by_the_client_before_sending()
    {
        using var service = new TestService();
        using var c = new TestClient(service.Port);
        // Not yet connected, so neither a join nor a room change is accepted.
        Assert.False(c.Client.JoinRandomRoom());
        Assert.False(c.Client.SetRoomProperties(new Dictionary<string, object?> { ["a"] = 1 }));
        c.ConnectAndWait();
        // Now the client is connected but in no room: connecting again, leaving and sending to
        // others all lack the state they need.
        Assert.False(c.Client.Connect());
        Assert.False(c.Client.LeaveRoom());
        Assert.False(c.Client.SendToOthers([1], reliable: true));
        Assert.False(c.Client.CreateRoom(new RoomOptions { CustomRoomProperties = { ["bad"] = 1.5 } }));
        // The refused calls return false and leave the connection standing.
        Assert.True(c.Client.IsConnected);
    }
}
