/*
 * Measures how long players take to get into a room while half-open connection requests pour into
 * an in-process RoomService, and the highest peer count seen meanwhile. HostileTraffic.Run
 * receives the default options and Measure. In Measure the flood and a sampler run beside the
 * calling thread, which starts the players one by one and services their clients. The three share
 * done, sent and maxPeers, so done is set and both helpers are joined before the totals are
 * printed and the sockets disposed.
 */
using System.Diagnostics;
using System.Net;
using Wobbleton.Engine.Networking;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Half-open connection flood on loopback: thousands of valid connection requests per second from many ports of one
/// address, none of which ever announces itself, while real players join from other addresses. Measures how long the
/// players' joins take and the service's peer count against its cap (sampled every millisecond).
/// </summary>
public sealed class ConnectFloodBenchmark : IBenchmark
{
    const string Usage = """
        Usage: dotnet run -c Release --project bench/Wobbleton.Bench -- connect-flood [options]
          --rate N        connection requests per second (default 6000)
          --ports N       ports they come from, all on 127.0.0.1 (default 12000)
          --seconds N     length of the flood (default 20)
          --joins N       real players joining during it, from 127.0.0.2 (default 20)
          --same N        real players joining from the flood's own address, 127.0.0.1 (default 3)
          --max-peers N   the service's peer cap (default 5000)
        """;

    public string Name => "connect-flood";
    public string Description => "room service under 6,000 half-open connection requests/s from 12,000 ports: join times, peer count vs cap";

    /// <summary>
    /// Measure looks its options up by these same keys and the indexer throws on a missing one, so
    /// a new option needs a default here as well as its line in Usage.
    /// </summary>
    public void Run(string[] args, TextWriter output) =>
        HostileTraffic.Run(args, new() { ["rate"] = 6000, ["ports"] = 12000, ["seconds"] = 20, ["joins"] = 20, ["same"] = 3, ["max-peers"] = 5000 }, output, Usage, Measure);

    static void Measure(Dictionary<string, int> o, TextWriter output)
    {
        int port = HostileTraffic.FreeUdpPort();
        using var service = new RoomService(new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = port, LogEvents = false, MaxPeers = o["max-peers"] });
        if (!service.Start()) { output.WriteLine("could not start the service"); return; }
        var server = new IPEndPoint(IPAddress.Loopback, port);
        var sockets = HostileTraffic.Sockets(o["ports"], IPAddress.Loopback);
        output.WriteLine($"{o["rate"]} requests/s from {sockets.Count} ports for {o["seconds"]} s; {o["joins"]} players from 127.0.0.2, {o["same"]} from 127.0.0.1; cap {o["max-peers"]} peers");

        bool done = false;
        long sent = 0;
        int maxPeers = 0;
        // Only this thread writes maxPeers, and it is read after the Join, so it needs no lock.
        // The flag is read as volatile because another thread sets it. A peak shorter than the
        // pause between two samples can be missed.
        var sampler = new Thread(() => { while (!Volatile.Read(ref done)) { maxPeers = Math.Max(maxPeers, service.Stats.Peers); Thread.Sleep(1); } }) { IsBackground = true };
        sampler.Start();
        // The cast comes before the multiplication, so a high rate over a long run does not
        // overflow an int; the defaults give 120,000 requests.
        long total = (long)o["rate"] * o["seconds"];
        var flood = HostileTraffic.Flood(sockets, server, total, o["rate"], n => HostileTraffic.HalfOpenRequest(server, n), () => Volatile.Read(ref done), n => Volatile.Write(ref sent, n));

        // Let the flood reach its steady state, then bring the players in one by one.
        Thread.Sleep(2000);
        var joins = new List<(NetworkClient client, Stopwatch since, bool sameAddress)>();
        var times = new List<double>();
        var sameTimes = new List<double>();
        int players = o["joins"] + o["same"];
        // Spreads the starts so that the late players still have time to join under load. By
        // default 12 s shared by 23 players is about 0.52 s each, and the last starts some 11.5 s
        // in. The floor of 0.05 s covers short floods, where the difference would be zero or
        // negative.
        double spacing = Math.Max(0.05, (o["seconds"] - 8.0) / Math.Max(1, players));
        var clock = Stopwatch.StartNew();
        int started = 0;
        // This clock started 2 s after the flood, so the flood's planned end is at seconds - 2;
        // six more seconds are left for stragglers, 24 s in all by default.
        while (clock.Elapsed.TotalSeconds < o["seconds"] - 2 + 6)
        {
            if (started < players && clock.Elapsed.TotalSeconds >= started * spacing)
            {
                bool same = started % Math.Max(1, players / Math.Max(1, o["same"])) == 0 && sameTimes.Count + joins.Count(j => j.sameAddress) < o["same"];
                var c = HostileTraffic.Player(port, same ? IPAddress.Loopback : IPAddress.Parse("127.0.0.2"), "flood-bench");
                c.ConnectedToMaster += () => c.CreateRoom(new RoomOptions { MaxPlayers = 4 });
                // Started before Connect, so the join time includes the handshake, the stage at
                // which the flood competes with the player.
                var watch = Stopwatch.StartNew();
                c.Connect();
                joins.Add((c, watch, same));
                started++;
            }
            foreach (var (c, since, same) in joins)
            {
                c.Service();
                // A running stopwatch marks a player still waiting. Stopping it records the join
                // once, while the client goes on being serviced so that it stays in its room.
                if (since.IsRunning && c.InRoom)
                {
                    since.Stop();
                    (same ? sameTimes : times).Add(since.Elapsed.TotalSeconds);
                }
            }
            // Ends early once everyone has started and each player is either in a room or has
            // waited over 10 s.
            if (started == players && joins.All(j => !j.since.IsRunning || j.since.Elapsed.TotalSeconds > 10)) break;
            Thread.Sleep(2);
        }
        Volatile.Write(ref done, true);
        flood.Join();
        sampler.Join();

        // Sorted because the last element is printed as the maximum below.
        times.Sort();
        sameTimes.Sort();
        // Counted from the players really started, so the totals stay right if the loop ended
        // before all had their turn.
        int genuine = joins.Count(j => !j.sameAddress);
        output.WriteLine($"sent {sent} requests ({sent / (double)o["seconds"]:0}/s intended {o["rate"]}/s)");
        output.WriteLine($"peer count: at most {maxPeers} (cap {o["max-peers"]})");
        output.WriteLine($"players from another address: {times.Count} of {genuine} in a room; join time median {HostileTraffic.Percentile(times, 0.5) * 1000:0} ms, max {(times.Count > 0 ? times[^1] * 1000 : double.NaN):0} ms");
        output.WriteLine($"players from the flood's own address: {sameTimes.Count} of {joins.Count - genuine} in a room" +
                         (sameTimes.Count > 0 ? $"; max {sameTimes[^1] * 1000:0} ms" : "") + " (its waiting handshakes are capped, so these wait for the flood to ebb)");
        var s = service.Stats;
        output.WriteLine($"service: rejected={s.RejectedConnections} handshake-cap={s.HandshakeCaps} evicted={s.HandshakeEvictions} spoofed-reconnects={s.SpoofedReconnects}");
        foreach (var (c, _, _) in joins) c.Dispose();
        foreach (var socket in sockets) socket.Dispose();
    }
}
