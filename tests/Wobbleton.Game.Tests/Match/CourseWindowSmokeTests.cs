using Xunit.Abstractions;

namespace Wobbleton.Game.Tests.Match;

/// <summary>The course in a real window (only where a display exists, e.g. under xvfb-run): it renders and saves a screenshot.</summary>
public class CourseWindowSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void The_course_runs_in_a_window_and_writes_a_screenshot()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY, so no window can be opened.");
            return;
        }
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
