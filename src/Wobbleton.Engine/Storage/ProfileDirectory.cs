namespace Wobbleton.Engine.Storage;

/// <summary>
/// The folder that holds everything the game keeps about its player between runs (preferences, the
/// analytics events file, the reminder schedule). By default "$XDG_CONFIG_HOME/wobbleton", or
/// "~/.config/wobbleton" when that variable is unset (the roaming application-data folder on Windows);
/// <see cref="Preferences.Configure"/> chooses another one at start-up.
/// </summary>
public static class ProfileDirectory
{
    const string FolderName = "wobbleton";
    static string? configured;

    /// <summary>The profile folder in use (it need not exist yet).</summary>
    public static string Path => configured ??= Default();

    /// <summary>Uses <paramref name="directory"/> (made absolute) as the profile folder from now on.</summary>
    internal static void Set(string directory) => configured = System.IO.Path.GetFullPath(directory);

    /// <summary>The folder used when none is configured.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The base-directory rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, FolderName);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".config", FolderName);
    }

    /// <summary>A file of that name inside the profile folder.</summary>
    public static string File(string fileName) => System.IO.Path.Combine(Path, fileName);
}
