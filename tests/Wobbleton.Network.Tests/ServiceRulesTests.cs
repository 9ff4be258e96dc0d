/*
 * Runs a real room service on loopback and checks how it answers clients that break its rules, and
 * what a client sees when the service is gone. Ordinary players are TestClient objects, while
 * RawPeer sends hand-made wire messages that a NetworkClient would not produce. Each test starts
 * its own service, brings the peers to a known state, provokes one kind of trouble and then pumps
 * until the answer arrives. The checks cover both sides: the cause or error code the peer is told,
 * and the service's own counters or the state left with the other players.
 */
using LiteNetLib;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

/// <summary>What the service does with clients that do not follow the rules, and when it goes away.</summary>
public class ServiceRulesTests
{
    /// <summary>
    /// Reads the fields in wire order: refused operation as a byte, error code as 16 bits, then a
    /// text that is skipped but must still be read. Without that last read IsComplete would not
    /// hold, so the check also pins the message's length.
    /// </summary>
    static (OpCode op, ServiceErrorCode code) ReadFailure(byte[] message)
    {
        Assert.True(WireReader.TryOpen(message, out var op, out var body));
        Assert.Equal(OpCode.OperationFailed, op);
        var failed = (OpCode)body.ReadByte();
        var code = (ServiceErrorCode)body.ReadInt16();
        body.ReadString(WireLimits.MaxMessageTextBytes);
        Assert.True(body.IsComplete);
        return (failed, code);
    }

    /// <summary>
    /// With a goodbye the client learns at once that the server closed; without one it only notices
    /// the silence and reports a time-out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_whose_service_disappears_reports_the_disconnect(bool serviceSaysGoodbye)
    {
        var service = new TestService();
        // The short time-out lets the silent case end well inside the 5 seconds waited below.
        using var c = new TestClient(service.Port, configure: s => s.DisconnectTimeoutMs = 800);
        c.ConnectAndWait();
        c.CreateRoomAndWait();

        service.Service.Stop(notifyPeers: serviceSaysGoodbye);
        c.PumpUntil(() => c.Disconnects.Count == 1, timeoutSeconds: 5, what: "the disconnect");

        // The client must also have dropped its room and gone back to Disconnected, whichever way
        // the service went.
        Assert.Equal(serviceSaysGoodbye ? DisconnectCause.ServerClosed : DisconnectCause.Timeout, c.Disconnects[0]);
        Assert.False(c.Client.IsConnected);
        Assert.Null(c.Client.CurrentRoom);
        Assert.Equal(ClientState.Disconnected, c.Client.State);
    }

