/*
 * Checks how ServiceSettings.Load treats a damaged settings file in a temporary folder made for
 * each test. Damage to the file as a whole sets it aside and yields the default settings, while
 * one bad value costs only that value and leaves the file where it is. Both paths must log a
 * warning, which the tests declare before calling Load.
 */
using System.Text;
using Wobbleton.Engine.Storage;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Tests.Services;

public sealed class ServiceSettingsFileTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("wobbleton-services-");
    string SettingsFile => Path.Combine(folder.FullName, ServiceSettings.FileName);

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableTheory]
    [InlineData("not UTF-8")]
    [InlineData("lone surrogate")]
    [InlineData("not an object")]
    [InlineData("too large")]
    [InlineData("directory")]
    [InlineData("fifo")]
    public void An_unusable_file_is_moved_aside_and_the_builds_values_are_used(string what)
    {
        using var expected = LogExpect.Warnings("is unusable");
        switch (what)
        {
            case "not UTF-8": File.WriteAllBytes(SettingsFile, [.. "{\"AdProvider\": \"none\", "u8, 0xFF, .. "}"u8]); break;
            case "lone surrogate": File.WriteAllText(SettingsFile, """{"AdProvider": "none", "TimeServer": "\ud800"}"""); break;
            case "not an object": File.WriteAllText(SettingsFile, "[\"none\"]"); break;
            case "too large": File.WriteAllText(SettingsFile, "{\"AdProvider\": \"none\", \"x\": \"" + new string('x', 70_000) + "\"}"); break;
            case "directory": Directory.CreateDirectory(SettingsFile); break;
            // Opening a FIFO for reading normally waits for a writer, and none comes here, so the
            // case ends only if Load avoids that wait.
            case "fifo": UnixFiles.MakeFifo(SettingsFile); break;
        }

        Assert.Equal(new ServiceSettings(), ServiceSettings.Load(folder.FullName));
        // File.Exists is false for a directory, so the directory case needs the second check.
        Assert.False(File.Exists(SettingsFile) || Directory.Exists(SettingsFile));
        Assert.Single(folder.GetFileSystemInfos(ServiceSettings.FileName + PlayerFile.SetAsideMarker + "*"));
    }

    [Fact]
    public void A_file_with_one_bad_value_keeps_the_others_and_stays_in_place()
    {
        using var expected = LogExpect.Warnings("'Colour' is unknown or has an unusable value", "'TimeServer' is not a text");
        // Encoding.UTF8 makes WriteAllText put a byte order mark first, so this also shows that
        // Load accepts one.
        File.WriteAllText(SettingsFile, """{"AdProvider": "none", "TimeServer": 5, "Colour": "red"}""", Encoding.UTF8);
        var settings = ServiceSettings.Load(folder.FullName);
        Assert.Equal("none", settings.AdProvider);
        Assert.Equal(new ServiceSettings().TimeServer, settings.TimeServer);
        Assert.True(File.Exists(SettingsFile));
    }
}
