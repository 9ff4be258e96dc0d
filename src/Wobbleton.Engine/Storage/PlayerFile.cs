using System.Text;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Storage;

/// <summary>How reading a file went.</summary>
public enum FileReadStatus
{
    /// <summary>The whole file is in <see cref="FileRead.Bytes"/>.</summary>
    Read,
    Missing,
    /// <summary>There is something at the path, but not a file we read: a directory, pipe or device, or one too large.</summary>
    Unusable,
    /// <summary>The system refused the read (permissions, I/O error); the file itself may be fine.</summary>
    Failed,
}

/// <summary>The outcome of <see cref="PlayerFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct FileRead(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public bool Succeeded => Status == FileReadStatus.Read;
}

/// <summary>
/// Reading and retiring the files of a player's profile (and the runner's inputs): a file is read only when it
/// is a regular file, never beyond a size limit, and a file that turns out unusable is moved aside under
/// "&lt;name&gt;.bad-&lt;time&gt;" with a warning, so that the player starts from defaults without losing it.
/// </summary>
public static class PlayerFile
{
    /// <summary>Set-aside copies of bad files are named after the file, this marker and a time stamp.</summary>
    public const string SetAsideMarker = ".bad-";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads all of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileRead Read(string path, long maxBytes)
    {
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing: return new(FileReadStatus.Missing, [], "it does not exist");
                case FileKind.Directory: return new(FileReadStatus.Unusable, [], "it is a directory");
                case FileKind.Special: return new(FileReadStatus.Unusable, [], "it is not a regular file (a pipe, socket or device)");
            }
            // Pipes and devices report no length where their kind cannot be told: nothing to open for.
            if (new FileInfo(path).Length == 0) return new(FileReadStatus.Read, [], "");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            // The length is checked as the bytes come, too: a file may grow while it is read.
            if (stream.CanSeek && stream.Length > maxBytes) return TooLarge(stream.Length, maxBytes);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes) return TooLarge(buffer.Length, maxBytes);
            }
            return new(FileReadStatus.Read, buffer.ToArray(), "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(FileReadStatus.Missing, [], "it does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(FileReadStatus.Failed, [], e.Message);
        }
    }

    static FileRead TooLarge(long length, long maxBytes)
        => new(FileReadStatus.Unusable, [], $"it is larger than {maxBytes} bytes{(length > maxBytes + 1 ? $" ({length} bytes)" : "")}");

    /// <summary>The bytes as text when they are valid UTF-8 (a byte-order mark is dropped); null otherwise.</summary>
    public static string? DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>
    /// Moves the file at <paramref name="path"/> (or copies it, with <paramref name="keepOriginal"/>) to a
    /// fresh "&lt;path&gt;.bad-&lt;time&gt;" and says so in the log with <paramref name="reason"/> and
    /// <paramref name="outcome"/>. Returns the new path, or null (logged as an error) when that failed.
    /// </summary>
    public static string? SetAside(string path, string reason, string outcome, bool keepOriginal = false)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + SetAsideMarker + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}{SetAsideMarker}{stamp}-{n}";
        try
        {
            if (keepOriginal) File.Copy(path, aside);
            else if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning(keepOriginal
                ? $"'{path}': {reason}; {outcome}. A copy of the file was kept as '{aside}'."
                : $"'{path}' is unusable ({reason}); it was moved to '{aside}' and {outcome}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"'{path}' is unusable ({reason}) and could not be moved aside ({e.Message}); {outcome}.");
            return null;
        }
    }
}
