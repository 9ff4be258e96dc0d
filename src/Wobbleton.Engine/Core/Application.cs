namespace Wobbleton.Engine.Core;

/// <summary>Process-wide facts and requests of the running program: headless or windowed, where user files live, quitting.</summary>
public static class Application
{
    /// <summary>True when there is no window, no GPU and no audio device.</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>Directory of the player's files (preferences, events, reminders). Set at start-up.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Frames per second the window host aims for; ignored headless.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsQuitRequested { get; private set; }
    public static int ExitCode { get; private set; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        IsQuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Clears a quit request (tests and hosts that run several sessions).</summary>
    public static void ResetQuit()
    {
        IsQuitRequested = false;
        ExitCode = 0;
    }

    /// <summary>$XDG_CONFIG_HOME/wobbleton, else ~/.config/wobbleton.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "wobbleton");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".config", "wobbleton");
    }
}
