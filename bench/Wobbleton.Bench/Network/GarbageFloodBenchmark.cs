/*
 * Runs the room service as a child process and checks that a room of two keeps working while
 * hostile datagrams reach it. Measure first sets up the room, then takes its baselines for memory
 * and printed lines, and only then starts the flood. Until the flood ends, its loop sends the
 * players' messages, services both clients and steps a ConnectedGarbler, which sends garbage over
 * an accepted connection. The report sets the later readings against the baselines and looks for
 * gaps in what each player heard.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// A million hostile datagrams at the stand-alone service (a child process, quiet) on loopback while a real room of
/// two plays through it: random bytes, connection requests of another protocol, half-open requests of ours, and
/// garbage messages from a connected peer that is kicked for flooding and comes back. Measures what the service
/// prints, its memory, and whether the room's messages keep flowing.
/// </summary>
public sealed class GarbageFloodBenchmark : IBenchmark
{
    const string Usage = """
        Usage: dotnet run -c Release --project bench/Wobbleton.Bench -- garbage [options]
          --datagrams N   hostile datagrams in all (default 1000000)
          --rate N        of them per second (default 20000)
          --ports N       ports they come from, on 127.0.0.1 (default 256)
        """;

    public string Name => "garbage";
    public string Description => "room service under 1,000,000 hostile datagrams while a room of two plays: output lines, memory, room messages";

    public void Run(string[] args, TextWriter output) =>
        HostileTraffic.Run(args, new() { ["datagrams"] = 1_000_000, ["rate"] = 20_000, ["ports"] = 256 }, output, Usage, Measure);

    static void Measure(Dictionary<string, int> o, TextWriter output)
    {
        int port = HostileTraffic.FreeUdpPort();
        // A process of its own makes the memory and the printed lines those of the service alone,
        // without this benchmark's clients and sockets.
        using var host = ServiceHost.StartProcess(output, "--port", port.ToString(), "--bind", "127.0.0.1", "--quiet");
        if (host == null) return;
        var server = new IPEndPoint(IPAddress.Loopback, port);

        // The real room: two players relaying ten messages a second each.
        using var ann = HostileTraffic.Player(port, IPAddress.Parse("127.0.0.2"), "garbage-bench");
        using var bob = HostileTraffic.Player(port, IPAddress.Parse("127.0.0.3"), "garbage-bench");
        ann.ConnectedToMaster += () => ann.CreateRoom(new RoomOptions { MaxPlayers = 2 });
        ann.Connect();
        // The second player joins by the first one's room name, so this room must exist before the
        // other client connects.
        if (!Pump(() => ann.InRoom, 10, ann)) { output.WriteLine("the first player found no room"); return; }
        bob.ConnectedToMaster += () => bob.JoinRoom(ann.CurrentRoom!.Name);
        bob.Connect();
        if (!Pump(() => bob.InRoom, 10, ann, bob)) { output.WriteLine("the second player could not join"); return; }
        // Arrival times of the messages each player hears, on the same clock as floodStart and
        // floodEnd so that they can be cut to the flood's duration.
        var heard = new Dictionary<NetworkClient, List<double>> { [ann] = new(), [bob] = new() };
        var clock = Stopwatch.StartNew();
        ann.MessageReceived += (_, _, _) => heard[ann].Add(clock.Elapsed.TotalSeconds);
        bob.MessageReceived += (_, _, _) => heard[bob].Add(clock.Elapsed.TotalSeconds);
        // Read once the room is running, so start-up memory and start-up lines are not put down to
        // the flood.
        var (rssBefore, _) = host.MemoryKb();
        int linesBefore = host.PrintedLines().Count;

        var sockets = HostileTraffic.Sockets(o["ports"], IPAddress.Loopback);
        var random = new Random(7);
        bool done = false;
        long sent = 0;
        // The number of the datagram picks its kind in turn, so a million split into about 333,333
        // each: 1 to 600 random bytes, a connection request carrying 0 to 39 random bytes, and a
        // half-open request in the service's own protocol. Adding n to the ticks varies the second
        // kind from one request to the next.
        byte[] Make(long n) => (n % 3) switch
        {
            0 => RandomBytes(random, 1 + random.Next(600)),
            1 => TransportPackets.ConnectRequest(server, DateTime.UtcNow.Ticks + n, RandomBytes(random, random.Next(40))),
            _ => HostileTraffic.HalfOpenRequest(server, n),
        };
        double floodStart = clock.Elapsed.TotalSeconds;
        var flood = HostileTraffic.Flood(sockets, server, o["datagrams"], o["rate"], Make, () => Volatile.Read(ref done), n => Volatile.Write(ref sent, n));
        using var garbler = new ConnectedGarbler(server);
        long peakRss = 0;
        double nextTick = clock.Elapsed.TotalSeconds;
        byte[] tick = new byte[64];
        while (flood.IsAlive)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now >= nextTick)
            {
                // Moves on by a fixed step, not from now, so a late pass is followed by quicker
                // ones and the average stays at ten messages a second.
                nextTick += 0.1;
                ann.SendToOthers(tick, reliable: false);
                bob.SendToOthers(tick, reliable: false);
                // Memory is sampled at the pace of the messages, so a spike between two samples
                // shows only in the peak that the service host reports at the end.
                peakRss = Math.Max(peakRss, host.MemoryKb().Rss);
            }
            ann.Service();
            bob.Service();
            garbler.Step(random);
            Thread.Sleep(1);
        }
        double floodEnd = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref done, true);
        // The condition is never true, so this services both clients for a full second and lets
        // the service work off what is queued before the last reading.
        Pump(() => false, 1, ann, bob);
        var (rssAfter, peak) = host.MemoryKb();
        // Drops the lines printed before the flood, leaving those the flood may have caused.
        var lines = host.PrintedLines().Skip(linesBefore).ToList();
        double seconds = floodEnd - floodStart;

        output.WriteLine($"{sent} hostile datagrams from {sockets.Count} ports in {seconds:F1} s ({sent / seconds:0}/s), plus {garbler.Sent} garbage messages from a connected peer ({garbler.Connections} connections)");
        output.WriteLine($"service memory: {rssBefore / 1024.0:0} MB before, {peakRss / 1024.0:0} MB at most during (sampled), {rssAfter / 1024.0:0} MB after; peak resident {peak / 1024.0:0} MB");
        int stats = lines.Count(l => l.Contains("stats:", StringComparison.Ordinal));
        // At the default rate a million datagrams take 50 s, so five stats lines are expected.
        output.WriteLine($"service printed {lines.Count} lines meanwhile, {stats} of them stats lines (one per 10 s expected: {Math.Floor(seconds / 10)})");
        foreach (var l in lines.Where(l => !l.Contains("stats:", StringComparison.Ordinal)).Take(5)) output.WriteLine($"  other line: {l}");
        if (lines.LastOrDefault(l => l.Contains("stats:", StringComparison.Ordinal)) is { } last) output.WriteLine($"  last stats line: {last}");
        foreach (var (who, name) in new[] { (ann, "first"), (bob, "second") })
        {
            var times = heard[who].Where(t => t >= floodStart && t <= floodEnd).ToList();
            double gap = 0;
            // The silence is measured between neighbouring messages within the flood, so it takes
            // at least two of them to give a gap.
            for (int i = 1; i < times.Count; i++) gap = Math.Max(gap, times[i] - times[i - 1]);
            output.WriteLine($"{name} player: {times.Count} messages heard during the flood ({times.Count / seconds:0.0}/s of 10 sent), longest silence {gap * 1000:0} ms, still in the room: {who.InRoom}");
        }
        foreach (var s in sockets) s.Dispose();
    }

    static byte[] RandomBytes(Random random, int length)
    {
        var b = new byte[length];
        random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Services the clients until the condition holds or the time is up, and returns whether it
    /// held. The clients are serviced before each check, since the condition usually waits for
    /// something that servicing brings about; the last check catches a change made during the final
    /// pause.
    /// </summary>
    static bool Pump(Func<bool> condition, double seconds, params NetworkClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Service();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>A peer that connects properly and then sends garbage messages as fast as it can; when the service kicks
    /// it for flooding it connects again.</summary>
    sealed class ConnectedGarbler : IDisposable
    {
        /// <summary>
        /// No handlers are attached: Step learns of a kick from the peer's ConnectionState.
        /// </summary>
        readonly EventBasedLiteNetListener listener = new();
        readonly LiteNetManager manager;
        readonly IPEndPoint server;
        LiteNetPeer? peer;

        public long Sent { get; private set; }
        /// <summary>
        /// Counts attempts to connect, so the first one makes it 1 and each return after a kick
        /// adds one.
        /// </summary>
        public int Connections { get; private set; }

        public ConnectedGarbler(IPEndPoint server)
        {
            this.server = server;
            manager = new LiteNetManager(listener) { AutoRecycle = true, IPv6Enabled = false, UpdateTime = 5 };
            manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        }

        public void Step(Random random)
        {
            manager.PollEvents();
            // Covers both the first call, when there is no peer yet, and the calls after a kick.
            // It returns at once because the handshake needs further polling, which later steps
            // provide.
            if (peer == null || peer.ConnectionState is ConnectionState.Disconnected)
            {
                peer = manager.Connect(server, WireProtocol.WriteConnectRequest());
                Connections++;
                return;
            }
            // While the handshake is still under way nothing is sent, so Sent counts only messages
            // handed to an established connection.
            if (peer.ConnectionState != ConnectionState.Connected) return;
            // Next(200) gives 0 to 199, so messages are 1 to 200 bytes long and never empty. The
            // length is drawn once per step and shared by its twenty messages, whose contents
            // differ.
            var b = new byte[1 + random.Next(200)];
            for (int i = 0; i < 20; i++)
            {
                random.NextBytes(b);
                peer.Send(b, DeliveryMethod.Unreliable);
                Sent++;
            }
        }

        /// <summary>
        /// Passing false stops the manager without sending disconnect messages.
        /// </summary>
        public void Dispose() => manager.Stop(false);
    }
}
