/*
 * Checks how TestLog assigns log lines to the running test and how LogExpect exempts declared
 * ones. Each test logs probes, then reads TakeUnexpected, which returns the undeclared lines in
 * the order logged.
 */
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Tests.Core;

/// <summary>The per-test log the test framework checks: what belongs to a test, and what a test may declare.</summary>
public sealed class TestLogTests
{
    [Fact]
    public async Task Lines_from_the_threads_and_tasks_a_test_starts_are_its_own_and_others_are_not()
    {
        var log = TestLog.Current!;
        var thread = new Thread(() => Log.Error("test-log probe: thread"));
        thread.Start();
        thread.Join();
        await Task.Run(() => Log.Warning("test-log probe: task"));
        var outside = new Thread(() => Log.Error("test-log probe: outside")); // not started on the test's flow
        // UnsafeStart does not carry the caller's execution context into the thread, while Start
        // and Task.Run do, so this line is not counted as the test's.
        outside.UnsafeStart();
        outside.Join();

        var unexpected = log.TakeUnexpected().Select(l => l.message).ToList();
        Assert.Equal(["test-log probe: thread", "test-log probe: task"], unexpected);
    }

    [Fact]
    public void A_declared_line_is_allowed_only_while_declared()
    {
        var log = TestLog.Current!;
        // The declaration ends with this statement, and it covers errors only, not a warning with
        // the same text.
        using (LogExpect.Errors("test-log probe: expected")) Log.Error("test-log probe: expected once");
        Log.Warning("test-log probe: expected, but as a warning");
        Log.Error("test-log probe: expected again, after");

        var unexpected = log.TakeUnexpected().Select(l => l.message).ToList();
        Assert.Equal(["test-log probe: expected, but as a warning", "test-log probe: expected again, after"], unexpected);
    }
}
