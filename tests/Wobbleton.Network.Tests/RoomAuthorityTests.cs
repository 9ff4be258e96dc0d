/*
 * Checks which room changes the service accepts, from whom and with which values, using bare
 * clients against a service of the test's own. A request's immediate result says only that it was
 * sent; the refusal comes back later and lands in the client's Failures list. Each test therefore
 * pumps until it arrives, then checks that the room is unchanged or was never made.
 */
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

/// <summary>The properties that run a match are the room master's, and only valid values are taken, at creation too.</summary>
public class RoomAuthorityTests
{
    /// <summary>
    /// The rows for "other" are refused because of the sender: the master may set b to 1, as the
    /// end of the test shows. The rows for "master" are refused because of the value, and 1.0f
    /// shows that the type counts, not just the number. When the open flag is set, key and value
    /// are not used.
    /// </summary>
    public static TheoryData<string, bool, string, object?> Changes => new()
    {
        // who, sets the open flag, key, value
        { "other", false, "b", 1 },
        { "other", false, "a", 3 },
        { "other", true, "", null },
        { "master", false, "a", 99 },
        { "master", false, "a", 0 },
        { "master", false, "a", "Battle1" },
        { "master", false, "b", 2 },
        { "master", false, "b", 1.0f },
        { "master", false, "b", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_by_another_player_or_to_a_bad_value_is_refused_and_changes_nothing(string who, bool setsOpen, string key, object? value)
    {
        using var service = new TestService();
        using var master = new TestClient(service.Port);
        using var other = new TestClient(service.Port);
        TestClient[] all = [master, other];
        master.ConnectAndWait();
        master.CreateRoomAndWait(new RoomOptions { MaxPlayers = 4, CustomRoomProperties = { ["a"] = 5, ["b"] = 0 } });
        other.ConnectAndWait();
        Assert.True(other.Client.JoinRoom(master.Client.CurrentRoom!.Name));
        TestClient.PumpUntil(() => other.Client.InRoom, all);

        var sender = who == "master" ? master : other;
        Assert.True(setsOpen
            ? sender.Client.SetRoomOpen(false)
            : sender.Client.SetRoomProperties(new Dictionary<string, object?> { [key] = value }));
        sender.PumpUntil(() => sender.Failures.Count == 1, what: "the refusal");
        Assert.Equal(ServiceErrorCode.NotAllowed, sender.Failures[0].code);
        // Time for a change that was wrongly passed on to reach either client.
        TestClient.PumpFor(0.2, all);
        foreach (var c in all)
        {
            Assert.Empty(c.RoomChanges);
            Assert.Equal(5, c.Client.CurrentRoom!.CustomProperties["a"]);
            Assert.Equal(0, c.Client.CurrentRoom.CustomProperties["b"]);
            Assert.True(c.Client.CurrentRoom.IsOpen);
        }
        // Counted once, so the refusal was the service's own decision.
        Assert.Equal(1, service.Service.Stats.RefusedOperations);

        // The master's own valid start goes through; any other key stays free for everyone.
        Assert.True(master.Client.SetRoomProperties(new Dictionary<string, object?> { ["b"] = 1 }));
        Assert.True(other.Client.SetRoomProperties(new Dictionary<string, object?> { ["note"] = "hi" }));
        // Both clients had no changes so far, so 2 means that each saw both, its own included.
        TestClient.PumpUntil(() => all.All(c => c.RoomChanges.Count == 2), all, what: "the allowed changes");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_room_cannot_be_created_on_a_map_that_does_not_exist(int map)
    {
        using var service = new TestService();
        using var c = new TestClient(service.Port);
        c.ConnectAndWait();
        // b has the same 0 that is accepted at creation in the test above, which leaves a as the
        // reason for the refusal.
        Assert.True(c.Client.CreateRoom(new RoomOptions { CustomRoomProperties = { ["a"] = map, ["b"] = 0 } }));
        c.PumpUntil(() => c.Failures.Count == 1, what: "the refusal");
        Assert.Equal((OpCode.CreateRoom, ServiceErrorCode.NotAllowed), c.Failures[0]);
        // The client is back where it can create or join another room, and no half-made room
        // remains on the service.
        Assert.Equal(ClientState.ConnectedToMaster, c.Client.State);
        Assert.Equal(0, service.Service.Stats.Rooms);
    }
}
