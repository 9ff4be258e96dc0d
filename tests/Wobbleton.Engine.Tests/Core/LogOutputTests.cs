/*
 * Checks which log levels reach Log.Output under each combination of the two switches. The log
 * settings are static, so the test saves them, writes one line per level and restores them in a
 * finally block even if a write throws.
 */
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Tests.Core;

/// <summary>The game's log switch silences its chatter, never its warnings and errors; the operator's switch outranks it.</summary>
public sealed class LogOutputTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void Warnings_and_errors_are_always_written_information_only_when_switched_on(bool enabled, bool keepInformation, bool infoWritten)
    {
        using var warnings = LogExpect.Warnings("warning ");
        using var errors = LogExpect.Errors("error ");
        var output = new StringWriter();
        var (wasOutput, wasEnabled, wasKept) = (Log.Output, Log.Enabled, Log.KeepInformation);
        // A unique tag picks this test's own lines out of whatever else is logged while Output is
        // redirected.
        string tag = Guid.NewGuid().ToString("N");
        try
        {
            Log.Output = output;
            Log.Enabled = enabled;
            Log.KeepInformation = keepInformation;
            Log.Info("info " + tag);
            Log.Warning("warning " + tag);
            Log.Error("error " + tag);
        }
        finally
        {
            (Log.Output, Log.Enabled, Log.KeepInformation) = (wasOutput, wasEnabled, wasKept);
        }
        var lines = output.ToString().Split('\n').Where(l => l.Contains(tag)).ToList();
        // Splitting on \n leaves a \r behind where the platform ends lines with \r\n, hence the
        // trim.
        Assert.Contains("[warn] warning " + tag, lines.Select(l => l.TrimEnd('\r')));
        Assert.Contains("[error] error " + tag, lines.Select(l => l.TrimEnd('\r')));
        Assert.Equal(infoWritten, lines.Any(l => l.StartsWith("[info] info " + tag, StringComparison.Ordinal)));
    }
}
