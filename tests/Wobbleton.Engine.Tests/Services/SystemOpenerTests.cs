/*
 * Checks which addresses SystemOpener hands to the operating system and how the command is built.
 * The constructor swaps the launcher for a list that records each ProcessStartInfo, so no program
 * is started, and points the profile folder at a temporary one. Both settings are static, so
 * Dispose puts the previous values back for later tests.
 */
using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Services;
using Wobbleton.Engine.Tests.Storage;

namespace Wobbleton.Engine.Tests.Services;

// The main-thread queue and the profile folder are process-wide, so these run alone.
public sealed class SystemOpenerTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the launcher below are
    /// captured before they are replaced.
    /// </summary>
    readonly string previousProfile = Application.PersistentDataPath;
    readonly Action<ProcessStartInfo> previousLauncher = SystemOpener.Launcher;
    readonly List<ProcessStartInfo> launched = new();

    public SystemOpenerTests()
    {
        Application.PersistentDataPath = folder.Path;
        SystemOpener.Launcher = launched.Add;
    }

    public void Dispose()
    {
        SystemOpener.Launcher = previousLauncher;
        Application.PersistentDataPath = previousProfile;
        folder.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/en/privacy/index.html", true)]
    [InlineData("http://example.com", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.com/no-scheme", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/a b; rm -rf ~", true)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var expected = LogExpect.Warnings("only web addresses and the profile folder are opened");
        Assert.Equal(opened, SystemOpener.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        // On Windows the result and the number of launches are checked, but not the form of the
        // command.
        if (!opened || OperatingSystem.IsWindows()) return;
        // One argument, the escaped address: nothing in it can reach a shell.
        Assert.Equal([new Uri(url).AbsoluteUri], launched[0].ArgumentList);
        Assert.False(launched[0].UseShellExecute);
    }

    [Fact]
    public void The_privacy_page_is_the_profile_folder_and_it_can_be_opened()
    {
        using var world = new GameWorld();
        using var expected = LogExpect.Warnings("only web addresses and the profile folder are opened");
        string? page = null;
        DataPrivacy.FetchPrivacyUrl(url => page = url, error => Assert.Fail(error));
        // The callback does not run inside the call; it is queued for the main thread and arrives
        // with the next frame, even one of zero length.
        Assert.Null(page);
        world.RunFrame(0f);
        Assert.NotNull(page);
        Assert.True(SystemOpener.OpenUrl(page!));
        // Being a local folder is not enough: the profile folder is opened above, while the temp
        // folder is refused.
        Assert.False(SystemOpener.OpenUrl(new Uri(Path.GetTempPath()).AbsoluteUri));
    }
}
