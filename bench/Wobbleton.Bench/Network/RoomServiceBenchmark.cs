using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Load test of the room service: many rooms of simulated peers exchanging property changes and relayed
/// messages over loopback. The service runs in a child process (the stand-alone server) so its CPU use is
/// measured on its own; latency is from a message's send to its receipt, client polling included.
/// </summary>
public sealed class RoomServiceBenchmark : IBenchmark
{
    public string Name => "rooms";
    public string Description => "room service: 1000 rooms of 4 peers, 10 Hz relays and property changes; CPU and relay latency";

    public void Run(string[] args, TextWriter output)
    {
        var options = RoomBenchOptions.Parse(args);
        if (options == null)
        {
            output.WriteLine(RoomBenchOptions.Usage);
            return;
        }
        bool logWas = Log.Enabled;
        Log.Enabled = false;
        try { Measure(options, output); }
        finally { Log.Enabled = logWas; }
    }

    static void Measure(RoomBenchOptions options, TextWriter output)
    {
        output.WriteLine($"{options.Rooms} rooms x {options.PeersPerRoom} peers, {options.RateHz} Hz {(options.Reliable ? "reliable" : "unreliable")} relays, " +
                         $"{options.Threads} client threads, {options.WarmupSeconds} s warm-up + {options.Seconds} s measured, " +
                         $"service sockets: {options.Shards?.ToString() ?? $"default ({RoomServiceOptions.DefaultShards})"}, flush interval: {options.FlushMs?.ToString() ?? "default"} ms");

        int port = FreeUdpPort();
        using var server = ServiceHost.Start(options, port, output);
        if (server == null) return;

        var load = new PeerLoad(options, port);
        load.Start();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!load.AllInRoom)
            {
                if (clock.Elapsed.TotalSeconds > 40)
                {
                    output.WriteLine($"only {load.PeersInRoom} of {load.TotalPeers} peers got into their rooms in 120 s; giving up ({load.Stragglers()})");
                    if (server.StatsLine is { } stats) output.WriteLine($"service: {stats}");
                    return;
                }
                Thread.Sleep(100);
            }
            output.WriteLine($"all {load.TotalPeers} peers in {options.Rooms} rooms after {clock.Elapsed.TotalSeconds:F1} s ({load.Stragglers()})");

            // The players' process stands in for thousands of machines: a pause of its collector would hold every
            // player at once, which no real player sees. What setting up thousands of connections left is collected
            // now, before any relay is under way, and the collector is asked to stay out until the window closes
            // (the players allocate about a megabyte a second; the report says whether it did stay out).
            bool collectorHeld = HoldCollector();
            load.TrafficOn = true;
            Thread.Sleep(TimeSpan.FromSeconds(options.WarmupSeconds));

            load.BeginMeasurement();
            var gc0 = server.Gc;
            var serverCpu0 = server.CpuTime;
            var threads0 = server.ThreadCpuSeconds();
            var clientCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            int clientGcs0 = GC.CollectionCount(0);
            var clientPause0 = GC.GetTotalPauseDuration();
            var window = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
            double seconds = window.Elapsed.TotalSeconds;
            var serverCpu = server.CpuTime - serverCpu0;
            var threads = server.ThreadCpuSeconds();
            var clientCpu = Process.GetCurrentProcess().TotalProcessorTime - clientCpu0;
            int clientGcs = GC.CollectionCount(0) - clientGcs0;
            var clientPause = GC.GetTotalPauseDuration() - clientPause0;
            var result = load.EndMeasurement();
            if (collectorHeld && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            // Once-a-second stats lines: both ends of the window are as late as each other, by under a second.
            var gc = server.Gc;
            var (loops, longest) = load.LoopFigures;

            double expectedPerSecond = load.TotalPeers * options.RateHz * (options.PeersPerRoom - 1);
            double received = result.Latency.Count / seconds;
            output.WriteLine($"service CPU: {serverCpu.TotalSeconds / seconds * 100:F0}% of one core ({serverCpu.TotalSeconds:F1} s in {seconds:F1} s)");
            string byThread = string.Join(", ", threads.Select(t => (t.Key, Used: t.Value - threads0.GetValueOrDefault(t.Key)))
                .Where(t => t.Used / seconds >= 0.01).OrderByDescending(t => t.Used)
                .Select(t => $"{t.Key} {t.Used / seconds * 100:F0}%"));
            output.WriteLine($"  = {serverCpu.TotalSeconds / seconds / Environment.ProcessorCount * 100:F1}% of all {Environment.ProcessorCount} cores" +
                             (byThread.Length > 0 ? $"; by thread: {byThread}" : ""));
            if (gc0 != null && gc != null)
            {
                var d = gc - gc0;
                output.WriteLine($"service collections in the window: gen0 {d.Gen0}, gen1 {d.Gen1}, gen2 {d.Gen2}, paused {d.PauseMs:0} ms, allocated {d.AllocatedMb / seconds:0.0} MB/s");
            }
            output.WriteLine($"client CPU (all simulated peers): {clientCpu.TotalSeconds / seconds * 100:F0}% of one core; {clientGcs} collections, " +
                             $"paused {clientPause.TotalMilliseconds:0} ms{(collectorHeld ? "" : " (the collector could not be held off)")}");
            output.WriteLine($"relayed messages received: {received:F0}/s of {expectedPerSecond:F0}/s sent ({received / expectedPerSecond * 100:F1}%)");
            output.WriteLine($"relay latency (send to receive, client polling included): median {result.Latency.Percentile(0.5):F2} ms, " +
                             $"p99 {result.Latency.Percentile(0.99):F2} ms, p99.9 {result.Latency.Percentile(0.999):F2} ms, max {result.Latency.MaxMs:F2} ms");
            output.WriteLine($"peer threads: a pass over their peers every {seconds * 1000 / Math.Max(1, loops):F2} ms on average, longest gap {longest:F1} ms");
            output.WriteLine($"property changes seen: {result.PropertyChanges / seconds:F0}/s; disconnects: {result.Disconnects}; refused operations: {result.Failures}");
            if (server.StatsLine is { } line) output.WriteLine($"service: {line}");
        }
        finally
        {
            load.Stop();
        }
    }

    /// <summary>Collects now and keeps the collector out of this process for a while (its budget); false when it cannot.</summary>
    static bool HoldCollector()
    {
        foreach (long megabytes in new long[] { 240, 120, 60 })
        {
            try
            {
                if (GC.TryStartNoGCRegion(megabytes * 1024 * 1024)) return true;
            }
            catch (ArgumentOutOfRangeException) { } // more than this runtime allows: try less
        }
        GC.Collect();
        return false;
    }

    static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
