using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Wobbleton.Network.Tests;

/// <summary>Two whole game processes, headless, matchmaking through the service the first one hosts.</summary>
public class RunnerMultiplayerTests
{
    [Fact]
    public void Two_games_with_room_size_2_meet_and_load_the_same_arena()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wobbleton-mp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        try
        {
            using var first = StartGame(dir, "a", port, seconds: 12);
            Thread.Sleep(1500);
            using var second = StartGame(dir, "b", port, seconds: 9);
            Assert.True(second.WaitForExit(60_000), "the second game did not finish");
            Assert.True(first.WaitForExit(60_000), "the first game did not finish");

            string sceneA = LastScene(Path.Combine(dir, "a.json"));
            string sceneB = LastScene(Path.Combine(dir, "b.json"));
            Assert.StartsWith("Battle", sceneA);
            Assert.Equal(sceneA, sceneB);
            // Each game shows its own character and the other player's copy of theirs.
            Assert.Equal(["Dummy", "Human"], ActorNamesAtMost(Path.Combine(dir, "a.json")));
            Assert.Equal(["Dummy", "Human"], ActorNamesAtMost(Path.Combine(dir, "b.json")));
            // The match starts once both characters are on each game, not on the 15 s fallback.
            foreach (var report in new[] { "a.json", "b.json" })
            {
                var (bothPresent, inGame) = StartTimes(Path.Combine(dir, report));
                Assert.True(inGame >= bothPresent - 0.15 && inGame <= bothPresent + 1.0, $"{report}: in game at {inGame:0.00} s, both characters there at {bothPresent:0.00} s");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static Process StartGame(string dir, string name, int port, int seconds)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Wobbleton.dll"), "--headless", "--multiplayer", "--room-size", "2",
                     "--server", $"127.0.0.1:{port}", "--seconds", seconds.ToString(), "--seed", "7",
                     "--profile", Path.Combine(dir, name), "--report", Path.Combine(dir, name + ".json"),
                 })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The sorted actor names of the first sample that lists the most actors.</summary>
    static List<string> ActorNamesAtMost(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var best = new List<string>();
        foreach (var sample in doc.RootElement.GetProperty("samples").EnumerateArray())
        {
            var names = sample.GetProperty("actors").EnumerateArray().Select(a => a.GetProperty("name").GetString()!).Order().ToList();
            if (names.Count > best.Count) best = names;
        }
        return best;
    }

    /// <summary>Game time of the first sample with two characters, and of the change to "InGame" (NaN for none).</summary>
    static (double bothPresent, double inGame) StartTimes(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        double both = double.NaN, inGame = double.NaN;
        foreach (var sample in doc.RootElement.GetProperty("samples").EnumerateArray())
            if (double.IsNaN(both) && sample.GetProperty("actors").GetArrayLength() >= 2) both = sample.GetProperty("t").GetDouble();
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
            if (double.IsNaN(inGame) && e.GetProperty("type").GetString() == "gameState" && e.GetProperty("value").GetString() == "InGame")
                inGame = e.GetProperty("t").GetDouble();
        return (both, inGame);
    }

    static string LastScene(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var samples = doc.RootElement.GetProperty("samples");
        return samples[samples.GetArrayLength() - 1].GetProperty("scene").GetString()!;
    }
}
