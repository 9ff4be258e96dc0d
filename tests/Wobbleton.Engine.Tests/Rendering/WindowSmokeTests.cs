/*
 * Runs a demo scene in a window for about a second and judges the run by its exit code and by the
 * PNG it leaves in the temp folder.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Platform;
using Xunit.Abstractions;

namespace Wobbleton.Engine.Tests.Rendering;

/// <summary>Opens a real window (needs a display, e.g. under xvfb-run: skipped without one, failed in CI) and checks a screenshot is written.</summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Window_draws_a_scene_and_writes_a_screenshot()
    {
        Requires.Display();
        using var silent = LogExpect.NoSoundCard();
        var path = Path.Combine(Path.GetTempPath(), $"wobbleton-smoke-{Environment.ProcessId}.png");
        // A screenshot left by an earlier process with the same id would let the existence check
        // pass without a new one; deleting a missing file is no error.
        File.Delete(path);
        using var world = new GameWorld();
        DemoScene.Build(characters: 6);
        int code = WindowHost.Run(world, new WindowSettings { ScreenshotPath = path, QuitAfterSeconds = 1.0 });
        var (frames, seconds) = WindowHost.LastRunStats;
        // The floor of 1e-6 keeps the frame rate finite if the run reports zero seconds.
        output.WriteLine($"Window ran {frames} frames in {seconds:F2} s ({frames / Math.Max(seconds, 1e-6):F1} fps); screenshot {path}");
        Assert.Equal(0, code);
        Assert.True(File.Exists(path));
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 5000);
        // PNG files start with the byte 0x89 followed by the letters PNG; the first two bytes are
        // compared.
        Assert.Equal(0x89, bytes[0]);
        Assert.Equal((byte)'P', bytes[1]);
    }
}
