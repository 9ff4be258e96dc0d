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

    /// <summary>32 hexadecimal digits and a line end; anything longer is not ours.</summary>
    const long MaxFileBytes = 256;

    /// <summary>
    /// The identifier kept in <paramref name="directory"/>, made there when missing; a file that holds something
    /// else is moved aside first. A one-run value when the folder is unusable.
    /// </summary>
    public static string Get(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var read = PlayerFile.Read(path, MaxFileBytes);
        if (read.Succeeded && Guid.TryParseExact(PlayerFile.DecodeUtf8(read.Bytes)?.Trim(), "N", out var kept)) return kept.ToString("N");
        if (read.Status == FileReadStatus.Failed)
        {
            Log.Warning($"Install identifier in '{path}' unreadable ({read.Problem}); using one for this run only.");
            return Guid.NewGuid().ToString("N");
        }
        if (read.Status != FileReadStatus.Missing
            && PlayerFile.SetAside(path, read.Succeeded ? "it holds no identifier" : read.Problem, "a new identifier is made") == null)
            return Guid.NewGuid().ToString("N");
        var made = Guid.NewGuid().ToString("N");
        try { AtomicFile.WriteAllText(path, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Install identifier could not be kept in '{path}' ({e.Message}); using one for this run only.");
        }
        return made;
    }
}
