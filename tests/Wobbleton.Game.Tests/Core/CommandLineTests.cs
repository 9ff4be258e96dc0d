using Wobbleton.Game.Core;

namespace Wobbleton.Game.Tests.Core;

public class CommandLineTests
{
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
    [InlineData("--scene", "NoSuchScene", "--headless")]
    [InlineData("--controls", "hard")]
    [InlineData("--controls")]
    public void Malformed_options_exit_with_status_2(params string[] args)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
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

    static string? LastScene => Program.LastWorldScene;
}
