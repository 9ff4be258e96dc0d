using System.Globalization;
using LiteNetLib;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Networking;

/// <summary>
/// Sends the transport library's own log lines to our log at debug level. Left alone, the library prints a line on
/// standard output for every malformed packet it sees, so a flood of garbage would flood the output too.
/// </summary>
public sealed class TransportLog : INetLogger
{
    static readonly TransportLog Instance = new();

    /// <summary>Routes the library's log here (process-wide; any number of calls).</summary>
    public static void Install() => NetDebug.Logger = Instance;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!Log.DebugEnabled) return;
        string text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        Log.Debug($"Transport ({level}): {text}");
    }
}
