/*
 * Runs a RoomService as a console process: the command line fills a RoomServiceOptions, the
 * service starts, and the main thread then sleeps until a signal asks it to stop. Main sets the
 * stand-alone defaults first and TryParse overwrites only what the arguments name. Options may
 * come in any order, so checks that involve several of them wait until all arguments are read. The
 * parser prints nothing itself; it returns its reason as text and Main reports it. The exit code
 * is 2 for a bad command line, 1 when the service does not start, and 0 after the help text or a
 * requested stop.
 */
using System.Net;
using System.Runtime.InteropServices;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.RoomServer;

/// <summary>The stand-alone room service: parses the command line, runs a <see cref="RoomService"/> until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    /// <summary>
    /// A plain raw string, not an interpolated one, so {DEFAULTSHARDS} stays as literal text until
    /// UsageText replaces it. Limits and defaults are repeated here by hand: change them together
    /// with the checks in TryParse.
    /// </summary>
    const string Usage = """
        Wobbleton room service.

        Usage: Wobbleton.RoomServer [--port N] [--bind ADDRESS] [--max-peers N] [--max-rooms N] [--max-pending-per-address N]
                                    [--shards N] [--flush-ms N] [--stats-seconds N]
                                    [--redis HOST:PORT [--node-id NAME] [--advertise HOST[:PORT]]] [--quiet] [--help]

          --port N         UDP port to listen on (default 7777; 0 picks a free port).
          --bind ADDRESS   IPv4 address to listen on (default 127.0.0.1, this machine only;
                           use 0.0.0.0 to accept players from other machines).
          --max-peers N    connected clients allowed at once (default 5000).
          --max-rooms N    rooms allowed at once (default 2500).
          --shards N       sockets sharing the port, each with its own network thread
                           (default one per three cores, 1 to 8: {DEFAULTSHARDS} here).
          --flush-ms N     least milliseconds between two sends of one socket's queued messages;
                           messages to a player within it share a datagram (default 1, 0 to 50).
          --max-pending-per-address N
                           connections from one address that may wait for their handshake at once
                           (default 32; further requests from it are refused until some finish).
          --redis HOST:PORT  share rooms and matchmaking with the other service nodes that use this
                           Redis server (a cluster); players who reach any node meet.
          --node-id NAME   this node's name in the cluster (default: random); unique per process.
          --advertise HOST[:PORT]  where players reach this node, handed to players matched into
                           its rooms from other nodes (default: the bind address and port; required
                           with --bind 0.0.0.0).
          --quiet          log only the start, the stop, warnings and the stats line.
          --stats-seconds N  seconds between two stats lines (default 10, 0 for none); the line
                           ends with the process's collections, their pauses and its allocations.
          --help           show this text.
        """;

    static string UsageText => Usage.Replace("{DEFAULTSHARDS}", RoomServiceOptions.DefaultShards.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static int Main(string[] args)
    {
        // These defaults must be in place before parsing, because an option that is absent from
        // the command line leaves its property untouched.
        var options = new RoomServiceOptions { Shards = RoomServiceOptions.DefaultShards, FlushIntervalMs = RoomServiceOptions.StandAloneFlushIntervalMs };
        if (!TryParse(args, options, out bool help, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(UsageText);
            return 2;
        }
        // Tested only after the whole line parsed, so --help next to an invalid option ends in the
        // error and code 2. Requested help goes to standard output, help after an error to
        // standard error.
        if (help)
        {
            Console.WriteLine(UsageText);
            return 0;
        }

        using var service = new RoomService(options);
        // A failed start still disposes the service, through the using above.
        if (!service.Start()) return 1;

        using var stop = new ManualResetEventSlim();
        // Cancel keeps the runtime from ending the process at once; without it the main thread
        // would not get to service.Stop(). The handler runs on another thread, so it only sets the
        // event.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        // Cancel suppresses the default SIGTERM termination in the same way. Being declared after
        // the event, the registration is disposed before it.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        // The event stays set once signalled, so a signal that arrives before this wait is not
        // lost.
        stop.Wait();
        Log.Info("Room service: shutting down.");
        service.Stop();
        return 0;
    }

    /// <summary>A decimal number (invariant culture) from <paramref name="min"/> to <paramref name="max"/>; NaN is none.</summary>
    static bool TryNumber(string? value, double min, double max, out double number) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out number)
        && number >= min && number <= max;

    /// <summary>Reads the options; false with a reason for anything it does not understand.</summary>
    public static bool TryParse(string[] args, RoomServiceOptions options, out bool help, out string? error)
    {
        // The options are changed in place as the loop goes: after a false return those read
        // before the faulty one are already applied, so the caller should not use the object.
        help = false;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // The next argument, looked at but not yet consumed; null at the end of the line.
            // Options that take a value skip it with i++: for "--port 7000 --quiet", i goes from 0
            // to 1 there and to 2 in the loop header.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--quiet":
                    options.LogEvents = false;
                    break;
                case "--port":
                    // A missing value needs no check of its own, since TryParse returns false for
                    // null.
                    if (!int.TryParse(value, out int port) || port is < 0 or > 65535) { error = $"--port needs a number from 0 to 65535, not \"{value}\"."; return false; }
                    options.Port = port;
                    i++;
                    break;
                case "--bind":
                    // IPv6 addresses parse too, so the address family is tested separately.
                    if (!IPAddress.TryParse(value ?? "", out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                    { error = $"--bind needs an IPv4 address, not \"{value}\"."; return false; }
                    options.BindAddress = address;
                    i++;
                    break;
                case "--max-peers":
                    if (!int.TryParse(value, out int peers) || peers < 1) { error = $"--max-peers needs a positive number, not \"{value}\"."; return false; }
                    options.MaxPeers = peers;
                    i++;
                    break;
                case "--max-rooms":
                    if (!int.TryParse(value, out int rooms) || rooms < 1) { error = $"--max-rooms needs a positive number, not \"{value}\"."; return false; }
                    options.MaxRooms = rooms;
                    i++;
                    break;
                case "--shards":
                    if (!int.TryParse(value, out int shards) || shards is < 1 or > 64) { error = $"--shards needs a number from 1 to 64, not \"{value}\"."; return false; }
                    options.Shards = shards;
                    i++;
                    break;
                case "--flush-ms":
                    // Fractions are accepted, with a point whatever the system's culture: "0.5"
                    // gives half a millisecond.
                    if (!TryNumber(value, 0, 50, out double flush)) { error = $"--flush-ms needs a number from 0 to 50, not \"{value}\"."; return false; }
                    options.FlushIntervalMs = flush;
                    i++;
                    break;
                case "--stats-seconds":
                    if (!TryNumber(value, 0, 3600, out double stats)) { error = $"--stats-seconds needs a number from 0 to 3600, not \"{value}\"."; return false; }
                    options.StatsIntervalSeconds = stats;
                    i++;
                    break;
                case "--max-pending-per-address":
                    if (!int.TryParse(value, out int pending) || pending < 1) { error = $"--max-pending-per-address needs a positive number, not \"{value}\"."; return false; }
                    options.MaxPendingPerAddress = pending;
                    i++;
                    break;
                case "--redis":
                    // Whichever cluster option comes first creates the ClusterOptions and the
                    // others fill the same object, so their order does not matter.
                    if (!IsHostPort(value, requirePort: true)) { error = $"--redis needs HOST:PORT, not \"{value}\"."; return false; }
                    (options.Cluster ??= new ClusterOptions()).RedisEndpoint = value!;
                    i++;
                    break;
                case "--node-id":
                    if (string.IsNullOrWhiteSpace(value) || value.Length > 32 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    { error = $"--node-id needs 1 to 32 letters, digits, '-' or '_', not \"{value}\"."; return false; }
                    (options.Cluster ??= new ClusterOptions()).NodeId = value;
                    i++;
                    break;
                case "--advertise":
                    if (!IsHostPort(value, requirePort: false)) { error = $"--advertise needs HOST or HOST:PORT, not \"{value}\"."; return false; }
                    var cluster = options.Cluster ??= new ClusterOptions();
                    // IsHostPort has already checked the form, so what follows the last colon is a
                    // port: "node1:7000" gives "node1" and 7000, while "node1" alone gives port 0,
                    // meaning none was named.
                    int colon = value!.LastIndexOf(':');
                    cluster.AdvertisedHost = colon > 0 ? value[..colon] : value;
                    cluster.AdvertisedPort = colon > 0 ? int.Parse(value[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) : 0;
                    i++;
                    break;
                default:
                    error = $"Unknown option \"{arg}\".";
                    return false;
            }
        }
        if (options.Cluster is { } c)
        {
            // Cluster is also set by --node-id or --advertise alone, so its presence does not show
            // that a Redis server was named.
            if (!args.Contains("--redis")) { error = "--node-id and --advertise belong with --redis."; return false; }
            if (c.AdvertisedHost.Length == 0)
            {
                // The wildcard address means every local interface and is no destination for a
                // player, so it cannot serve as the default host.
                if (options.BindAddress.Equals(IPAddress.Any)) { error = "--bind 0.0.0.0 with --redis needs --advertise: players must be told where this node is."; return false; }
                c.AdvertisedHost = options.BindAddress.ToString();
            }
        }
        return true;
    }

    /// <summary>
    /// Checks the form only and resolves nothing. The length limit is a 253-character host name
    /// plus a colon and five port digits.
    /// </summary>
    static bool IsHostPort(string? value, bool requirePort)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 253 + 6) return false;
        int colon = value.LastIndexOf(':');
        if (colon < 0) return !requirePort && Uri.CheckHostName(value) != UriHostNameType.Unknown;
        // Requiring colon > 0 refuses an empty host such as ":7000". Port 0 is refused here,
        // unlike in --port, because others must be able to connect to it.
        return colon > 0 && Uri.CheckHostName(value[..colon]) != UriHostNameType.Unknown
            && int.TryParse(value.AsSpan(colon + 1), out int port) && port is >= 1 and <= 65535;
    }
}
