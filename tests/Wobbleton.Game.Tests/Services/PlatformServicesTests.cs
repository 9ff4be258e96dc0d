/*
 * Checks that PlatformServices.Create builds one persistent host object carrying the game's
 * services, and that a second call returns the same host. One frame is run, after which each
 * service is recognised by a trace it leaves: a static instance, playing music, a schedule file or
 * a stored quality level.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;

namespace Wobbleton.Game.Tests.Services;

[Collection(ProcessWide.Name)]
public sealed class PlatformServicesTests : IDisposable
{
    readonly ScopedProfile profile = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the path from
    /// before the test redirects it.
    /// </summary>
    readonly string previousFolder = Application.PersistentDataPath;
    readonly GameWorld world = new();

    public PlatformServicesTests()
    {
        Application.PersistentDataPath = profile.Folder;
        AdsController.mInstance = null;
        AudioSourceManager.mInstance = null;
    }

    public void Dispose()
    {
        world.Dispose();
        // The data client is static and is not left to the world's disposal, so it is shut down
        // while the path still points to the test's folder.
        TAData.Shutdown();
        AdsController.mInstance = null;
        AudioSourceManager.mInstance = null;
        Engine.Diagnostics.Log.Enabled = true;
        Application.PersistentDataPath = previousFolder;
        profile.Dispose();
    }

    [Fact]
    public void The_first_scene_gets_every_service_once()
    {
        var host = PlatformServices.Create();
        Assert.Same(host, PlatformServices.Create());
        world.RunFrame(1f / 60);

        Assert.True(host.Persistent);
        Assert.Same(host, AdsController.mInstance!.GameObject);
        Assert.Same(host, AudioSourceManager.mInstance!.GameObject);
        Assert.True(AudioSourceManager.mInstance.audioSource!.IsPlaying);
        Assert.NotNull(TAData.Client);
        Assert.True(File.Exists(Path.Combine(profile.Folder, NotificationController.ScheduleFileName)));
        // The stored levels are 1 and 2, so anything but 0 shows that the quality service has
        // rated the machine and saved the result.
        Assert.NotEqual(0, profile.Store.GetInt("MG_GameQualityVSync"));
    }
}
