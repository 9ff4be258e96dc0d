using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wobbleton.Network.Tests;

/// <summary>
/// The Redis server the cluster tests share: the one named by WOBBLETON_REDIS ("HOST:PORT", as CI starts it),
/// else a private redis-server started on a free loopback port for this test run, else none (the tests skip,
/// and fail in CI, where Redis must be there). Each test uses keys of its own prefix, so they can run together.
/// </summary>
public sealed class RedisServer : IDisposable
{
    /// <summary>Ports tried: a free port can be taken by someone else before the server binds it, and then it says so and quits.</summary>
    const int Attempts = 5;
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(10);

    readonly Process? process;
    readonly string? directory;

    public RedisServer()
    {
        if (Environment.GetEnvironmentVariable("WOBBLETON_REDIS") is { Length: > 0 } given)
        {
            Endpoint = given;
            return;
        }
        string? binary = Requires.FindOnPath("redis-server") ?? (File.Exists("/usr/bin/redis-server") ? "/usr/bin/redis-server" : null);
        if (binary == null)
        {
            Problem = "no Redis: set WOBBLETON_REDIS=HOST:PORT or install redis-server";
            return;
        }
        directory = Directory.CreateTempSubdirectory("wobbleton-redis-").FullName;
        for (int attempt = 0; attempt < Attempts && Endpoint == null; attempt++)
        {
            int port = FreeTcpPort();
            var started = Start(binary, port, out string? problem);
            if (started != null)
            {
                process = started;
                Endpoint = $"127.0.0.1:{port}";
                Problem = null;
            }
            else Problem = problem;
        }
    }

    /// <summary>Starts redis-server on the port and waits until it says it accepts connections; null (and why) when it quits first.</summary>
    Process? Start(string binary, int port, out string? problem)
    {
        var ready = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = Process.Start(new ProcessStartInfo(binary,
            ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", directory!])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        string lastLine = "";
        started.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) ready.TrySetResult($"redis-server quit: {lastLine}");
            else if (e.Data.Contains("Ready to accept connections", StringComparison.Ordinal)) ready.TrySetResult(null);
            else lastLine = e.Data;
        };
        started.ErrorDataReceived += (_, _) => { };
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        problem = ready.Task.Wait(StartLimit) ? ready.Task.Result : "redis-server did not start";
        if (problem == null) return started;
        if (!started.HasExited) started.Kill();
        started.Dispose();
        return null;
    }

    /// <summary>"HOST:PORT", or null when there is no Redis (see <see cref="Problem"/>).</summary>
    public string? Endpoint { get; }

    public string? Problem { get; }

    /// <summary>Skips the test without Redis, and fails it in CI, where Redis is installed and started.</summary>
    public string Require()
    {
        if (Endpoint == null) Requires.Missing(Problem ?? "no Redis");
        return Endpoint!;
    }

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process?.Dispose();
        if (directory != null) try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

[CollectionDefinition(nameof(RedisServer))]
public sealed class RedisCollection : ICollectionFixture<RedisServer>;
