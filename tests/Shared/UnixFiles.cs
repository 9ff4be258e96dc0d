using System.Diagnostics;

namespace Wobbleton.Tests.Shared;

/// <summary>Pipes and devices for tests of files that must never be opened blindly.</summary>
static class UnixFiles
{
    /// <summary>
    /// Makes a named pipe at <paramref name="path"/>; false where this system has none to make, which the
    /// calling test takes as skipped. CI runs on Linux, so there it must work.
    /// </summary>
    public static bool TryMakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Assert.Null(Environment.GetEnvironmentVariable("CI"));
            return false;
        }
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return true;
    }

    /// <summary>Whether this is Linux (its devices /dev/zero and /dev/full, its file modes); false, skipped, elsewhere but never in CI.</summary>
    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    public static bool OnLinux()
    {
        if (OperatingSystem.IsLinux()) return true;
        Assert.Null(Environment.GetEnvironmentVariable("CI"));
        return false;
    }
}
