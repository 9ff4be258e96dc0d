using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.RoomServer;

/// <summary>
/// Warnings that hostile traffic could repeat thousands of times a second (network errors, flood disconnects,
/// messages that make a handler fail): at most one line of each kind per period, the rest counted for the stats line.
/// A <paramref name="silent"/> one (the service's quiet mode) only counts, so under attack the stats line is all it prints.
/// Thread-safe.
/// </summary>
internal sealed class QuietLog(Func<double> clock, double periodSeconds, bool silent)
{
    readonly Dictionary<string, double> lastLine = new(StringComparer.Ordinal);
    long suppressed;

    /// <summary>Lines held back so far.</summary>
    public long Suppressed => Interlocked.Read(ref suppressed);

    public void Warning(string kind, string message) => Write(LogLevel.Warning, kind, message);

    public void Error(string kind, string message) => Write(LogLevel.Error, kind, message);

    void Write(LogLevel level, string kind, string message)
    {
        if (silent)
        {
            Interlocked.Increment(ref suppressed);
            return;
        }
        double now = clock();
        lock (lastLine)
        {
            if (lastLine.TryGetValue(kind, out double last) && now - last < periodSeconds)
            {
                suppressed++;
                return;
            }
            lastLine[kind] = now;
        }
        Log.Write(level, message);
    }
}
