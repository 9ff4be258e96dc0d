using Xunit.Abstractions;

namespace Wobbleton.Game.Tests.Match;

/// <summary>The course in a real window (needs a display, e.g. under xvfb-run: skipped without one, failed in CI): it renders and saves a screenshot.</summary>
public class CourseWindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_course_runs_in_a_window_and_writes_a_screenshot()
    {
        Requires.Display();
        using var silent = LogExpect.NoSoundCard();
        using var profile = new TempProfile();
        var shot = Path.Combine(profile.Path, "course.png");
        int code = WholeRun.Run(["--scene", "Test", "--seconds", "2", "--seed", "1", "--profile", profile.Path, "--screenshot", shot]);
        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 5000);
        Assert.Equal(0x89, bytes[0]);
        output.WriteLine($"screenshot {bytes.Length} bytes");
    }
}
