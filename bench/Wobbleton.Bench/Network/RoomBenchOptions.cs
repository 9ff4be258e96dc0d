/*
 * Turns command-line words into the settings that size the load test and its service. Parse starts
 * from the defaults set on the properties, overwrites those named in the arguments, and returns
 * null for an unknown word or an unacceptable value, on which the benchmark prints Usage instead
 * of running.
 */
namespace Wobbleton.Bench.Network;

/// <summary>What the load test runs; read from "--name value" words.</summary>
sealed class RoomBenchOptions
{
    public const string Usage = """
        Usage: dotnet run -c Release --project bench/Wobbleton.Bench -- rooms [options]
          --rooms N            rooms (default 1000)
          --peers-per-room N   simulated peers in each room (default 4)
          --rate N             relayed messages per peer per second (default 10)
          --reliable           relay reliably (default unreliable, as per-tick state is)
          --threads N          threads driving the simulated peers (default: cores - 4, at least 2)
          --warmup N           seconds of traffic before measuring (default 5)
          --seconds N          seconds measured (default 20)
          --shards N           the service's sockets sharing its port (default: the service's own, one per three cores)
          --flush-ms N         the service's least time between two sends of a socket's queue (default: its own, 1)
          --in-process         run the service in this process (its CPU is then not told apart)
        """;

    public int Rooms { get; private set; } = 1000;
    public int PeersPerRoom { get; private set; } = 4;
    /// <summary>
    /// Each message reaches the other peers of its room, so the defaults give 4000 peers x 10 x 3 =
    /// 120,000 expected deliveries a second.
    /// </summary>
    public int RateHz { get; private set; } = 10;
    public bool Reliable { get; private set; }
    /// <summary>
    /// Leaves four cores for the service and the rest: 16 cores give 12 threads, while 4 cores
    /// still give 2.
    /// </summary>
    public int Threads { get; private set; } = Math.Max(2, Environment.ProcessorCount - 4);
    public int WarmupSeconds { get; private set; } = 5;
    public int Seconds { get; private set; } = 20;
    public bool InProcess { get; private set; }
    /// <summary>
    /// Null here, as for FlushMs, means the option was not given, so the service host falls back to
    /// a default.
    /// </summary>
    public int? Shards { get; private set; }
    public double? FlushMs { get; private set; }

    public static RoomBenchOptions? Parse(string[] args)
    {
        var o = new RoomBenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own increment then skips it: in "--rooms 50
            // --reliable", i goes from 0 to 1 here and to 2 in the loop. Zero and negative numbers
            // are refused.
            int Next() => i + 1 < args.Length && int.TryParse(args[++i], out int v) && v > 0 ? v : throw new FormatException(args[i - 1]);
            try
            {
                switch (args[i])
                {
                    case "--rooms": o.Rooms = Next(); break;
                    // Values above the cap are lowered silently, not refused; --rate 500 likewise
                    // runs at 100.
                    case "--peers-per-room": o.PeersPerRoom = Math.Min(Next(), 16); break;
                    case "--rate": o.RateHz = Math.Min(Next(), 100); break;
                    case "--reliable": o.Reliable = true; break;
                    case "--shards": o.Shards = Math.Min(Next(), 64); break;
                    case "--threads": o.Threads = Next(); break;
                    case "--flush-ms":
                        // Parsed apart from Next because zero and fractions are allowed; the
                        // invariant culture makes "0.5" read the same under any locale.
                        o.FlushMs = i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double f) && f >= 0
                            ? f : throw new FormatException("--flush-ms");
                        break;
                    case "--warmup": o.WarmupSeconds = Next(); break;
                    case "--seconds": o.Seconds = Next(); break;
                    case "--in-process": o.InProcess = true; break;
                    default: return null;
                }
            }
            catch (FormatException) { return null; }
        }
        return o;
    }
}
