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
    readonly Process? process;
    readonly string? directory;

    public RedisServer()
    {
        if (Environment.GetEnvironmentVariable("WOBBLETON_REDIS") is { Length: > 0 } given)
        {
            Endpoint = given;
            return;
        }
        string? binary = FindOnPath("redis-server");
        if (binary == null)
        {
            Problem = "no Redis: set WOBBLETON_REDIS=HOST:PORT or install redis-server";
            return;
        }
        int port = FreeTcpPort();
        directory = Directory.CreateTempSubdirectory("wobbleton-redis-").FullName;
        process = Process.Start(new ProcessStartInfo(binary,
            ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", directory])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        process!.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 10)
        {
            if (process.HasExited) break;
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                Endpoint = $"127.0.0.1:{port}";
                return;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        Problem = "redis-server did not start";
    }

    /// <summary>"HOST:PORT", or null when there is no Redis (see <see cref="Problem"/>).</summary>
    public string? Endpoint { get; }

    public string? Problem { get; }

    /// <summary>Skips the test without Redis, and fails it in CI, where Redis is installed and started.</summary>
    public string Require()
    {
        if (Endpoint != null) return Endpoint;
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 }) Assert.Fail($"CI must run the cluster tests: {Problem}");
        Skip.If(true, $"Skipped: {Problem}.");
        return "";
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

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return File.Exists("/usr/bin/" + name) ? "/usr/bin/" + name : null;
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
