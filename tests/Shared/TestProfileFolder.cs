using System.Runtime.CompilerServices;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Tests.Shared;

/// <summary>
/// Points the game's profile folder at a folder of this test run before any test runs, so that no test
/// reads or writes the real player's preferences, reminders or event log; the services read their (empty,
/// off-network) settings there too. Each test assembly has a root of its own.
/// </summary>
static class TestProfileFolder
{
    static readonly string Root = Path.Combine(Path.GetTempPath(),
        typeof(TestProfileFolder).Assembly.GetName().Name!.ToLowerInvariant().Replace('.', '-'));

#pragma warning disable CA2255 // the whole point is to run before any test touches the store
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAtTemporaryFolder()
    {
        RemoveOldRuns();
        Preferences.Configure(Path.Combine(Root, Environment.ProcessId.ToString()));
    }

    static void RemoveOldRuns()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.GetDirectories(Root))
                if (Directory.GetLastWriteTimeUtc(dir) < DateTime.UtcNow.AddDays(-1)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
