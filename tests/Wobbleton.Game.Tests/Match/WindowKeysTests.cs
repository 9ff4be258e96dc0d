using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Wobbleton.Game.Tests.Match;

/// <summary>
/// The game in a real window, played with real key presses and mouse clicks sent by xdotool to the X server (under
/// xvfb-run on a machine without a screen): W walks the player in the Gym and on the course, a left click on the game
/// view punches, V kicks. The game runs as its own process and its report tells what the player's character did.
/// Where no X display or no xdotool is found the test is skipped with the reason; in CI (CI set) that is a failure.
/// </summary>
[Collection(ProcessWide.Name)]
public class WindowKeysTests(ITestOutputHelper output)
{
    static void RequireWindowAndKeys()
    {
        Requires.Display();
        Requires.Program("xdotool", "no key can be pressed");
    }

    [SkippableFact]
    public void In_the_Gym_W_walks_a_left_click_punches_and_V_kicks()
    {
        RequireWindowAndKeys();
        // Click and key are held 0.3 s: on a busy machine (the rest of the suite running beside it) a frame can take over
        // 0.1 s, and a press let go within one frame reads as none (the click was lost once in CI at 0.1 s).
        var actions = Play("Gym", 7,
            "sleep 1.5", "keydown w", "sleep 1.5", "keyup w", "sleep 0.5",
            "mousemove --window {W} 640 300", "sleep 0.2", "mousedown 1", "sleep 0.3", "mouseup 1", "sleep 1",
            "keydown v", "sleep 0.3", "keyup v");
        Assert.True(actions.walked >= 0.5, $"W walked the player {actions.walked:0.00} m");
        Assert.Contains("punch", actions.seen);
        Assert.Contains("kick", actions.seen);
    }

    [SkippableFact]
    public void On_the_course_W_walks()
    {
        RequireWindowAndKeys();
        var actions = Play("Test", 5, "sleep 1.5", "keydown w", "sleep 2", "keyup w");
        Assert.True(actions.walked >= 1, $"W walked the player {actions.walked:0.00} m");
    }

    /// <summary>Runs the scene in a window while xdotool plays the steps ({W} is the window), and reads the report: how far
    /// the player's chest moved over the floor, and which limb actions it was seen in.</summary>
    (double walked, HashSet<string> seen) Play(string scene, int seconds, params string[] steps)
    {
        string dir = Directory.CreateTempSubdirectory("wobbleton-keys-").FullName;
        string report = Path.Combine(dir, "report.json");
        var game = Start(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Wobbleton.dll"), "--window", "1280x720", "--scene", scene, "--seconds", $"{seconds}",
            "--seed", "1", "--profile", Path.Combine(dir, "profile"), "--report", report);
        List<string> errors;
        try
        {
            string window = Xdotool("search", "--sync", "--pid", $"{game.Id}", "--name", "^Wobbleton$").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
            Xdotool("windowfocus", "--sync", window);
            foreach (var step in steps)
            {
                if (step.StartsWith("sleep ", StringComparison.Ordinal)) Thread.Sleep(TimeSpan.FromSeconds(double.Parse(step[6..], System.Globalization.CultureInfo.InvariantCulture)));
                else Xdotool(step.Replace("{W}", window).Split(' '));
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit after its seconds");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            var lines = game.StandardError.ReadToEnd().Split('\n');
            output.WriteLine(lines.LastOrDefault(l => l.Length > 0) ?? "");
            errors = lines.Where(l => l.StartsWith(RunnerProcess.ErrorPrefix, StringComparison.Ordinal)).ToList();
        }
        Assert.True(errors.Count == 0, $"the game logged errors:\n{string.Join('\n', errors)}");

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var lead = doc.RootElement.GetProperty("samples").EnumerateArray()
            .Where(s => s.GetProperty("actors").GetArrayLength() > 0)
            .Select(s => (t: s.GetProperty("t").GetDouble(), a: s.GetProperty("actors")[0]))
            .Where(p => p.a.GetProperty("id").GetInt32() == 1).ToList();
        Assert.NotEmpty(lead);
        static (double x, double z) Chest(JsonElement a) => (a.GetProperty("chest")[0].GetDouble(), a.GetProperty("chest")[2].GetDouble());
        var start = Chest(lead.First(p => p.t >= 1.0).a);
        double walked = lead.Max(p => Math.Sqrt(Math.Pow(Chest(p.a).x - start.x, 2) + Math.Pow(Chest(p.a).z - start.z, 2)));
        var seen = lead.SelectMany(p => p.a.GetProperty("actions").EnumerateArray().Select(e => e.GetString()!)).ToHashSet();
        output.WriteLine($"{scene}: walked {walked:0.00} m; actions seen: {string.Join(", ", seen)}");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return (walked, seen);
    }

    static Process Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Nobody reads the game's output; drained so that a full pipe never stalls it.
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Runs xdotool and returns what it printed.</summary>
    static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var read = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); Assert.Fail($"xdotool {string.Join(' ', args)} hung"); }
        return read.Result;
    }
}
