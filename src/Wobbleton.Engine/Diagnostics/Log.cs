namespace Wobbleton.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one engine log. Lines go to standard error while <see cref="Enabled"/> is on;
/// listeners (tests, overlays) see every line, even when output is switched off.
/// Thread-safe.
/// </summary>
public static class Log
{
    static readonly object Gate = new();

    /// <summary>Whether log lines are written out. The game switches this on and off at run time.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Where lines are written while enabled; standard error by default.</summary>
    public static TextWriter Output { get; set; } = Console.Error;

    /// <summary>Whether debug lines (the transport's own chatter, one per odd packet under attack) are written and
    /// raised at all; off by default, so they cost a check and nothing more.</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Raised for every line, whether or not output is enabled (debug lines only while <see cref="DebugEnabled"/>).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            MessageLogged?.Invoke(level, message);
            if (!Enabled) return;
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
            Output.WriteLine(prefix + message);
        }
    }
}
