/*
 * Checks that a running service keeps serving a normal room while it is flooded with garbage. The
 * test fills and closes a four-player room, then repeats a pass that sends random datagrams from a
 * plain socket, sends mutated copies of valid messages over two real connections, and lets the
 * players take one step of traffic. Setup order matters: the players join at random, so their room
 * has to be full and closed before the second fuzzing peer opens a room of its own. Afterwards the
 * players' message logs are checked against the number of steps played, and the service's
 * malformed count shows that the garbage reached its parser.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

/// <summary>
/// Throws garbage at a running service, both raw datagrams at its socket and broken messages over real
/// connections, while four real clients play in a room; the room must not notice.
/// </summary>
public class FuzzTests
{
    const int RawDatagrams = 60_000;
    const int MutatedMessages = 50_000;

    [Fact]
    public void The_service_survives_a_hundred_thousand_bad_datagrams_while_a_room_plays_on()
    {
        // The fuzzing peers must get their garbage through to the parser, so the flood guard is opened wide here;
        // it has its own test.
        using var service = new TestService(o =>
        {
            o.MessagesPerSecond = 1e9;
            o.MessageBurst = 1e9;
            o.BytesPerSecond = 1e12;
            o.ByteBurst = 1e12;
        });
        // The fixed seed makes each run generate the same garbage, though its timing against the
        // players' traffic still varies.
        var random = new Random(1234);
        var players = Enumerable.Range(0, 4).Select(_ => new TestClient(service.Port)).ToList();
        using var fuzzAtMaster = new RawPeer(service.Port);
        using var fuzzInRoom = new RawPeer(service.Port);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, service.Port);
        try
        {
            FormRoom(players);
            fuzzAtMaster.Handshake();
            fuzzInRoom.Handshake();
            // This peer sits in a room of its own, so its garbage reaches the service from a room
            // member, while the other peer's comes from one that has only done the handshake.
            fuzzInRoom.Send(w => WireMessages.CreateRoom(w, 4, RoomFlags.Open, new Dictionary<string, object?> { ["a"] = 1 }));
            fuzzInRoom.WaitFor(OpCode.JoinedRoom);

            var seeds = SeedMessages();
            var play = new RoomPlay(players);
            var watch = Stopwatch.StartNew();
            int raw = 0, mutated = 0;
            var buffer = new byte[2048];
            // Batches of at most 200 keep garbage and play interleaved. The raw datagrams need
            // 60,000 / 200 = 300 passes and the mutated messages 250, so the players take 300
            // steps, the last 50 against raw datagrams alone.
            while (raw < RawDatagrams || mutated < MutatedMessages)
            {
                for (int i = 0; i < 200 && raw < RawDatagrams; i++, raw++)
                {
                    int length = RawDatagram(random, buffer);
                    udp.Send(buffer, length, target);
                }
                for (int i = 0; i < 200 && mutated < MutatedMessages; i++, mutated++)
                {
                    var message = Mutate(random, seeds[random.Next(seeds.Length)]);
                    var peer = (i & 1) == 0 ? fuzzAtMaster : fuzzInRoom;
                    peer.Send(message, random.Next(4) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                }
                fuzzAtMaster.Flush();
                fuzzInRoom.Flush();
                fuzzAtMaster.Poll();
                fuzzInRoom.Poll();
                play.Step();
                Thread.Sleep(1);
                Assert.True(watch.Elapsed.TotalSeconds < 40, "fuzzing took too long");
            }
            // Reliable messages may still be on their way when the loop ends, so this waits for
            // them before the final state is judged.
            play.Finish();

            Assert.True(service.Service.IsRunning);
            Assert.Equal(RawDatagrams + MutatedMessages, raw + mutated);
            // More than 12,500 must be counted. The bar is well below the number sent because an
            // edit can leave a message valid, for example a flipped bit inside a relayed payload,
            // and unreliable messages may be lost.
            Assert.True(service.Service.Stats.Malformed > MutatedMessages / 4, $"only {service.Service.Stats.Malformed} counted as malformed");
            foreach (var p in players)
            {
                Assert.Empty(p.Disconnects);
                Assert.Equal(0, p.Client.MalformedMessages);
                Assert.Equal(4, p.Client.CurrentRoom!.PlayerCount);
                // The four players hold actor numbers 1 to 4, so a higher number entering would
                // mean that an outsider got in.
                Assert.DoesNotContain(p.Events, e => e.StartsWith("entered:") && int.Parse(e["entered:".Length..]) > 4);
                Assert.Empty(p.Failures);
            }
        }
        finally { foreach (var p in players) p.Dispose(); }
    }

    static void FormRoom(List<TestClient> players)
    {
        players[0].ConnectAndWait();
        players[0].CreateRoomAndWait(new RoomOptions { MaxPlayers = 4, CustomRoomProperties = { ["a"] = 2, ["b"] = 0 } });
        foreach (var p in players.Skip(1))
        {
            p.ConnectAndWait();
            Assert.True(p.Client.JoinRandomRoom());
            p.PumpUntil(() => p.Client.InRoom);
        }
        TestClient.PumpUntil(() => players.All(p => p.Client.CurrentRoom!.PlayerCount == 4), players);
        // Closed, so no fuzzing peer can stumble into it.
        players[0].Client.SetRoomOpen(false);
        // Waits until all four clients have seen the room close, not just the one that asked for
        // it; only then do the fuzzing peers connect.
        TestClient.PumpUntil(() => players.All(p => !p.Client.CurrentRoom!.IsOpen), players);
    }

    /// <summary>
    /// Four players sending numbered reliable messages and unreliable ones, the master counting a room property up;
    /// checks that every reliable message arrives once and in order and every property change is seen.
    /// </summary>
    sealed class RoomPlay(List<TestClient> players)
    {
        /// <summary>
        /// Steps taken so far, which is also the sequence number in each payload and the base for
        /// the totals that Finish expects.
        /// </summary>
        int round;

        public void Step()
        {
            // Counting up before sending makes the first sequence number 1, the value Finish
            // assumes for a sender it has not met yet.
            round++;
            Span<byte> payload = stackalloc byte[8];
            foreach (var p in players)
            {
                BinaryPrimitives.WriteInt32LittleEndian(payload, round);
                BinaryPrimitives.WriteInt32LittleEndian(payload[4..], p.Client.LocalPlayer.ActorNumber);
                Assert.True(p.Client.SendToOthers(payload, reliable: true));
                // Carries only the round and may be lost, so neither its result nor its arrival is
                // checked.
                p.Client.SendToOthers(payload[..4], reliable: false);
            }
            if (round % 10 == 0) players[0].Client.SetRoomProperties(new Dictionary<string, object?> { ["tick"] = round / 10 });
            foreach (var p in players) p.Client.Service();
        }

        public void Finish()
        {
            // After 300 rounds this is 30 property changes, and each player should hold 3 * 300 =
            // 900 reliable messages, one per round from each of the other three.
            int expectedTicks = round / 10;
            TestClient.PumpUntil(() => players.All(p => p.Messages.Count(m => m.reliable) == 3 * round
                                                         && p.Client.CurrentRoom!.CustomProperties.TryGetValue("tick", out var t) && (int)t == expectedTicks),
                players, timeoutSeconds: 10, what: "every reliable message and property change");
            foreach (var p in players)
            {
                // Maps each sender to the sequence number due next, since order is only expected
                // within one sender's messages. After 7 from a sender, 8 is due; a second 7 or a
                // jump to 9 fails.
                var next = new Dictionary<int, int>();
                foreach (var (sender, payload, reliable) in p.Messages)
                {
                    if (!reliable) continue;
                    int seq = BinaryPrimitives.ReadInt32LittleEndian(payload);
                    // The sender wrote its own actor number into the payload, so a message
                    // credited to the wrong player shows up here.
                    Assert.Equal(sender, BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(4)));
                    int want = next.GetValueOrDefault(sender, 1);
                    Assert.Equal(want, seq);
                    next[sender] = seq + 1;
                }
                Assert.Equal(expectedTicks, p.RoomChanges.Count(c => c.ContainsKey("tick")));
            }
        }
    }

    /// <summary>Random bytes, sometimes dressed with a plausible transport header byte to get past the first check.</summary>
    static int RawDatagram(Random random, byte[] buffer)
    {
        // About one datagram in eight is 1200 to 2047 bytes long; the rest are 0 to 63, so empty
        // ones occur too. Only this many bytes are filled and sent, so leftovers in the reused
        // buffer do not matter.
        int length = random.Next(8) == 0 ? random.Next(1200, buffer.Length) : random.Next(0, 64);
        random.NextBytes(buffer.AsSpan(0, length));
        if (length > 0 && random.Next(2) == 0) buffer[0] = (byte)random.Next(0, 32);
        return length;
    }

    static byte[][] SeedMessages()
    {
        var w = new WireWriter();
        // One value of each of several types, plus a null, so that edits land in differently
        // encoded values.
        var props = new Dictionary<string, object?> { ["a"] = 1, ["f"] = 2.5f, ["s"] = "text", ["b"] = true, ["x"] = new byte[] { 1, 2 }, ["gone"] = null };
        var stored = new Dictionary<string, object> { ["a"] = 1 };
        var list = new List<byte[]>();
        // The writer is shared by all seeds, so each message is copied out before the next one is
        // built.
        void Add(Action<WireWriter> build) { build(w); list.Add(w.Written.ToArray()); }
        Add(x => WireMessages.Connect(x, "test-1"));
        Add(x => WireMessages.JoinRandomRoom(x, 4, new Dictionary<string, object?> { ["a"] = 1 }));
        Add(x => WireMessages.JoinRoom(x, "room-1"));
        Add(x => WireMessages.CreateRoom(x, 4, RoomFlags.Open | RoomFlags.Visible, new Dictionary<string, object?> { ["a"] = 5 }));
        Add(x => WireMessages.LeaveRoom(x));
        Add(x => WireMessages.SetRoomProperties(x, RoomFlags.SetsOpen | RoomFlags.Open, props));
        Add(x => WireMessages.SetPlayerProperties(x, props));
        Add(x => WireMessages.Relay(x, RelayTarget.Others, 0, [1, 2, 3, 4]));
        Add(x => WireMessages.Relay(x, RelayTarget.Player, 1, new byte[300]));
        Add(x => WireMessages.RelayReceived(x, 1, [1]));
        Add(x => WireMessages.PlayerEntered(x, 2, stored));
        Add(x => WireMessages.MasterClientSwitched(x, 2));
        return list.ToArray();
    }

    /// <summary>
    /// Applies one to four random edits to a copy, leaving the seed intact for later calls. An edit
    /// whose length guard fails matches no case and is skipped, so data that an earlier edit
    /// emptied can only grow again through the inserting and appending cases.
    /// </summary>
    static byte[] Mutate(Random random, byte[] seed)
    {
        var data = new List<byte>(seed);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            switch (random.Next(7))
            {
                case 0 when data.Count > 0: data[random.Next(data.Count)] ^= (byte)(1 << random.Next(8)); break;
                case 1 when data.Count > 0: data.RemoveAt(random.Next(data.Count)); break;
                // Keeps only the first cut bytes, so a cut of 0 empties the message.
                case 2 when data.Count > 0: { int cut = random.Next(data.Count); data.RemoveRange(cut, data.Count - cut); break; }
                case 3: for (int i = random.Next(1, 64); i > 0; i--) data.Insert(random.Next(data.Count + 1), (byte)random.Next(256)); break;
                case 4 when data.Count > 1: data[1] = (byte)random.Next(256); break;
                case 5 when data.Count > 3: data[random.Next(2, data.Count)] = 0xFF; break;
                case 6: data.AddRange(new byte[random.Next(1, 5000)]); break;
            }
        }
        // Four appending edits alone can add 4 * 4999 = 19,996 bytes, so the result is trimmed to
        // 8000.
        if (data.Count > 8000) data.RemoveRange(8000, data.Count - 8000);
        // The transport stalls a reliable channel on an empty message; the garbage must keep flowing.
        if (data.Count == 0) data.Add(0);
        return data.ToArray();
    }
}
