/*
 * Checks that InstallIdentity.Get gives a folder one identifier of 32 lowercase hex digits, and
 * that it recovers when something unusable sits where its file belongs. Each test works in a
 * temporary folder of its own.
 */
using Wobbleton.Engine.Services;
using Wobbleton.Engine.Storage;
using Wobbleton.Engine.Tests.Storage;

namespace Wobbleton.Engine.Tests.Services;

public sealed class InstallIdentityTests : IDisposable
{
    readonly TempFolder folder = new();
    string IdFile => folder.File(InstallIdentity.FileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_identifier_is_made_once_and_kept()
    {
        var id = InstallIdentity.Get(folder.Path);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, InstallIdentity.Get(folder.Path));
    }

    [SkippableTheory]
    [InlineData("junk")]
    [InlineData("too large")]
    [InlineData("directory")]
    [InlineData("fifo")]
    public void Something_else_in_its_place_is_moved_aside_and_a_new_identifier_kept(string what)
    {
        using var expected = LogExpect.Warnings("is unusable");
        switch (what)
        {
            case "junk": File.WriteAllBytes(IdFile, [0xFF, 0xFE, (byte)'x']); break;
            // Zeros are valid hex digits, so it is the length that disqualifies this file, not its
            // characters.
            case "too large": File.WriteAllText(IdFile, new string('0', 10_000)); break;
            case "directory": Directory.CreateDirectory(IdFile); break;
            case "fifo": UnixFiles.MakeFifo(IdFile); break;
        }
        var id = InstallIdentity.Get(folder.Path);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The file holds exactly the identifier, without a line break.
        Assert.Equal(id, File.ReadAllText(IdFile));
        // The unusable entry is kept under a marked name, and just one such copy is made.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, InstallIdentity.FileName + PlayerFile.SetAsideMarker + "*"));
    }
}
