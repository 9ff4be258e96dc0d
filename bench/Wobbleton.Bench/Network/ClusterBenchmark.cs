/*
 * Sends a stream of short-lived clients through two in-process room services that share one Redis,
 * and prints join rate, failures, hand-overs and latency. Run settles on a Redis endpoint, opens
 * both nodes and passes their ports to Measure. Measure is one loop that starts players on
 * schedule, services their clients and retires them, while each client's events write into its
 * Arrival. PrivateRedis supplies the server when the command line names none, and has to outlive
 * both nodes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Matchmaking through a cluster: two service nodes in this process share one Redis, and players arrive at a
/// steady rate, every other one at each node, each asking to join or create a four-player room. Latency is from
/// the request to the joined-room notice, hand-overs to the other node included. A player stays a few seconds
/// and leaves, as players between matches do, so the number connected at once stays near rate × stay.
/// Redis: "--redis HOST:PORT", else a private redis-server on a free port.
/// </summary>
public sealed class ClusterBenchmark : IBenchmark
{
    public string Name => "cluster";
    public string Description => "room-service cluster: two nodes, one Redis, 10,000 players at 500/s join-or-create; rate and latency";

    public void Run(string[] args, TextWriter output)
    {
        int players = BenchArgs.Int(args, "players", 10_000);
        // BenchArgs.Int lets zero through, and Measure divides by the rate, hence the floor of
        // one.
        int rate = Math.Max(1, BenchArgs.Int(args, "rate", 500));
        double stay = BenchArgs.Int(args, "stay-ms", 2000) / 1000.0;
        int redisAt = Array.IndexOf(args, "--redis");
        string? endpoint = redisAt >= 0 && redisAt + 1 < args.Length ? args[redisAt + 1] : null;

        bool logWas = Log.Enabled;
        Log.Enabled = false;
        // Declared before the nodes so that it is disposed after them; a null here, with an
        // endpoint given or no server started, is simply not disposed.
        using var redis = endpoint == null ? PrivateRedis.Start(output) : null;
        endpoint ??= redis?.Endpoint;
        if (endpoint == null) return;
        // A new prefix for each run keeps its keys apart from those of other runs when a shared
        // Redis is passed in.
        string prefix = $"bench-{Guid.NewGuid():N}:";
        RoomService Node(string id)
        {
            // Port 0 leaves the choice to the system, so the real port is read from the service
            // after Start. The node id matters beyond Redis: Measure recognises a room's node by
            // the "a-" or "b-" at the start of its name.
            var service = new RoomService(new RoomServiceOptions
            {
                Port = 0, LogEvents = false, StatsIntervalSeconds = 0, MaxPeers = 20_000, MaxRooms = 10_000,
                Cluster = new ClusterOptions { RedisEndpoint = endpoint, NodeId = id, AdvertisedHost = "127.0.0.1", KeyPrefix = prefix },
            });
            if (!service.Start()) throw new InvalidOperationException($"node {id} did not start");
            return service;
        }
        try
        {
            using var a = Node("a");
            using var b = Node("b");
            output.WriteLine($"{players} players at {rate}/s, staying {stay:0.0} s, alternating between two nodes; Redis at {endpoint}");
            Measure(players, rate, stay, [a.Port, b.Port], output);
            output.WriteLine($"rooms at the end: node a {a.Stats.Rooms}, node b {b.Stats.Rooms}");
        }
        finally { Log.Enabled = logWas; }
    }

    /// <summary>
    /// One player's progress, in seconds on Measure's clock. A time of -1 means that the event has
    /// not happened yet, and Counted makes the loop record a join only once although it sees the
    /// player on many passes.
    /// </summary>
    sealed class Arrival(NetworkClient client, double arrivedAt)
    {
        public readonly NetworkClient Client = client;
        public readonly double ArrivedAt = arrivedAt;
        public double AskedAt = -1, JoinedAt = -1;
        public bool Failed, Counted;
    }

    static void Measure(int players, int rate, double stay, int[] ports, TextWriter output)
    {
        var latency = new LatencyHistogram();
        var reasons = new Dictionary<string, int>();
        var active = new List<Arrival>();
        var clock = Stopwatch.StartNew();
        int arrived = 0, joined = 0, failed = 0, handedOver = 0;
        var options = new RoomOptions { MaxPlayers = 4, CustomRoomProperties = { ["a"] = 1, ["b"] = 0 } };
        double lastJoinAt = 0;
        while (arrived < players || active.Count > 0)
        {
            double now = clock.Elapsed.TotalSeconds;
            // The limit is the time all arrivals need plus a minute: 10,000 players at 500/s take
            // 20 s, so the loop gives up after 80 s.
            if (now > players / (double)rate + 60) { output.WriteLine($"giving up with {active.Count} players still waiting"); break; }
            // Arrivals follow the clock, not the number of passes. At 0.01 s and 500/s five
            // players are due and all start in this pass, so a slow pass is made up for by the
            // next.
            while (arrived < players && arrived < now * rate)
            {
                // The remainder sends even-numbered players to the first node and odd-numbered
                // ones to the second.
                var client = new NetworkClient(new NetworkSettings
                {
                    ServerAddress = "127.0.0.1", ServerPort = ports[arrived % ports.Length], AppVersion = "bench-1", PollSocketManually = true,
                });
                var arrival = new Arrival(client, now);
                // The time is stamped just before the request goes out, so connecting to the node
                // does not count towards the latency.
                client.ConnectedToMaster += () => { arrival.AskedAt = clock.Elapsed.TotalSeconds; client.JoinOrCreateRoom(options); };
                client.JoinedRoom += () => arrival.JoinedAt = clock.Elapsed.TotalSeconds;
                client.JoinRandomFailed += (_, text) => { arrival.Failed = true; Count(reasons, text); };
                client.Disconnected += cause =>
                {
                    // Losing the connection after a join is no failed join, so it is left out of
                    // the reasons.
                    if (arrival.JoinedAt >= 0) return;
                    arrival.Failed = true;
                    Count(reasons, "disconnected: " + cause);
                };
                client.Connect();
                active.Add(arrival);
                arrived++;
            }
            // Runs backwards because RemoveAt shifts the later entries down; those have already
            // been visited.
            for (int i = active.Count - 1; i >= 0; i--)
            {
                var p = active[i];
                p.Client.Service();
                if (p.JoinedAt >= 0 && !p.Counted)
                {
                    p.Counted = true;
                    joined++;
                    lastJoinAt = p.JoinedAt;
                    // Seconds become microseconds here: a join that took 0.0035 s is added as
                    // 3500.
                    latency.Add((p.JoinedAt - p.AskedAt) * 1e6);
                    // A hand-over shows as a mismatch: the client was set to one node's port, but
                    // its room's name carries the other node's prefix.
                    if (p.Client.Settings.ServerPort != ports[0] && p.Client.CurrentRoom!.Name.StartsWith("a-", StringComparison.Ordinal)
                        || p.Client.Settings.ServerPort != ports[1] && p.Client.CurrentRoom!.Name.StartsWith("b-", StringComparison.Ordinal))
                        handedOver++;
                }
                // A player is finished after a failure, after its stay, or 30 s after arriving.
                // Without that last limit one unanswered request would hold the loop until the
                // overall deadline.
                bool done = p.Failed || (p.JoinedAt >= 0 && now - p.JoinedAt > stay) || now - p.ArrivedAt > 30;
                if (!done) continue;
                if (p.Failed || p.JoinedAt < 0) failed++;
                p.Client.Dispose();
                active.RemoveAt(i);
            }
            Thread.Sleep(1);
        }
        // The span ends at the last join, so the time in which the last players sit out their stay
        // does not lower the rate. The floor avoids a division by zero when nobody joined.
        double span = Math.Max(1e-3, lastJoinAt);
        output.WriteLine($"joined: {joined} of {players} ({failed} failed or timed out), {joined / span:F0} joins/s over {span:F1} s");
        foreach (var (reason, n) in reasons) output.WriteLine($"  {n} x {reason}");
        output.WriteLine($"handed over to the other node: {handedOver} ({handedOver * 100.0 / Math.Max(1, joined):F0}%)");
        output.WriteLine($"join-or-create latency (request to joined, hand-over and client polling included): " +
                         $"median {latency.Percentile(0.5):F2} ms, p99 {latency.Percentile(0.99):F2} ms, max {latency.Percentile(1.0):F2} ms");
    }

    static void Count(Dictionary<string, int> reasons, string reason) => reasons[reason] = reasons.GetValueOrDefault(reason) + 1;

    /// <summary>A redis-server of this run's own on a free loopback port, stopped at the end.</summary>
    sealed class PrivateRedis : IDisposable
    {
        readonly Process process;
        readonly string directory;

        PrivateRedis(Process process, string directory, string endpoint)
        {
            this.process = process;
            this.directory = directory;
            Endpoint = endpoint;
        }

        public string Endpoint { get; }

        public static PrivateRedis? Start(TextWriter output)
        {
            // Binding to port 0 makes the system pick a free port; the listener must be stopped
            // before redis-server can bind to it.
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            string dir = Directory.CreateTempSubdirectory("wobbleton-bench-redis-").FullName;
            Process? process;
            try
            {
                process = Process.Start(new ProcessStartInfo("redis-server",
                    ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", dir])
                { RedirectStandardOutput = true, UseShellExecute = false });
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Win32Exception is what Process.Start throws when the program cannot be found or
                // run. The null makes Run return without measuring.
                output.WriteLine("no redis-server on PATH: install it (Debian: redis-server) or pass --redis HOST:PORT");
                return null;
            }
            // Keeps emptying the redirected output; left unread, the pipe could fill up and block
            // redis-server.
            process!.BeginOutputReadLine();
            // The server counts as ready once it accepts a TCP connection. With 50 ms after each
            // refusal, 100 tries allow it at least 5 s.
            for (int i = 0; i < 100; i++)
            {
                try
                {
                    using var probe = new TcpClient();
                    probe.Connect(IPAddress.Loopback, port);
                    return new PrivateRedis(process, dir, $"127.0.0.1:{port}");
                }
                catch (SocketException) { Thread.Sleep(50); }
            }
            output.WriteLine("redis-server did not start");
            process.Kill();
            return null;
        }

        public void Dispose()
        {
            // The process has to be gone before its working directory is deleted. A directory that
            // still cannot be removed is left behind, so clean-up does not spoil a finished run.
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }
}
