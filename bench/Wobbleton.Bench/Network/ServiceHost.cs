using System.Diagnostics;
using System.Net;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>The room service under test: a child process running the stand-alone server, or one in this process.</summary>
sealed class ServiceHost : IDisposable
{
    Process? child;
    RoomService? inProcess;
    volatile string? statsLine;

    /// <summary>CPU time the service has used so far (for in-process, the whole process).</summary>
    public TimeSpan CpuTime
    {
        get
        {
            if (child == null) return Process.GetCurrentProcess().TotalProcessorTime;
            child.Refresh();
            return child.TotalProcessorTime;
        }
    }

    public int? Rooms => inProcess?.Stats.Rooms;

    /// <summary>The service's latest stats line.</summary>
    public string? StatsLine => inProcess != null ? $"peers={inProcess.Stats.Peers} rooms={inProcess.Stats.Rooms} dropped={inProcess.Stats.Dropped}" : statsLine;

    public static ServiceHost? Start(RoomBenchOptions options, int port, TextWriter output)
    {
        var host = new ServiceHost();
        int maxPeers = options.Rooms * options.PeersPerRoom + 100;
        int maxRooms = options.Rooms + 100;
        if (options.InProcess)
        {
            host.inProcess = new RoomService(new RoomServiceOptions
            {
                BindAddress = IPAddress.Loopback, Port = port, LogEvents = false, MaxPeers = maxPeers, MaxRooms = maxRooms,
                Shards = options.Shards ?? RoomServiceOptions.DefaultShards,
                FlushIntervalMs = options.FlushMs ?? RoomServiceOptions.StandAloneFlushIntervalMs,
                // Every benchmark peer connects from this machine's one address.
                MaxPendingPerAddress = maxPeers,
            });
            if (host.inProcess.Start()) return host;
            output.WriteLine("could not start the in-process service");
            return null;
        }

        // A stats line a second, so the measured window's collections can be told from the connection phase's.
        var args = new List<string> { "--port", port.ToString(), "--bind", "127.0.0.1", "--quiet", "--stats-seconds", "1", "--max-peers", maxPeers.ToString(),
            "--max-rooms", maxRooms.ToString(), "--max-pending-per-address", maxPeers.ToString() };
        if (options.Shards is { } shards) args.AddRange(["--shards", shards.ToString()]);
        if (options.FlushMs is { } flush) args.AddRange(["--flush-ms", flush.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        return StartProcess(output, args.ToArray());
    }

    /// <summary>The stand-alone server in a child process with these arguments; null (and a line) when it does not start.</summary>
    public static ServiceHost? StartProcess(TextWriter output, params string[] args)
    {
        var host = new ServiceHost();
        string dll = Path.Combine(AppContext.BaseDirectory, "Wobbleton.RoomServer.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var child = Process.Start(info);
        if (child == null)
        {
            output.WriteLine("could not start the service process");
            return null;
        }
        host.child = child;
        using var listening = new ManualResetEventSlim();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            host.Printed(e.Data);
            if (e.Data.Contains("listening")) listening.Set();
            int i = e.Data.IndexOf("stats: ", StringComparison.Ordinal);
            if (i >= 0) host.statsLine = e.Data[(i + 7)..];
        };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) host.Printed(e.Data);
        };
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        if (!listening.Wait(TimeSpan.FromSeconds(15)))
        {
            output.WriteLine("the service process did not start listening");
            host.Dispose();
            return null;
        }
        return host;
    }

    /// <summary>The collector's totals in the latest stats line (the child's whole life so far), or null.</summary>
    public GcTotals? Gc => GcTotals.Parse(StatsLine);

    readonly List<string> printed = new();

    void Printed(string line)
    {
        lock (printed) printed.Add(line);
    }

    /// <summary>Every line the child printed so far (standard output and error).</summary>
    public List<string> PrintedLines()
    {
        lock (printed) return printed.ToList();
    }

    /// <summary>
    /// CPU seconds the child's threads have used so far, summed by kind (the name up to a bracket: the transport's
    /// "ReceiveThread(port)" threads are one kind); empty when not a child on Linux.
    /// </summary>
    public Dictionary<string, double> ThreadCpuSeconds()
    {
        var byKind = new Dictionary<string, double>();
        if (child == null || child.HasExited || !OperatingSystem.IsLinux()) return byKind;
        const double ticksPerSecond = 100; // USER_HZ, the unit of /proc's CPU times on Linux
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{child.Id}/task"))
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < open) continue;
                string name = stat[(open + 1)..close];
                int bracket = name.IndexOf('(');
                if (bracket > 0) name = name[..bracket];
                var fields = stat[(close + 2)..].Split(' ');
                // After the name: state is field 3 of the line, user and system time are fields 14 and 15.
                double seconds = (long.Parse(fields[11]) + long.Parse(fields[12])) / ticksPerSecond;
                byKind[name] = byKind.GetValueOrDefault(name) + seconds;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return byKind;
    }

    /// <summary>The child's resident memory now and at its peak (kB, from /proc); zeros when not a child on Linux.</summary>
    public (long Rss, long Peak) MemoryKb()
    {
        if (child == null || child.HasExited) return (0, 0);
        long rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{child.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            }
        }
        catch (IOException) { }
        return (rss, peak);
    }

    public void Dispose()
    {
        inProcess?.Dispose();
        if (child == null || child.HasExited) return;
        // Ask for the clean shutdown first (SIGTERM), as an operator would.
        using (var term = Process.Start("kill", ["-TERM", child.Id.ToString()])) term?.WaitForExit();
        if (!child.WaitForExit(5000)) child.Kill();
        child.Dispose();
    }
}

/// <summary>The collections, their pauses and the bytes allocated that a service's stats line reports.</summary>
sealed record GcTotals(long Gen0, long Gen1, long Gen2, double PauseMs, double AllocatedMb)
{
    public static GcTotals? Parse(string? line)
    {
        if (line == null) return null;
        double? Field(string name)
        {
            int i = line.IndexOf(name + "=", StringComparison.Ordinal);
            if (i < 0) return null;
            i += name.Length + 1;
            int end = i;
            while (end < line.Length && (char.IsAsciiDigit(line[end]) || line[end] == '.')) end++;
            return double.TryParse(line.AsSpan(i, end - i), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : null;
        }
        if (Field("gen0") is not { } g0 || Field("gen1") is not { } g1 || Field("gen2") is not { } g2 || Field("pause") is not { } pause
            || Field("allocated") is not { } mb) return null;
        return new GcTotals((long)g0, (long)g1, (long)g2, pause, mb);
    }

    public static GcTotals operator -(GcTotals a, GcTotals b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.PauseMs - b.PauseMs, a.AllocatedMb - b.AllocatedMb);
}
