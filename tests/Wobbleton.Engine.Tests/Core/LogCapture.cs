using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Tests.Core;

/// <summary>Collects log lines raised on this thread while alive (tests run in parallel on other threads).</summary>
public sealed class LogCapture : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    public List<(LogLevel level, string message)> Lines { get; } = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    void OnLine(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (Lines) Lines.Add((level, message));
    }

    public int Count(LogLevel level, string containing) => Lines.Count(l => l.level == level && l.message.Contains(containing, StringComparison.Ordinal));

    public void Dispose() => Log.MessageLogged -= OnLine;
}
