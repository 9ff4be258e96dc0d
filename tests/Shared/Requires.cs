namespace Wobbleton.Tests.Shared;

/// <summary>
/// What a test needs from the machine. Where it is missing the test is skipped with the reason (it must be a
/// [SkippableFact] or [SkippableTheory]), except in CI (CI set), which installs all of it: there it fails.
/// </summary>
static class Requires
{
    /// <summary>An X display to open a window on (under xvfb-run on a machine without a screen).</summary>
    public static void Display()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Missing("no DISPLAY, so no window can be opened (run under xvfb-run -a)");
    }

    /// <summary>A program on the PATH; its full path.</summary>
    public static string Program(string name, string purpose)
    {
        string? path = FindOnPath(name);
        if (path == null) Missing($"{name} is not installed, so {purpose}");
        return path!;
    }

    /// <summary>Linux (its devices /dev/zero and /dev/full, named pipes, file modes).</summary>
    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    public static bool Linux()
    {
        if (!OperatingSystem.IsLinux()) Missing($"this test needs Linux, not {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        return true;
    }

    /// <summary>Skips the running test for <paramref name="reason"/>, or fails it in CI.</summary>
    public static void Missing(string reason)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.Fail($"CI must run this test, but {reason}.");
        throw new SkipException(reason);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
