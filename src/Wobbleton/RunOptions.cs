/*
 * Reads the command line into an object that can't be changed from outside. Parse walks the
 * arguments once, left to right; its local Next fetches an option's value, and each case checks
 * that value before storing it. The first bad argument ends the walk through Fail, which drops the
 * half-filled object and leaves only a message. Options that were not given stay null, false or at
 * their default, so callers can tell "not given" from a real value such as --bots 0.
 */
using System.Globalization;

namespace Wobbleton;

/// <summary>The command line of the game, checked. Unknown or malformed options are an error.</summary>
public sealed class RunOptions
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>Quit after this many seconds of game time.</summary>
    public double? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string? ProfileDirectory { get; private set; }
    public string? InputFile { get; private set; }
    public string? ReportFile { get; private set; }
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    public string? ScreenshotFile { get; private set; }
    public int? Bots { get; private set; }
    public string? ServerHost { get; private set; }
    /// <summary>
    /// Set together with ServerHost. Port 0 gets through only with a loopback host and asks for a
    /// service on a free port.
    /// </summary>
    public int? ServerPort { get; private set; }
    public bool Multiplayer { get; private set; }
    /// <summary>Show the frame-rate readout from the start (F3 toggles it in the window).</summary>
    public bool ShowFps { get; private set; }
    /// <summary>In a course, the player's character runs it by itself until a key or the gamepad is pressed.</summary>
    public bool Autoplay { get; private set; }
    public int? RoomSize { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>Write informational log lines even after the game has switched them off (also: WOBBLETON_LOG=1).</summary>
    public bool LogEverything { get; private set; }
    /// <summary>The control scheme of this run's matches: 0 simple, 1 complex; null: the stored choice.</summary>
    public int? ControlIndex { get; private set; }

    /// <summary>
    /// Kept by hand: an option added to the switch in Parse has to be added here too.
    /// </summary>
    public const string Usage =
        "usage: wobbleton [--headless] [--scene NAME] [--seconds S] [--seed N] [--profile DIR] " +
        "[--input FILE] [--report FILE] [--window WxH] [--screenshot FILE] [--bots N] " +
        "[--server HOST:PORT] [--multiplayer] [--room-size N] [--autoplay] [--controls simple|complex] [--fps] [--log] [--help]";

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static RunOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A repeated option overwrites the earlier value, so "--bots 2 --bots 5" gives 5.
        var o = new RunOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the following argument as a value and moves the loop's own index past it. At
            // the end of the list, or before another "--" option, it returns null and consumes
            // nothing: "--scene --headless" fails for lack of a name. A single dash is let
            // through, so "--seed -5" gives -5.
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--multiplayer": o.Multiplayer = true; break;
                case "--fps": o.ShowFps = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--log": o.LogEverything = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail("--scene needs a scene name", out error);
                    break;
                case "--seconds":
                    // TryParse turns a null from Next into a refusal. The invariant culture makes
                    // "1.5" mean the same on every machine, and "1e3" is taken as 1000. The
                    // IsFinite test is needed for NaN, which would slip past both comparisons.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0 || s > 1e7)
                        return Fail("--seconds needs a positive number of seconds", out error);
                    o.Seconds = s;
                    break;
                case "--seed":
                    // A sign is allowed; a number outside the int range is refused, not wrapped.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number", out error);
                    o.Seed = seed;
                    break;
                case "--profile":
                    o.ProfileDirectory = Next();
                    if (string.IsNullOrWhiteSpace(o.ProfileDirectory)) return Fail("--profile needs a directory", out error);
                    break;
                case "--input":
                    o.InputFile = Next();
                    if (string.IsNullOrWhiteSpace(o.InputFile)) return Fail("--input needs a file", out error);
                    break;
                case "--report":
                    o.ReportFile = Next();
                    if (string.IsNullOrWhiteSpace(o.ReportFile)) return Fail("--report needs a file", out error);
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotFile)) return Fail("--screenshot needs a file", out error);
                    break;
                case "--window":
                    // Both sizes are stored only after the pair has passed, so width and height
                    // change together.
                    if (!TryParseSize(Next(), out int w, out int h)) return Fail("--window needs WIDTHxHEIGHT, each 160 to 7680", out error);
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                case "--bots":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bots) || bots < 0 || bots > 32)
                        return Fail("--bots needs a number from 0 to 32", out error);
                    o.Bots = bots;
                    break;
                case "--room-size":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) || size < 2 || size > 4)
                        return Fail("--room-size needs a number from 2 to 4", out error);
                    o.RoomSize = size;
                    break;
                case "--controls":
                    // A missing or unknown word, "Simple" with a capital included, becomes -1.
                    // That value never reaches a caller, because the next line fails on it.
                    o.ControlIndex = Next() switch { "simple" => 0, "complex" => 1, _ => -1 };
                    if (o.ControlIndex < 0) return Fail("--controls needs simple or complex", out error);
                    break;
                case "--server":
                    if (!TryParseEndpoint(Next(), out var host, out int port)) return Fail("--server needs HOST:PORT", out error);
                    // A free port can only be opened on this computer, so HOST:0 with a remote
                    // host is refused here, before anything starts.
                    if (port == 0 && !IsThisMachine(host))
                        return Fail("--server HOST:0 hosts a service here on a free port, so HOST must be this machine (127.0.0.1)", out error);
                    o.ServerHost = host;
                    o.ServerPort = port;
                    break;
                default:
                    // Stray values land here as well: in "--fps yes" the flag takes no value, so
                    // "yes" is reported as unknown.
                    return Fail($"unknown option '{arg}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// Returns null and sets the message in one expression, so each case can leave Parse with a
    /// single return.
    /// </summary>
    static RunOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }

    static bool TryParseSize(string? text, out int width, out int height)
    {
        // Set first because the early return and the short-circuiting && below can leave before
        // either number is parsed.
        width = height = 0;
        if (text == null) return false;
        // "1280x720" splits into two parts and passes; "1280" gives one part and "1x2x3" three,
        // and both fail. NumberStyles.None then refuses signs and spaces, and "100x720" parses but
        // falls below 160.
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 7680 && height is >= 160 and <= 7680;
    }

    static bool TryParseEndpoint(string? text, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // The last colon separates the port, because an IPv6 host has colons of its own:
        // "[::1]:7000" gives host "::1" and port 7000 once the brackets are trimmed. The next
        // check refuses ":7000" and "host:".
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim('[', ']');
        // Tested after trimming, since "[]:7000" leaves an empty host. Digits alone are accepted
        // as a port, and 70000 is refused by the range.
        return host.Length > 0
            && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is >= 0 and <= 65535;
    }

    static bool IsThisMachine(string host)
        => string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
           || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));
}
