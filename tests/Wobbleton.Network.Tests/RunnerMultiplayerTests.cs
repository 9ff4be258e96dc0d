using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wobbleton.Network.Tests;

/// <summary>Two whole game processes, headless, matchmaking through the service the first one hosts.</summary>
public partial class RunnerMultiplayerTests
{
    static readonly TimeSpan HostingLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Two_games_with_room_size_2_meet_and_load_the_same_arena()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wobbleton-mp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first game hosts the service on a port of its own choosing and names it; the second joins it there.
            var hosting = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new List<string>();
            void CollectErrors(string line) { if (line.StartsWith("[error] ", StringComparison.Ordinal)) lock (errors) errors.Add(line); }
            using var first = StartGame(dir, "a", "127.0.0.1:0", seconds: 12, line =>
            {
                CollectErrors(line);
                if (HostingLine().Match(line) is { Success: true } m) hosting.TrySetResult(int.Parse(m.Groups[1].Value));
            });
            first.Exited += (_, _) => hosting.TrySetException(new InvalidOperationException($"the first game quit (status {first.ExitCode}) before hosting"));
            first.EnableRaisingEvents = true;
            int port;
            try { port = await hosting.Task.WaitAsync(HostingLimit); }
            catch (TimeoutException) { throw new TimeoutException($"the first game named no hosted service within {HostingLimit.TotalSeconds} s"); }
            using var second = StartGame(dir, "b", $"127.0.0.1:{port}", seconds: 9, CollectErrors);
            Assert.True(second.WaitForExit(60_000), "the second game did not finish");
            Assert.True(first.WaitForExit(60_000), "the first game did not finish");
            first.WaitForExit(); // the last lines of the pipes
            second.WaitForExit();
            lock (errors) Assert.True(errors.Count == 0, $"the games logged errors:\n{string.Join('\n', errors)}");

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

    [GeneratedRegex(@"Hosting the room service in this process on 127\.0\.0\.1:(\d+)\.")]
    private static partial Regex HostingLine();

    /// <summary>A headless game with its own profile and report; <paramref name="onError"/> sees each line it writes to standard error.</summary>
    static Process StartGame(string dir, string name, string server, int seconds, Action<string>? onError = null)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Wobbleton.dll"), "--headless", "--multiplayer", "--room-size", "2",
                     "--server", server, "--log", "--seconds", seconds.ToString(), "--seed", "7",
                     "--profile", Path.Combine(dir, name), "--report", Path.Combine(dir, name + ".json"),
                 })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) onError?.Invoke(e.Data); };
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
