/*
 * Tests the command line from option text to exit status. RunOptions.Parse is checked on its own
 * for the values it yields, while WholeRun.Run takes a complete argument list and returns the
 * status. In the failure tests, bad options and unusable input files give 2, and a run that starts
 * but cannot deliver gives 1. Those tests swap Console.Error for a StringWriter to read the
 * message; as it is shared by the whole process, they put it back in a finally block.
 */
using Wobbleton.Game.Core;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Core;

public class CommandLineTests
{
    /// <summary>
    /// The cases cover an unknown option, missing values and values out of range. NaN needs its own
    /// case because a plain "less than zero" comparison is false for it. A server needs both host
    /// and port, and ports 0 and 70000 fall outside 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seed", "x")]
    [InlineData("--window", "10x10")]
    [InlineData("--room-size", "5")]
    [InlineData("--server", "localhost")]
    [InlineData("--server", "host:70000")]
    [InlineData("--server", "example.com:0")]
    [InlineData("--scene", "NoSuchScene", "--headless")]
    [InlineData("--controls", "hard")]
    [InlineData("--controls")]
    public void Malformed_options_exit_with_status_2(params string[] args)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        // The status is asserted inside the try, so Console.Error is restored even when the
        // assertion fails.
        try { Assert.Equal(2, WholeRun.Run(args)); }
        finally { Console.SetError(before); }
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public void Options_parse_into_their_values()
    {
        var o = RunOptions.Parse(["--headless", "--scene", "Gym", "--seconds", "2.5", "--seed", "9", "--window", "1024x768", "--server", "127.0.0.1:7777", "--room-size", "2"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal("Gym", o.Scene);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(9, o.Seed);
        Assert.Equal((1024, 768), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(("127.0.0.1", 7777), (o.ServerHost, o.ServerPort));
        Assert.Equal(2, o.RoomSize);
        // Without --controls the index is null, which keeps "not given" apart from 0, the simple
        // scheme.
        Assert.Null(o.ControlIndex);
        Assert.Equal(0, RunOptions.Parse(["--controls", "simple"], out _)!.ControlIndex);
        Assert.Equal(1, RunOptions.Parse(["--controls", "complex"], out _)!.ControlIndex);
    }

    [Fact]
    public void A_headless_run_reaches_home_and_exits_cleanly()
    {
        using var profile = new TempProfile();
        Assert.Equal(0, WholeRun.Run(["--headless", "--seconds", "1", "--seed", "3", "--profile", profile.Path]));
        Assert.Equal(MainMenuState.HomeScene, LastScene);
    }

    /// <summary>A run that cannot do what was asked says why in one line on standard error and does not exit 0.</summary>
    [SkippableTheory]
    [InlineData("report into a directory", 2, "it is a directory")]
    [InlineData("report to a full device", 1, "No space left on device")]
    [InlineData("input from a device", 2, "not a regular file")]
    [InlineData("input from a pipe", 2, "not a regular file")]
    [InlineData("input too large", 2, "larger than")]
    [InlineData("input not UTF-8", 2, "not UTF-8")]
    [InlineData("input with a lone surrogate", 2, "not valid")]
    [InlineData("button never shown", 1, "button \"Button(Nowhere)\" (due at 0.1 s) was never shown")]
    public void A_run_that_fails_what_was_asked_says_why_and_exits_non_zero(string what, int status, string reason)
    {
        // These two cases use /dev/full and /dev/zero, so they are skipped on other systems.
        if (what is "report to a full device" or "input from a device") Requires.Linux();
        using var profile = new TempProfile();
        string file = Path.Combine(profile.Path, "file");
        var args = new List<string> { "--headless", "--seconds", "0.3", "--seed", "1", "--profile", profile.Path };
        switch (what)
        {
            case "report into a directory": args.AddRange(["--report", profile.Path]); break;
            case "report to a full device": args.AddRange(["--report", "/dev/full"]); break;
            // /dev/zero never reaches an end, so it has to be refused for being a device; reading
            // it through to measure it would not finish.
            case "input from a device": args.AddRange(["--input", "/dev/zero"]); break;
            case "input from a pipe":
                // Opening a pipe for reading normally blocks until something writes to it, and
                // nothing does here, so a run that simply opened it would hang.
                UnixFiles.MakeFifo(file);
                args.AddRange(["--input", file]);
                break;
            case "input too large":
                // One byte over the limit is the smallest file that must be refused. SetLength
                // gives it that size without writing content, and the using closes it before the
                // run reads it.
                using (var big = File.Create(file)) big.SetLength(ScenarioScript.MaxFileBytes + 1);
                args.AddRange(["--input", file]);
                break;
            case "input not UTF-8":
                // The byte 0xFF cannot occur in UTF-8, so decoding fails before the brackets
                // matter.
                File.WriteAllBytes(file, [(byte)'[', 0xFF, (byte)']']);
                args.AddRange(["--input", file]);
                break;
            case "input with a lone surrogate":
                File.WriteAllText(file, """[{"t": 0.1, "button": "Button(\ud800)"}]""");
                args.AddRange(["--input", file]);
                break;
            case "button never shown":
                // The script is well formed and its button is due at 0.1 s of a 0.3 s run, so the
                // failure comes during the run and the status is 1, not 2.
                File.WriteAllText(file, """[{"t": 0.1, "button": "Button(Nowhere)"}]""");
                args.AddRange(["--input", file]);
                break;
        }
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(status, WholeRun.Run([.. args])); }
        finally { Console.SetError(before); }
        // Only lines with the program's own prefix count, so other output on standard error does
        // not upset the check for exactly one reason.
        var said = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("wobbleton: ", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.Contains(reason, said[0]);
    }

    static string? LastScene => Program.LastWorldScene;
}
