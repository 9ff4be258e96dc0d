/*
 * Checks the guarded handling of files in a player's folder: reading with a size limit, strict
 * UTF-8 decoding and moving unusable entries out of the way. Read reports its outcome as a status
 * with a problem text, so the tests compare values instead of catching exceptions. Every test has
 * its own temporary folder; only the device row leaves it.
 */
using System.Text;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Engine.Tests.Storage;

public sealed class PlayerFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row gives a place, the status expected for it and a fragment that must occur in the
    /// problem text, so the wording around the fragment may change.
    /// </summary>
    public static TheoryData<string, FileReadStatus, string> Places() => new()
    {
        { "missing", FileReadStatus.Missing, "does not exist" },
        { "directory", FileReadStatus.Unusable, "directory" },
        { "fifo", FileReadStatus.Unusable, "not a regular file" },
        { "/dev/zero", FileReadStatus.Unusable, "not a regular file" },
        { "too large", FileReadStatus.Unusable, "larger than 1000 bytes" },
        { "empty", FileReadStatus.Read, "" },
        { "small", FileReadStatus.Read, "" },
    };

    /// <summary>Nothing is opened that could block (a pipe without writer) or never end (a device).</summary>
    [SkippableTheory]
    [MemberData(nameof(Places))]
    public void Only_regular_files_within_the_limit_are_read(string what, FileReadStatus status, string problem)
    {
        // The device is used under its real path and exists only on some systems; the other names
        // become entries in the temporary folder.
        if (what == "/dev/zero") Requires.Linux();
        string path = what == "/dev/zero" ? what : folder.File(what);
        // "missing" has no case here, so nothing is created and the path stays absent.
        switch (what)
        {
            case "directory": Directory.CreateDirectory(path); break;
            case "fifo": UnixFiles.MakeFifo(path); break;
            // One byte more than the 1000 allowed below.
            case "too large": File.WriteAllBytes(path, new byte[1001]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "small": File.WriteAllText(path, "hello"); break;
        }

        var read = PlayerFile.Read(path, maxBytes: 1000);
        // An empty file counts as read, which keeps it apart from a missing one.
        Assert.Equal(status, read.Status);
        Assert.Contains(problem, read.Problem);
        if (what == "small") Assert.Equal("hello", Encoding.UTF8.GetString(read.Bytes));
    }

    [Fact]
    public void Text_is_taken_only_when_it_is_valid_UTF8()
    {
        // The three leading bytes are a UTF-8 byte order mark, which must not show up in the text.
        Assert.Equal("Ann ✓", PlayerFile.DecodeUtf8([0xEF, 0xBB, 0xBF, .. "Ann ✓"u8]));
        // Invalid input gives null for the whole text, not a text with replacement characters.
        Assert.Null(PlayerFile.DecodeUtf8([(byte)'A', 0xFF]));
        Assert.Null(PlayerFile.DecodeUtf8([0xED, 0xA0, 0x80])); // a surrogate written as UTF-8
    }

    [Fact]
    public void Setting_aside_moves_a_file_or_a_directory_under_a_fresh_name()
    {
        using var expected = LogExpect.Warnings("is unusable");
        string file = folder.File("install-id");
        File.WriteAllText(file, "junk");
        var first = PlayerFile.SetAside(file, "it holds no identifier", "a new one is made");
        // The first call moved the file away, so this makes a new one under the same name, and the
        // next call needs a second free name.
        File.WriteAllText(file, "junk again");
        var second = PlayerFile.SetAside(file, "it holds no identifier", "a new one is made");
        Directory.CreateDirectory(file);
        var third = PlayerFile.SetAside(file, "it is a directory", "a new one is made");

        Assert.False(File.Exists(file) || Directory.Exists(file));
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.All(new[] { first!, second!, third! }, p => Assert.StartsWith(file + PlayerFile.SetAsideMarker, p));
        // The first copy still holds its own text, so the later calls did not overwrite it.
        Assert.Equal("junk", File.ReadAllText(first!));
        Assert.True(Directory.Exists(third));
    }
}
