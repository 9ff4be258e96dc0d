namespace Wobbleton.Engine.Storage;

/// <summary>
/// Replaces a file's contents so that a crash at any moment leaves either the old or the new contents,
/// never a mix: the bytes go to a temporary file beside it, are flushed to the disk, and the temporary
/// file is then renamed over the target. Temporary files that a killed process left behind are removed by
/// <see cref="RemoveAbandonedTemporaries"/>, which every completed write runs for its target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary files this class leaves behind only when the process dies mid-write.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// A temporary file this old is abandoned whoever wrote it: a write takes milliseconds, and the number
    /// of a process killed long ago may since have been given to another one.
    /// </summary>
    public static readonly TimeSpan AbandonedAfter = TimeSpan.FromMinutes(1);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> Writers = new(StringComparer.Ordinal);

    /// <summary>The lock the writes of one file (by its full path) take turns on in this process.</summary>
    static object WriterOf(string path) => Writers.GetOrAdd(Path.GetFullPath(path), static _ => new object());

    /// <summary>Writes <paramref name="bytes"/> as the whole new contents of <paramref name="path"/>, creating its folder.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The process id keeps two running games that share a profile from writing the same temporary file; within
        // one process (several worlds, a background save) writes of one file take turns on it.
        var temp = $"{path}.{Environment.ProcessId}{TempSuffix}";
        lock (WriterOf(path))
        {
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            RemoveAbandonedTemporaries(path);
        }
    }

    /// <summary>
    /// Deletes the temporary files of earlier writes of <paramref name="path"/> whose process is gone (or that are
    /// older than <see cref="AbandonedAfter"/>); a write still going on in a live process keeps its file.
    /// Returns how many were removed.
    /// </summary>
    /// <remarks>
    /// It takes the file's turn like a write: otherwise this process's next write could make its temporary file
    /// again between the look at it and the delete, and lose it before its rename. A temporary file that is gone by
    /// the time its age is read was just renamed by its writer, and is not old (the file system answers 1601 for a
    /// missing file).
    /// </remarks>
    public static int RemoveAbandonedTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        int removed = 0;
        lock (WriterOf(full))
        {
            try
            {
                foreach (var temp in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
                {
                    var middle = Path.GetFileName(temp.AsSpan())[(name.Length + 1)..^TempSuffix.Length];
                    if (!int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                    var info = new FileInfo(temp);
                    if (!info.Exists) continue;
                    bool old = DateTime.UtcNow - info.LastWriteTimeUtc > AbandonedAfter;
                    if (!old && (pid == Environment.ProcessId || IsRunning(pid))) continue;
                    if (TryDelete(temp)) removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; } // someone else's process: leave its file alone
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
