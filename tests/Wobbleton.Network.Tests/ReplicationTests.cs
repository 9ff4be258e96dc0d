/*
 * Checks object replication end to end: peers meet in a room of a test service, one makes or
 * changes an object, and the test runs frames until the others show the result. The test framework
 * builds a new instance of the class for each test, so the service and the lists of peers and
 * intruders start fresh, and Dispose closes them. CopyOf links an original to its counterpart on
 * another peer by view id. Where something must not happen, a test runs for a fixed time and then
 * checks. The byte-array helpers at the end build raw messages by hand, so that a bare client can
 * send what the normal calls would not.
 */
using System.Buffers.Binary;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Network.Tests;

/// <summary>Network instantiation, destruction, remote calls and per-tick state between peers, over real sockets.</summary>
public class ReplicationTests : IDisposable
{
    readonly TestService service = new();
    readonly List<ReplicationPeer> peers = new();
    readonly List<TestClient> intruders = new();

    /// <summary>
    /// Clients and peers go before the service they are connected to.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in intruders) c.Dispose();
        foreach (var p in peers) p.Dispose();
        service.Dispose();
    }

    /// <summary>
    /// Returns the shared peers field itself. Tests write (Room(2)[0], peers[1]), which works
    /// because tuple elements are evaluated from left to right: the list is filled before peers[1]
    /// is read.
    /// </summary>
    List<ReplicationPeer> Room(int count)
    {
        for (int i = 0; i < count; i++) peers.Add(new ReplicationPeer(service.Port));
        ReplicationPeer.MeetInRoom(peers);
        return peers;
    }

    /// <summary>
    /// Gives null until the object has arrived at that peer, so tests use it both as a wait
    /// condition and to reach the copy.
    /// </summary>
    static ReplicationProbe? CopyOf(ReplicationPeer at, GameObject original)
    {
        int id = original.GetComponent<NetworkView>()!.ViewId;
        return at.Replication.Find(id)?.GetComponent<ReplicationProbe>();
    }

    [Fact]
    public void Objects_made_by_two_peers_appear_on_both_with_their_owner_data_and_one_notice()
    {
        var (a, b) = (Room(2)[0], peers[1]);
        var fromA = a.Instantiate(ReplicationProbe.Path, new Vector3(1, 2, 3), "Ann", "de", 7);
        var fromB = b.Instantiate(ReplicationProbe.Path, new Vector3(-4, 0, 5), "Bob", "fr", 12);
        // Two on each peer means its own object plus one copy of the other's.
        ReplicationPeer.RunUntil(() => a.Find<ReplicationProbe>().Count == 2 && b.Find<ReplicationProbe>().Count == 2, peers, "both objects on both peers");

        foreach (var (original, owner) in new[] { (fromA, a), (fromB, b) })
        {
            var mine = original.GetComponent<ReplicationProbe>()!;
            // The maker's own object gets the notice as well, once, just like the copy.
            Assert.Equal(1, mine.notices);
            Assert.True(mine.view!.IsMine);
            Assert.Equal(owner.Number, mine.view.OwnerActorNumber);
            var other = owner == a ? b : a;
            var copy = CopyOf(other, original)!;
            Assert.Equal(1, copy.notices);
            Assert.False(copy.view!.IsMine);
            Assert.Equal(owner.Number, copy.view.OwnerActorNumber);
            Assert.Equal(mine.view.InstantiationData, copy.view.InstantiationData);
            Assert.Equal(original.Transform.Position, copy.Transform.Position);
            Assert.Equal(ReplicationProbe.Path, copy.view.PrefabPath);
        }
        // Compares with literals, so the data must keep its order and its types: 7 has to arrive
        // as an integer, not as text.
        Assert.Equal(["Ann", "de", 7], CopyOf(b, fromA)!.view!.InstantiationData);
    }

    [Fact]
    public void A_player_who_joins_later_gets_the_objects_that_exist_where_they_are_now()
    {
        var (a, b) = (Room(2)[0], peers[1]);
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero, "Ann");
        var fromB = b.Instantiate(ReplicationProbe.Path, Vector3.One, "Bob");
        ReplicationPeer.RunUntil(() => CopyOf(a, fromB) != null && CopyOf(b, fromA) != null, peers, "the first copies");
        // Moved after the others have their copies, so the creation position (0, 0, 0) and the
        // current one differ, and the late player's copy shows which of them was sent.
        fromA.Transform.Position = new Vector3(9, 0, 9);

        var late = new ReplicationPeer(service.Port);
        // Added before joining, because Join frames only the peers in the list, and so that
        // Dispose covers it too.
        peers.Add(late);
        ReplicationPeer.Join(late, a.Client.CurrentRoom!.Name, peers);
        ReplicationPeer.RunUntil(() => CopyOf(late, fromA) != null && CopyOf(late, fromB) != null, peers, "the late player's copies");

        Assert.Equal(new Vector3(9, 0, 9), CopyOf(late, fromA)!.Transform.Position);
        Assert.Equal(["Bob"], CopyOf(late, fromB)!.view!.InstantiationData);
        // Extra time in which a second delivery of the same objects would show up as a count above
        // 2.
        ReplicationPeer.RunFor(0.3, peers);
        Assert.Equal(2, late.Find<ReplicationProbe>().Count);
        Assert.Equal(2, a.Find<ReplicationProbe>().Count);
    }

    [Fact]
    public void A_remote_call_reaches_the_copy_with_its_arguments_and_its_sender()
    {
        var (a, b, c) = (Room(3)[0], peers[1], peers[2]);
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA) != null && CopyOf(c, fromA) != null, peers, "the copies");
        var view = fromA.GetComponent<NetworkView>()!;

        Assert.True(view.RPC("PunRpc_Set", CallTarget.Others, 42));
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)!.calledWith == 42 && CopyOf(c, fromA)!.calledWith == 42, peers, "the call on both copies");
        Assert.Equal(a.Number, CopyOf(b, fromA)!.lastSender);
        // Others leaves out the caller, so the original still has its initial 0.
        Assert.Equal(0, fromA.GetComponent<ReplicationProbe>()!.calledWith);

        // To one player: only that one; an optional argument left out takes its default.
        Assert.True(view.RPC("PunRpc_Flag", CallTarget.Player(c.Number), true));
        ReplicationPeer.RunUntil(() => CopyOf(c, fromA)!.flag, peers, "the call to one player");
        Assert.Equal("none", CopyOf(c, fromA)!.text);
        // Nothing signals that a call did not arrive, so b gets time to receive a stray one before
        // its flag is checked.
        ReplicationPeer.RunFor(0.2, peers);
        Assert.False(CopyOf(b, fromA)!.flag);

        // A call from a copy's view reaches the owner, who learns who sent it.
        var copyView = CopyOf(b, fromA)!.view!;
        Assert.True(copyView.RPC("PunRpc_Set", CallTarget.Player(a.Number), 5));
        ReplicationPeer.RunUntil(() => fromA.GetComponent<ReplicationProbe>()!.calledWith == 5, peers, "the call to the owner");
        Assert.Equal(b.Number, fromA.GetComponent<ReplicationProbe>()!.lastSender);
    }

    [Fact]
    public void Unknown_names_wrong_arguments_throwing_handlers_and_ordinary_methods_are_logged_and_dropped()
    {
        using var expected = LogExpect.Errors("probe handler throws");
        var (a, b) = (Room(2)[0], peers[1]);
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA) != null, peers, "the copy");
        var view = fromA.GetComponent<NetworkView>()!;
        // The log is shared by all peers in the process, so these collectors see a line whichever
        // side writes it. They must exist before the calls are made.
        using var unknown = new LogLines("PunRpc_Nowhere");
        using var wrong = new LogLines("takes (String)");
        using var thrown = new LogLines("probe handler throws");

        // True means only that the call was accepted for sending. An unknown name, a wrong
        // argument type and a throwing handler pass at the sender and come to light at the
        // receiver.
        Assert.True(view.RPC("PunRpc_Nowhere", CallTarget.Others));
        Assert.True(view.RPC("PunRpc_Set", CallTarget.Others, "not a number"));
        Assert.True(view.RPC("PunRpc_Throw", CallTarget.Others));
        // These three are turned down at the sender: Reset lacks a callable prefix, a plain object
        // is not a value that can be sent, and 0 is not accepted as a target player.
        Assert.False(view.RPC("Reset", CallTarget.Others));
        Assert.False(view.RPC("PunRpc_Set", CallTarget.Others, new object()));
        Assert.False(view.RPC("PunRpc_Set", CallTarget.Player(0), 1));
        // Sent last, so its arrival on the copy shows that the bad calls before it neither stopped
        // b from handling messages nor, as checked below, put it out of the room.
        Assert.True(view.RPC("PunRpc_Set", CallTarget.Others, 3));
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)!.calledWith == 3, peers, "the good call after the bad ones");

        Assert.NotEmpty(unknown.Lines);
        Assert.NotEmpty(wrong.Lines);
        Assert.NotEmpty(thrown.Lines);
        Assert.True(b.Client.InRoom);
    }

    [Fact]
    public void The_owners_state_reaches_the_copies_every_tick_and_only_the_newest_counts()
    {
        var (a, b) = (Room(2)[0], peers[1]);
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA) != null, peers, "the copy");
        var probe = fromA.GetComponent<ReplicationProbe>()!;
        // The probe was never added by hand: the view lists it as observed after instantiation,
        // and that is what gets its Write and Read called.
        Assert.Equal([probe], probe.view!.Observed);

        probe.value = 17;
        probe.spot = new Vector3(1.5f, -2f, 3.25f);
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)!.value == 17, peers, "the state");
        // Needs no wait of its own: spot is read in the same Read call as value, straight after
        // it.
        Assert.Equal(new Vector3(1.5f, -2f, 3.25f), CopyOf(b, fromA)!.spot);

        probe.value = 18;
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)!.value == 18, peers, "the next state");
        // The copy's own change is overwritten by the owner's next tick, never sent back.
        CopyOf(b, fromA)!.value = 99;
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)!.value == 18, peers, "the owner's state again");
        Assert.Equal(18, probe.value);
    }

    [Fact]
    public void Only_the_owner_may_destroy_and_a_destroy_removes_the_object_everywhere()
    {
        var (a, b) = (Room(2)[0], peers[1]);
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA) != null, peers, "the copy");
        using var refused = new LogLines("Network destroy of");

        var copy = CopyOf(b, fromA)!;
        // The static Destroy acts for the current world, so this makes b the one who asks, on an
        // object that a owns.
        b.World.MakeCurrent();
        NetworkObjects.Destroy(copy.GameObject);
        ReplicationPeer.RunFor(0.3, peers);
        Assert.NotEmpty(refused.Lines);
        Assert.False(copy.GameObject.IsDestroyed);
        Assert.False(fromA.IsDestroyed);

        a.World.MakeCurrent();
        NetworkObjects.Destroy(fromA);
        ReplicationPeer.RunUntil(() => copy.GameObject.IsDestroyed && fromA.IsDestroyed, peers, "the destroy on both peers");
        Assert.Empty(b.Find<ReplicationProbe>());
        // The view's registration must go along with the object, or its id would still be found on
        // b.
        Assert.Equal(0, b.Replication.ViewCount);
    }

    [Fact]
    public void A_peer_cannot_destroy_create_in_the_name_of_or_send_state_for_another_players_object()
    {
        var (a, b) = (Room(2)[0], peers[1]);
        // A client without a game world, so nothing on its side filters what it sends. It uses the
        // peers' app version and joins their room as an ordinary third player.
        var intruder = new TestClient(service.Port, "replication-test");
        intruders.Add(intruder);
        intruder.ConnectAndWait();
        Assert.True(intruder.Client.JoinRoom(a.Client.CurrentRoom!.Name));
        ReplicationPeer.RunUntil(() => intruder.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 3 && b.Client.CurrentRoom!.PlayerCount == 3,
            peers, "the intruder in the room", clients: intruders);

        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        fromA.GetComponent<ReplicationProbe>()!.value = 1;
        // Waits for value 1 and not just for the copy, so that a forged state would be a visible
        // change.
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)?.value == 1, peers, "the copy with its first state");
        int viewId = fromA.GetComponent<NetworkView>()!.ViewId;
        long droppedBefore = b.Replication.DroppedMessages;

        intruder.Client.SendToOthers(Destroy(viewId), reliable: true);
        // int.MaxValue is the largest sequence the field can hold, so no state from the owner can
        // have carried a greater one.
        intruder.Client.SendToOthers(State(sequence: int.MaxValue, viewId, value: 666), reliable: false);
        // An object in the owner's name: its view id lies in player a's range.
        intruder.Client.SendToOthers(Instantiate(viewId + 1, ReplicationProbe.Path), reliable: true);
        // The first byte is the kind of message; 99 is none of the kinds 1 to 4 that the helpers
        // below build.
        intruder.Client.SendToOthers([99, 1, 2, 3], reliable: true);
        // This id lies in the intruder's own range, so ownership is no ground for refusal and the
        // unregistered path has to be.
        intruder.Client.SendToOthers(Instantiate(intruder.Client.LocalPlayer.ActorNumber * ReplicationLimits.ViewIdsPerPlayer + 1, "../../etc/passwd"), reliable: true);
        intruder.Client.SendToOthers(Call(viewId, "Reset"), reliable: true);
        // Six messages were sent, and each must be counted as dropped on both peers. Anyone adding
        // a forged message here must raise both sixes.
        ReplicationPeer.RunUntil(() => b.Replication.DroppedMessages >= droppedBefore + 6 && a.Replication.DroppedMessages >= 6,
            peers, "the forged messages to be dropped", clients: intruders);
        ReplicationPeer.RunFor(0.3, peers, intruders);

        Assert.False(fromA.IsDestroyed);
        Assert.False(CopyOf(b, fromA)!.GameObject.IsDestroyed);
        Assert.Equal(1, CopyOf(b, fromA)!.value);
        Assert.Equal(1, fromA.GetComponent<ReplicationProbe>()!.value);
        // A second probe here would mean that the forged creation in a's name had worked.
        Assert.Single(b.Find<ReplicationProbe>());
        Assert.Single(a.Find<ReplicationProbe>());
        // Reset would have set -1; the copy must still hold its initial 0.
        Assert.NotEqual(-1, CopyOf(b, fromA)!.calledWith);
    }

    [Fact]
    public void The_objects_of_a_player_who_leaves_disappear_and_leaving_removes_every_copy()
    {
        var (a, b, c) = (Room(3)[0], peers[1], peers[2]);
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        var fromB = b.Instantiate(ReplicationProbe.Path, Vector3.One);
        var fromB2 = b.Instantiate(ReplicationProbe.Path, Vector3.UnitX);
        ReplicationPeer.RunUntil(() => peers.All(p => p.Find<ReplicationProbe>().Count == 3), peers, "three objects everywhere");

        b.Client.Disconnect();
        // Each peer goes from three objects to one, as b owned two of them.
        ReplicationPeer.RunUntil(() => a.Find<ReplicationProbe>().Count == 1 && c.Find<ReplicationProbe>().Count == 1, peers, "b's objects to go");
        Assert.NotNull(CopyOf(c, fromA));
        // The leaver keeps its own objects, now plain local ones, and loses its copies.
        Assert.False(fromB.IsDestroyed || fromB2.IsDestroyed);
        // The two it made itself; the copy of a's object is gone.
        Assert.Equal(2, b.Find<ReplicationProbe>().Count);
        Assert.False(fromB.GetComponent<NetworkView>()!.IsNetworked);

        Assert.True(c.Client.LeaveRoom());
        ReplicationPeer.RunUntil(() => c.Find<ReplicationProbe>().Count == 0, peers, "c's copies to go");
    }

    [Fact]
    public void Messages_that_arrive_while_a_scene_loads_are_handled_in_the_new_scene()
    {
        var scenes = new Wobbleton.Engine.Scenes.SceneRegistry();
        // The factory runs when the scene loads, not here.
        scenes.Register("Next", () => new GameObject("Floor of the next scene"));
        peers.Add(new ReplicationPeer(service.Port));
        peers.Add(new ReplicationPeer(service.Port, scenes));
        ReplicationPeer.MeetInRoom(peers);
        var (a, b) = (peers[0], peers[1]);

        b.World.MakeCurrent();
        // Only requests the load, which waits for b's next frame; IsLoading is still true further
        // down.
        b.World.Scenes.LoadScene("Next");
        var fromA = a.Instantiate(ReplicationProbe.Path, Vector3.Zero);
        fromA.GetComponent<NetworkView>()!.RPC("PunRpc_Set", CallTarget.Others, 8);
        // Only a's frames run, so b's client hears nothing until b's own frame: the load and the messages meet there.
        ReplicationPeer.RunFor(0.2, [a]);
        // Receives the waiting messages without running a world frame, so they arrive in the
        // middle of the load. They must be held back, hence no copy yet.
        b.Client.Service();
        Assert.True(b.World.Scenes.IsLoading);
        Assert.Null(CopyOf(b, fromA));

        // The value 8 shows that the remote call was kept too, and handled after the creation it
        // depends on.
        ReplicationPeer.RunUntil(() => CopyOf(b, fromA)?.calledWith == 8, peers, "the copy in the new scene");
        Assert.Equal("Next", b.World.Scenes.ActiveSceneName);
        Assert.Equal("Next", CopyOf(b, fromA)!.GameObject.SceneName);
    }

    /// <summary>
    /// Offline, instantiation still gives a usable object with its notice, but it has no network
    /// identity and RPC returns false. Data that could not be sent is refused here as well, giving
    /// null and a logged error. The expected text contains the probe's path, so it must follow any
    /// change to ReplicationProbe.Path.
    /// </summary>
    [Fact]
    public void Outside_a_room_objects_are_made_locally_as_mine_and_calls_go_nowhere()
    {
        using var expected = LogExpect.Errors("Network instantiation of 'Tests/Replication/Probe' failed");
        using var world = new GameWorld();
        ReplicationProbe.Register();
        var obj = NetworkObjects.Instantiate(ReplicationProbe.Path, Vector3.UnitY, Quaternion.Identity, 0, ["x", 1, 2.5f, true, null])!;
        var probe = obj.GetComponent<ReplicationProbe>()!;
        Assert.Equal(1, probe.notices);
        Assert.True(probe.view!.IsMine);
        Assert.Equal(NetworkObjects.OfflineActorNumber, probe.view.OwnerActorNumber);
        Assert.False(probe.view.IsNetworked);
        Assert.False(probe.view.RPC("PunRpc_Set", CallTarget.Others, 1));
        Assert.Null(NetworkObjects.Instantiate(ReplicationProbe.Path, Vector3.Zero, Quaternion.Identity, 0, [new object()]));
        NetworkObjects.Destroy(obj);
        // The destroy is checked after a frame has run, not directly after the call.
        world.RunFrame(1f / 60);
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Five bytes: the kind 2, then the view id as a little-endian integer.
    /// </summary>
    static byte[] Destroy(int viewId)
    {
        var b = new byte[5];
        b[0] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), viewId);
        return b;
    }

    /// <summary>
    /// 31 bytes: kind at 0, sequence at 1, a float at 5, view id at 9, payload length at 13 and the
    /// payload from 15. The payload has the probe's own layout of 16 bytes: the value, then 12
    /// bytes left at zero for the spot.
    /// </summary>
    static byte[] State(int sequence, int viewId, int value)
    {
        var b = new byte[1 + 4 + 4 + 4 + 2 + 16];
        b[0] = 4;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), sequence);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(5), 1f);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(9), viewId);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(13), 16);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(15), value);
        return b;
    }

    /// <summary>
    /// The name's length is counted in UTF-8 bytes and stands before it. For "Reset" that is 5,
    /// giving 13 bytes: the name fills 7 to 11 and the last byte stays 0.
    /// </summary>
    static byte[] Call(int viewId, string method)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(method);
        var b = new byte[1 + 4 + 2 + text.Length + 1];
        b[0] = 3;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), viewId);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(5), (ushort)text.Length);
        text.CopyTo(b, 7);
        return b;
    }

    /// <summary>
    /// For the probe's path of 23 bytes the array has 60: kind at 0, id at 1, length at 5, path at
    /// 7 to 29, a zero at 30, then 28 bytes for seven floats (three of position, four of rotation)
    /// from 31, and a last zero. The rotation's w falls at 31 + 24 = 55; setting it to 1 gives the
    /// identity rotation instead of an all-zero one.
    /// </summary>
    static byte[] Instantiate(int viewId, string path)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(path);
        var b = new byte[1 + 4 + 2 + text.Length + 1 + 28 + 1];
        int at = 0;
        b[at++] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), viewId); at += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), (ushort)text.Length); at += 2;
        text.CopyTo(b, at); at += text.Length;
        b[at++] = 0;
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at + 24), 1f); // w of the rotation; position and x, y, z stay 0
        return b;
    }
}
