using System.Diagnostics;

namespace Wobbleton.Tests.Shared;

/// <summary>Pipes and devices for tests of files that must never be opened blindly.</summary>
static class UnixFiles
{
    /// <summary>
    /// Makes a named pipe at <paramref name="path"/>; where this system has none to make, the calling test (a
    /// skippable one) is skipped, or fails in CI, which runs on Linux.
    /// </summary>
    public static void MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Requires.Missing("this system has no named pipes");
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
