using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Engine.Services;

/// <summary>
/// The identifier services know this installation by: a random value made on first use and kept in the
/// profile folder ("install-id"). It is not derived from the machine, so it says nothing about the player
/// beyond "the same installation as before".
/// </summary>
public static class InstallIdentity
{
    public const string FileName = "install-id";

    /// <summary>The identifier kept in <paramref name="directory"/>, made there when missing or malformed; a one-run value when the folder is unusable.</summary>
    public static string Get(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "N", out var kept)) return kept.ToString("N");
            var made = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Install identifier in '{path}' unavailable ({e.Message}); using one for this run only.");
            return Guid.NewGuid().ToString("N");
        }
    }
}
