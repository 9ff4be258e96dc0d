using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Tests.Shared;

/// <summary>
/// Collects the log lines of the test that made it (its own flow: the threads and tasks it starts) while alive;
/// tests running side by side never see each other's lines. Thread-safe.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly TestLog? owner = TestLog.Current;
    readonly List<(LogLevel level, string message)> lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    void OnLine(LogLevel level, string message)
    {
        if (TestLog.Current != owner) return;
        lock (lines) lines.Add((level, message));
    }

    /// <summary>A copy of the lines so far.</summary>
    public List<(LogLevel level, string message)> Lines { get { lock (lines) return lines.ToList(); } }

    /// <summary>Makes room for <paramref name="more"/> lines, so that a test counting the bytes its game allocates does not count the capture's own.</summary>
    public void Reserve(int more)
    {
        lock (lines) lines.EnsureCapacity(lines.Count + more);
    }

    public int Count(LogLevel level, string containing) => Lines.Count(l => l.level == level && l.message.Contains(containing, StringComparison.Ordinal));

    public void Dispose() => Log.MessageLogged -= OnLine;
}
