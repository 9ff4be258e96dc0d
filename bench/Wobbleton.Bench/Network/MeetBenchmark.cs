/*
 * Launches batches of separate game processes and works out from their JSON reports whether each
 * batch ended up in the same arena. Run parses the options, then hands groups to RunGroup, several
 * at a time. RunGroup starts a room service, launches the games against it, waits for them to exit
 * and has Read reduce each report to a GameResult. Groups share no state except the results array,
 * where each writes its own slot. The summary is computed only after the last group has finished,
 * and the temporary folder with profiles and reports is gone by then.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Whether games started at the same moment meet: each group of headless games (started within a few milliseconds
/// of each other, pressing multiplayer as soon as their home screen is up) gets a room service of its own on
/// loopback; from the games' reports it tells when each one was in the arena with every player's character and
/// when its match went from GameStart to InGame.
/// </summary>
public sealed class MeetBenchmark : IBenchmark
{
    public string Name => "meet";
    public string Description => "groups of headless games started together: do they meet in one arena, how soon, and when the match starts";

    const string Usage = "meet [--groups N (20)] [--size N (2)] [--parallel N (4)] [--seconds S (7)]";

    public void Run(string[] args, TextWriter output)
    {
        int groups = 20, size = 2, parallel = 4, seconds = 7;
        for (int i = 0; i < args.Length; i++)
        {
            // A name without a value leaves this null, so parsing fails and the default case
            // prints the usage. Each accepted case skips its value with an extra i++.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0;
            switch (args[i])
            {
                case "--groups" when ok: groups = n; i++; break;
                case "--size" when ok && n is >= 2 and <= 4: size = n; i++; break;
                case "--parallel" when ok: parallel = n; i++; break;
                case "--seconds" when ok && n >= 3: seconds = n; i++; break;
                default:
                    output.WriteLine($"usage: {Usage}");
                    return;
            }
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Wobbleton.dll");
        string work = Path.Combine(Path.GetTempPath(), "wobbleton-meet-" + Guid.NewGuid().ToString("N"));
        output.WriteLine($"{groups} groups of {size} games with --room-size {size}, {parallel} groups at a time, {seconds} s each");
        // Indexed by group number, so parallel writes never collide and the report comes out in
        // group order whichever group finishes first.
        var results = new GroupResult[groups];
        try
        {
            Parallel.For(0, groups, new ParallelOptions { MaxDegreeOfParallelism = parallel },
                g => results[g] = RunGroup(game, Path.Combine(work, g.ToString(CultureInfo.InvariantCulture)), g, size, seconds));
        }
        finally
        {
            // In the finally block, so the folder goes even when a group throws. A file still held
            // open raises IOException, which must not cost the results.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        int met = 0, within10 = 0;
        var meetTimes = new List<double>();
        double worstStartLag = 0;
        foreach (var r in results)
        {
            // Seeing enough characters is not sufficient: two games could each do so in different
            // scenes, so exactly one distinct scene name is required as well.
            bool together = r.Games.All(x => x.MetAt != null) && r.Games.Select(x => x.Scene).Distinct().Count() == 1;
            if (together) met++;
            if (r.SpreadMs <= 10) within10++;
            foreach (var x in r.Games)
            {
                if (x.MetAt is { } t) meetTimes.Add(t);
                // Only games with both times count. Met at 3.1 s and InGame at 3.4 s gives 0.3; an
                // InGame before the meeting sample is negative and leaves the maximum alone.
                if (x.MetAt is { } m && x.InGameAt is { } s) worstStartLag = Math.Max(worstStartLag, s - m);
            }
            output.WriteLine($"  group {r.Index,2}: started within {r.SpreadMs,5:0.0} ms; " +
                             string.Join(", ", r.Games.Select(x => x.MetAt is { } t ? $"{x.Scene} at {t:0.0} s, InGame at {x.InGameAt:0.00} s" : "never met")) +
                             (together ? "" : "  NOT TOGETHER"));
        }
        meetTimes.Sort();
        output.WriteLine($"met in one arena: {met}/{groups} groups ({within10} of them started within 10 ms)");
        // The guard keeps the indexing off an empty list. With an even count the median is the
        // upper middle value, for example the third of four.
        if (meetTimes.Count > 0)
            output.WriteLine($"time to the arena with every character (game seconds): median {meetTimes[meetTimes.Count / 2]:0.0}, slowest {meetTimes[^1]:0.0}");
        output.WriteLine($"InGame at most {Math.Max(0, worstStartLag):0.00} s after the first 0.1 s sample that shows every character");
    }

    sealed record GameResult(double? MetAt, string? Scene, double? InGameAt);

    sealed record GroupResult(int Index, double SpreadMs, List<GameResult> Games);

    static GroupResult RunGroup(string game, string dir, int index, int size, int seconds)
    {
        Directory.CreateDirectory(dir);
        // Port 0 lets the system pick a free port, so parallel groups do not clash; the games are
        // given service.Port, read after Start.
        using var service = new RoomService(new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = 0, LogEvents = false, StatsIntervalSeconds = 0 });
        if (!service.Start()) throw new InvalidOperationException("the room service could not start");
        var processes = new List<Process>();
        var clock = Stopwatch.StartNew();
        double first = 0, last = 0;
        for (int i = 0; i < size; i++)
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Seeds stay distinct because a group has at most four games: group 3, game 1 gets 31.
            // Profile and report paths are also separate for each game.
            foreach (var a in new[]
                     {
                         game, "--headless", "--multiplayer", "--room-size", size.ToString(CultureInfo.InvariantCulture),
                         "--server", $"127.0.0.1:{service.Port}", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                         "--seed", (index * 10 + i).ToString(CultureInfo.InvariantCulture),
                         "--profile", Path.Combine(dir, $"p{i}"), "--report", Path.Combine(dir, $"r{i}.json"),
                     })
                info.ArgumentList.Add(a);
            // Taken just before the launch, so the spread covers the gap between first and last
            // launch, not the time a game needs to boot.
            double at = clock.Elapsed.TotalMilliseconds;
            if (i == 0) first = at;
            last = at;
            var p = Process.Start(info)!;
            // The output is discarded but must be read, because a full redirected pipe would block
            // the game.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes.Add(p);
        }
        foreach (var p in processes)
        {
            // The limit is generous for slow starts: 7 s of play allows 88,000 ms.
            if (!p.WaitForExit(seconds * 4000 + 60_000)) p.Kill();
            p.Dispose();
        }
        var games = Enumerable.Range(0, size).Select(i => Read(Path.Combine(dir, $"r{i}.json"), size)).ToList();
        return new GroupResult(index, last - first, games);
    }

    /// <summary>The first sample in an arena with <paramref name="size"/> characters, and the first InGame event.</summary>
    static GameResult Read(string report, int size)
    {
        // A game that left no report counts as never met, which also marks its group as not
        // together.
        if (!File.Exists(report)) return new GameResult(null, null, null);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        double? met = null, inGame = null;
        string? scene = null;
        foreach (var s in doc.RootElement.GetProperty("samples").EnumerateArray())
        {
            string name = s.GetProperty("scene").GetString() ?? "";
            if (!name.StartsWith("Battle", StringComparison.Ordinal) || s.GetProperty("actors").GetArrayLength() < size) continue;
            met = s.GetProperty("t").GetDouble();
            scene = name;
            break;
        }
        // Searched independently of the samples, so InGameAt can be set while MetAt is null, and
        // the other way round.
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
        {
            if (e.GetProperty("type").GetString() != "gameState" || e.GetProperty("value").GetString() != "InGame") continue;
            inGame = e.GetProperty("t").GetDouble();
            break;
        }
        return new GameResult(met, scene, inGame);
    }
}
