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
                Shards = options.Shards ?? 1,
            });
            if (host.inProcess.Start()) return host;
            output.WriteLine("could not start the in-process service");
            return null;
        }

        string dll = Path.Combine(AppContext.BaseDirectory, "Wobbleton.RoomServer.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--port", port.ToString(), "--bind", "127.0.0.1", "--quiet", "--max-peers", maxPeers.ToString(), "--max-rooms", maxRooms.ToString() })
            info.ArgumentList.Add(a);
        if (options.Shards is int shards) { info.ArgumentList.Add("--shards"); info.ArgumentList.Add(shards.ToString()); }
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
            if (e.Data.Contains("listening")) listening.Set();
            int i = e.Data.IndexOf("stats: ", StringComparison.Ordinal);
            if (i >= 0) host.statsLine = e.Data[(i + 7)..];
        };
        child.OutputDataReceived += (_, _) => { };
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
