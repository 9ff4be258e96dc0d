using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Pieces of the hostile-traffic benchmarks: a forger with many loopback ports that sends datagrams at a steady
/// rate, real clients that join and play, and option parsing. Everything stays on loopback and is bounded in count
/// and time.
/// </summary>
static class HostileTraffic
{
    /// <summary>Reads the options and runs <paramref name="measure"/> with the log switched off (as a service at load would be).</summary>
    public static void Run(string[] args, Dictionary<string, int> defaults, TextWriter output, string usage, Action<Dictionary<string, int>, TextWriter> measure)
    {
        var o = Parse(args, defaults, output, usage);
        if (o == null) return;
        bool logWas = Wobbleton.Engine.Diagnostics.Log.Enabled;
        Wobbleton.Engine.Diagnostics.Log.Enabled = false;
        try { measure(o, output); }
        finally { Wobbleton.Engine.Diagnostics.Log.Enabled = logWas; }
    }

    /// <summary>"--name value" words into a dictionary of integers (unknown names are an error).</summary>
    public static Dictionary<string, int>? Parse(string[] args, Dictionary<string, int> defaults, TextWriter output, string usage)
    {
        var values = new Dictionary<string, int>(defaults);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i].TrimStart('-');
            if (!values.ContainsKey(name) || i + 1 >= args.Length || !int.TryParse(args[++i], out int v) || v < 0)
            {
                output.WriteLine(usage);
                return null;
            }
            values[name] = v;
        }
        return values;
    }

    public static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>Sends <paramref name="total"/> datagrams made by <paramref name="make"/> at <paramref name="ratePerSecond"/>,
    /// round-robin from <paramref name="sockets"/>, on a thread of its own; stops early when told.</summary>
    public static Thread Flood(IReadOnlyList<Socket> sockets, IPEndPoint target, long total, int ratePerSecond,
        Func<long, byte[]> make, Func<bool> stop, Action<long> sent)
    {
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            long n = 0;
            while (n < total && !stop())
            {
                long due = Math.Min(total, (long)(clock.Elapsed.TotalSeconds * ratePerSecond) + 1);
                for (; n < due; n++)
                {
                    try { sockets[(int)(n % sockets.Count)].SendTo(make(n), target); }
                    catch (SocketException) { } // a full buffer: the datagram is lost, as on a real network
                }
                sent(n);
                Thread.Sleep(1);
            }
            sent(n);
        })
        { IsBackground = true, Name = "Flood" };
        thread.Start();
        return thread;
    }

    public static List<Socket> Sockets(int count, IPAddress address)
    {
        var list = new List<Socket>(count);
        for (int i = 0; i < count; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            s.Bind(new IPEndPoint(address, 0));
            list.Add(s);
        }
        return list;
    }

    /// <summary>A valid connection request of our protocol: the service would take it as a new player.</summary>
    public static byte[] HalfOpenRequest(IPEndPoint server, long n) =>
        TransportPackets.ConnectRequest(server, DateTime.UtcNow.Ticks + n, WireProtocol.WriteConnectRequest());

    public static NetworkClient Player(int port, IPAddress from, string version) => new(new NetworkSettings
    {
        ServerAddress = "127.0.0.1", ServerPort = port, AppVersion = version, ConnectTimeoutMs = 5000, LocalAddress = from,
    });

    public static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
