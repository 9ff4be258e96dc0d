using System.Net;
using System.Runtime.InteropServices;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.RoomServer;

/// <summary>The stand-alone room service: parses the command line, runs a <see cref="RoomService"/> until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    const string Usage = """
        Wobbleton room service.

        Usage: Wobbleton.RoomServer [--port N] [--bind ADDRESS] [--max-peers N] [--max-rooms N] [--shards N] [--quiet] [--help]

          --port N         UDP port to listen on (default 7777; 0 picks a free port).
          --bind ADDRESS   IPv4 address to listen on (default 127.0.0.1, this machine only;
                           use 0.0.0.0 to accept players from other machines).
          --max-peers N    connected clients allowed at once (default 5000).
          --max-rooms N    rooms allowed at once (default 2500).
          --shards N       sockets sharing the port, each with its own network thread
                           (default one per four cores, at most 8).
          --quiet          log only the start, the stop, warnings and the stats line (every 10 s).
          --help           show this text.
        """;

    public static int Main(string[] args)
    {
        var options = new RoomServiceOptions { Shards = RoomServiceOptions.DefaultServerShards };
        if (!TryParse(args, options, out bool help, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        using var service = new RoomService(options);
        if (!service.Start()) return 1;

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        stop.Wait();
        Log.Info("Room service: shutting down.");
        service.Stop();
        return 0;
    }

    /// <summary>Reads the options; false with a reason for anything it does not understand.</summary>
    public static bool TryParse(string[] args, RoomServiceOptions options, out bool help, out string? error)
    {
        help = false;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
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
                    if (!int.TryParse(value, out int port) || port is < 0 or > 65535) { error = $"--port needs a number from 0 to 65535, not \"{value}\"."; return false; }
                    options.Port = port;
                    i++;
                    break;
                case "--bind":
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
                default:
                    error = $"Unknown option \"{arg}\".";
                    return false;
            }
        }
        return true;
    }
}