    [Fact]
    public void Connecting_where_no_service_listens_fails_and_a_later_connect_works()
    {
        int port;
        // The probe service is disposed as soon as its port is read, which leaves a port number
        // where nothing listens any more.
        using (var probe = new TestService()) port = probe.Port;
        using var c = new TestClient(port, configure: s => s.ConnectTimeoutMs = 500);
        // True only says that the attempt began. The failure comes later, as a Disconnected
        // notification carrying ConnectFailed.
        Assert.True(c.Client.Connect());
        c.PumpUntil(() => c.Disconnects.Count == 1, what: "the failed connect");
        Assert.Equal(DisconnectCause.ConnectFailed, c.Disconnects[0]);

        using var service = new TestService();
        // The new service has a port of its own, so the same client is pointed at it before it
        // connects again.
        c.Client.Configure(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = service.Port, AppVersion = "test-1" });
        c.ConnectAndWait();
    }

    [Fact]
    public void Operations_out_of_order_get_an_error_answer()
    {
        using var service = new TestService();
        using var raw = new RawPeer(service.Port);
        raw.PollUntil(() => raw.IsConnected);

        // The transport is connected but no Connect message with a version has been sent yet, so
        // even a well-formed join is too early.
        raw.Send(w => WireMessages.JoinRandomRoom(w, 0, new Dictionary<string, object?>()));
        Assert.Equal((OpCode.JoinRandomRoom, ServiceErrorCode.OutOfOrder), ReadFailure(raw.WaitFor(OpCode.OperationFailed)));

        raw.Send(w => WireMessages.Connect(w, "test-1"));
        raw.WaitFor(OpCode.ConnectedToMaster);
        raw.Send(w => WireMessages.Connect(w, "test-1"));
        // The number passed to WaitFor goes up by one with each refusal, so that each check reads
        // its own answer and not an earlier one. A refusal added in between shifts the numbers
        // after it.
        Assert.Equal((OpCode.Connect, ServiceErrorCode.OutOfOrder), ReadFailure(raw.WaitFor(OpCode.OperationFailed, 2)));
        raw.Send(w => WireMessages.LeaveRoom(w));
        Assert.Equal((OpCode.LeaveRoom, ServiceErrorCode.OutOfOrder), ReadFailure(raw.WaitFor(OpCode.OperationFailed, 3)));
        raw.Send(w => WireMessages.SetRoomProperties(w, RoomFlags.None, new Dictionary<string, object?> { ["a"] = 1 }));
        Assert.Equal((OpCode.SetRoomProperties, ServiceErrorCode.OutOfOrder), ReadFailure(raw.WaitFor(OpCode.OperationFailed, 4)));

        // Once the peer is in a room the rule turns round: joining another is now what comes out
        // of order.
        raw.Send(w => WireMessages.CreateRoom(w, 4, RoomFlags.Open | RoomFlags.Visible, new Dictionary<string, object?>()));
        raw.WaitFor(OpCode.JoinedRoom);
        raw.Send(w => WireMessages.JoinRandomRoom(w, 0, new Dictionary<string, object?>()));
        Assert.Equal((OpCode.JoinRandomRoom, ServiceErrorCode.OutOfOrder), ReadFailure(raw.WaitFor(OpCode.OperationFailed, 5)));
        // Five refusals in a row have not cost the peer its connection.
        Assert.True(raw.IsConnected);
    }

    [Fact]
    public void A_client_cannot_pose_as_another_peer_or_the_service()
    {
        using var service = new TestService();
        using var victim = new TestClient(service.Port);
        victim.ConnectAndWait();
        victim.CreateRoomAndWait();
        using var raw = new RawPeer(service.Port);
        raw.Handshake();
        // The victim made the room and so is actor 1 and master; the raw peer joins second and is
        // actor 2. The numbers in the messages below rest on this order.
        raw.Send(w => WireMessages.JoinRoom(w, victim.Client.CurrentRoom!.Name));
        raw.WaitFor(OpCode.JoinedRoom);
        victim.PumpUntil(() => victim.Client.CurrentRoom!.PlayerCount == 2);

        // The counter runs for the whole life of the service, so only the growth from here on is
        // compared.
        long malformedBefore = service.Service.Stats.Malformed;
        // Notifications sent to the service are not operations: dropped, never passed on.
        raw.Send(w => WireMessages.RelayReceived(w, 1, [6, 6, 6]));
        raw.Send(w => WireMessages.PlayerPropertiesChanged(w, 1, new Dictionary<string, object?> { ["a"] = "forged" }));
        // Passed on, this would make actor 2 the master in the victim's eyes, which the
        // IsMasterClient check below would catch.
        raw.Send(w => WireMessages.MasterClientSwitched(w, 2));
        // A relay naming the victim as its target arrives stamped with the real sender.
        raw.Send(w => WireMessages.Relay(w, RelayTarget.Player, 1, [7]));
        // Player properties always land on the sender.
        raw.Send(w => WireMessages.SetPlayerProperties(w, new Dictionary<string, object?> { ["a"] = "mine" }));
        // Waits for the effects of the two permitted messages, which were sent after the forged
        // ones.
        victim.PumpUntil(() => victim.Messages.Count == 1 && victim.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("a"));
        // A forged message that was passed on late would still turn up in this time. Without the
        // extra wait, the count of one message could be checked too early.
        TestClient.PumpFor(0.2, [victim]);

        Assert.Equal(2, victim.Messages[0].sender);
        Assert.Equal([7], victim.Messages[0].payload);
        Assert.Single(victim.Messages);
        Assert.False(victim.Client.LocalPlayer.CustomProperties.ContainsKey("a"));
        Assert.Equal("mine", victim.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties["a"]);
        Assert.True(victim.Client.IsMasterClient);
        // Exactly the three notifications count as malformed; the relay and the property change
        // are valid operations.
        Assert.Equal(3, service.Service.Stats.Malformed - malformedBefore);
    }

    [Fact]
    public void A_connection_request_of_another_protocol_is_turned_away()
    {
        using var service = new TestService();
        // The data sent with the connection request is not what the service expects, so it is
        // refused before any message is exchanged. The rejection itself carries the cause that
        // ToldCause reads.
        using var raw = new RawPeer(service.Port, connectData: "HELLO"u8.ToArray());
        raw.PollUntil(() => raw.IsGone, what: "the rejection");
        Assert.Equal(DisconnectReason.ConnectionRejected, raw.DisconnectReason);
        Assert.Equal(DisconnectCause.ProtocolMismatch, raw.ToldCause);
        Assert.Equal(0, service.Service.Stats.Peers);
    }

    [Fact]
    public void A_peer_that_never_announces_its_version_is_let_go()
    {
        // The raw peer connects but skips Handshake, so the service's time limit runs out. It is
        // cut to 0.3 s to keep the test short.
        using var service = new TestService(o => o.HandshakeTimeoutSeconds = 0.3);
        using var raw = new RawPeer(service.Port);
        raw.PollUntil(() => raw.IsGone, what: "the handshake time-out");
        Assert.Equal(DisconnectCause.HandshakeTimeout, raw.ToldCause);
    }

    [Fact]
    public void A_flooding_peer_is_slowed_then_disconnected_while_others_carry_on()
    {
        using var service = new TestService();
        using var a = new TestClient(service.Port);
        using var b = new TestClient(service.Port);
        a.ConnectAndWait();
        a.CreateRoomAndWait();
        b.ConnectAndWait();
        b.Client.JoinRandomRoom();
        TestClient.PumpUntil(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, [a, b]);

        using var flooder = new RawPeer(service.Port);
        flooder.Handshake();
        // The message is built once and the same bytes are sent again and again, so the loop
        // spends its time sending.
        var w = new WireWriter();
        WireMessages.SetPlayerProperties(w, new Dictionary<string, object?> { ["x"] = 1 });
        for (int i = 0; i < 5000 && !flooder.IsGone; i++)
        {
            // Unreliable packets wait for no acknowledgement, so the transport does not hold the
            // flood back.
            flooder.Send(w.Written, DeliveryMethod.Unreliable);
            // Every 500 messages the peer sends out what is queued and polls, which is how IsGone
            // can change and end the loop before 5000.
            if (i % 500 == 0) { flooder.Flush(); flooder.Poll(); Thread.Sleep(1); }
        }
        flooder.Flush();
        flooder.PollUntil(() => flooder.IsGone, what: "the flood disconnect");

        Assert.Equal(DisconnectCause.Flooding, flooder.ToldCause);
        // Messages were dropped for going over the rate before the peer was cut off, and only one
        // peer was.
        Assert.True(service.Service.Stats.Throttled > 0);
        Assert.Equal(1, service.Service.Stats.FloodDisconnects);

        // The two players were connected throughout the flood; a relay between them shows that
        // their room still works.
        a.Client.SendToOthers([1], reliable: true);
        b.PumpUntil(() => b.Messages.Count == 1, what: "the room to carry on");
        Assert.Empty(a.Disconnects);
    }

    [Fact]
    public void A_room_property_update_over_the_budget_is_refused_whole()
    {
        using var service = new TestService();
        using var c = new TestClient(service.Port);
        c.ConnectAndWait();
        c.CreateRoomAndWait(new RoomOptions { CustomRoomProperties = { ["a"] = 1 } });
        var big = new Dictionary<string, object?>();
        // Each blob is exactly as large as a single value may be, so only the sum of the three
        // goes over the budget.
        for (int i = 0; i < 3; i++) big[$"blob{i}"] = new byte[WireLimits.MaxBlobValueBytes];
        // The call is accepted here and the refusal arrives later as a failed operation.
        Assert.True(c.Client.SetRoomProperties(big));
        c.PumpUntil(() => c.Failures.Count == 1);
        Assert.Equal((OpCode.SetRoomProperties, ServiceErrorCode.InvalidOperation), c.Failures[0]);
        // Only the property the room was created with is left: none of the blobs was kept, not
        // even those that would have fitted alone.
        Assert.Single(c.Client.CurrentRoom!.CustomProperties);
    }
}
