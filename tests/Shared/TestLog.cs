using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Tests.Shared;

/// <summary>
/// The log of one running test: the lines raised on its own flow of execution (its thread and every task, thread,
/// timer and service it starts, which inherit the flow), so tests side by side never see each other's lines. The
/// test framework opens one per test and fails a test that logged an error (or a warning, where the assembly asks)
/// it did not declare with <see cref="LogExpect"/>; only those lines are kept.
/// </summary>
public sealed class TestLog
{
    static readonly AsyncLocal<TestLog?> current = new();
    static int listening;

    readonly object gate = new();
    readonly List<(LogLevel level, string message)> unexpected = new();
    readonly List<Allowance> allowances = new();
    readonly LogLevel failFrom;
    bool open = true;

    TestLog(LogLevel failFrom) => this.failFrom = failFrom;

    /// <summary>The log of the test running on this flow, or null outside a test (a shared fixture's own threads).</summary>
    public static TestLog? Current => current.Value;

    /// <summary>Starts the log of the test about to run on this flow; lines after <see cref="Close"/> are dropped.</summary>
    internal static TestLog Begin(LogLevel failFrom)
    {
        if (Interlocked.Exchange(ref listening, 1) == 0) Log.MessageLogged += OnLine;
        var log = new TestLog(failFrom);
        current.Value = log;
        return log;
    }

    static void OnLine(LogLevel level, string message) => current.Value?.Add(level, message);

    void Add(LogLevel level, string message)
    {
        if (level < failFrom) return;
        lock (gate)
        {
            if (!open) return;
            foreach (var allowance in allowances)
                if (allowance.Allows(level, message)) return;
            unexpected.Add((level, message));
        }
    }

    /// <summary>The failing lines no <see cref="LogExpect"/> allowed; taken, so that each is reported once.</summary>
    internal List<(LogLevel level, string message)> TakeUnexpected()
    {
        lock (gate)
        {
            var taken = unexpected.ToList();
            unexpected.Clear();
            return taken;
        }
    }

    /// <summary>Forgets what was logged so far (a theory's next row starts clean).</summary>
    internal void Restart()
    {
        lock (gate) unexpected.Clear();
    }

    internal void Close()
    {
        lock (gate) open = false;
    }

    internal IDisposable Allow(LogLevel level, string[] containing)
    {
        var allowance = new Allowance(this, level, containing);
        lock (gate) allowances.Add(allowance);
        return allowance;
    }

    sealed class Allowance(TestLog log, LogLevel level, string[] containing) : IDisposable
    {
        public bool Allows(LogLevel logged, string message)
        {
            if (logged != level) return false;
            foreach (var text in containing)
                if (message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }

        public void Dispose() { lock (log.gate) log.allowances.Remove(this); }
    }
}

/// <summary>
/// Declares log lines the running test expects, e.g. <c>using var expected = LogExpect.Errors("corrupt")</c>: until
/// disposed, errors (or warnings) containing any of the texts do not fail it.
/// </summary>
public static class LogExpect
{
    public static IDisposable Errors(params string[] containing) => Allow(LogLevel.Error, containing);

    public static IDisposable Warnings(params string[] containing) => Allow(LogLevel.Warning, containing);

    /// <summary>A window opened on a machine without a sound card (CI, a virtual X server) runs silent and says so.</summary>
    public static IDisposable NoSoundCard() => Warnings("No audio device");

    static IDisposable Allow(LogLevel level, string[] containing)
        => TestLog.Current?.Allow(level, containing) ?? NoScope.Instance;

    sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();
        public void Dispose() { }
    }
}
