using System.Diagnostics;
using System.Text;

namespace Wobbleton.Game.Tests;

/// <summary>
/// The game's runner started as a process of its own (the build beside the tests), so that several runs can go
/// side by side and their exit status and standard error are the real ones.
/// </summary>
public sealed class RunnerProcess : IDisposable
{
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    readonly Process process;
    readonly StringBuilder error = new();

    RunnerProcess(Process process) => this.process = process;

    public static RunnerProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wobbleton.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        var run = new RunnerProcess(process);
        // Drain both pipes so that a chatty run cannot block on a full one.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run.error) run.error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits for the run to end; its exit status. Fails the test when it hangs or logged an error: the run's
    /// log is the test's, as if it had run in the test's own process.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {RunLimit.TotalSeconds} s");
        }
        process.WaitForExit(); // the last lines of the pipes
        var errors = StandardError.Split('\n').Where(l => l.StartsWith(ErrorPrefix, StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"the game logged {errors.Count} error(s):\n{string.Join('\n', errors.Take(12))}");
        return process.ExitCode;
    }

    /// <summary>How the game's log starts an error line on standard error.</summary>
    public const string ErrorPrefix = "[error] ";

    public string StandardError { get { lock (error) return error.ToString(); } }

    public void Dispose() => process.Dispose();
}
