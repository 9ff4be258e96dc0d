namespace Wobbleton.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one engine log, written to standard error. Warnings and errors always are: whoever runs the game must
/// learn that something went wrong. Informational lines are written while <see cref="Enabled"/> is on (the
/// game's own switch) or <see cref="KeepInformation"/> is (the operator's, which outranks the game's).
/// Listeners (tests, overlays) see every line, whatever is written. Thread-safe.
/// </summary>
public static class Log
{
    static readonly object Gate = new();

    /// <summary>Whether informational lines are written out. The game switches this on and off at run time.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Writes informational lines even while the game has switched them off (the runner's --log).</summary>
    public static bool KeepInformation { get; set; }

    /// <summary>The environment variable that, set to anything but "0" or empty, turns <see cref="KeepInformation"/> on at start.</summary>
    public const string KeepInformationVariable = "WOBBLETON_LOG";

    /// <summary>Whether <see cref="KeepInformationVariable"/> asks for every line.</summary>
    public static bool EnvironmentAsksForEverything()
        => Environment.GetEnvironmentVariable(KeepInformationVariable) is { Length: > 0 } v && v != "0";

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
            if (level <= LogLevel.Info && !Enabled && !KeepInformation) return;
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
            // Joined on the stack: lines come from play (a character's change of state), which allocates nothing.
            int length = prefix.Length + message.Length;
            Span<char> line = length <= 512 ? stackalloc char[512] : new char[length];
            prefix.CopyTo(line);
            message.CopyTo(line[prefix.Length..]);
            Output.WriteLine(line[..length]);
        }
    }
}
