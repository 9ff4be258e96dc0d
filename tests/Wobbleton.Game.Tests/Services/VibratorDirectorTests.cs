/*
 * Checks that a vibration pulse is shown as a shake of the main camera, and that the camera ends
 * where it belongs. SetVibrator puts a CameraShake on the main camera, and the world's frames then
 * move the camera and bring it to rest. Each test builds its own world and camera, so a missing
 * CameraShake means that no pulse was started.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;

namespace Wobbleton.Game.Tests.Services;

public sealed class VibratorDirectorTests : IDisposable
{
    readonly ScopedProfile profile = new();
    readonly GameWorld world = new(GameContent.RegisterAll());
    readonly Camera camera;

    public VibratorDirectorTests()
    {
        var go = new GameObject("Main Camera");
        camera = go.AddComponent<Camera>();
        camera.MakeMain();
        // A place away from the origin tells a camera that was put back from one that was merely
        // reset to zero.
        go.Transform.Position = new Vector3(1, 2, 3);
    }

    public void Dispose()
    {
        world.Dispose();
        profile.Dispose();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) world.RunFrame(1f / 60); }

    [Fact]
    public void A_pulse_shakes_the_main_camera_and_puts_it_back()
    {
        world.RunFrame(1f / 60);
        Assert.Same(camera, Camera.Main);
        VibratorDirector.SetVibrator();
        var moved = new List<Vector3>();
        for (int i = 0; i < 5; i++) { world.RunFrame(1f / 60); moved.Add(camera.Transform.Position); }
        Assert.Contains(moved, p => p != new Vector3(1, 2, 3));
        // An offset of up to the amplitude on each of three axes is at most √3, about 1.73, times
        // the amplitude long; 1.8 leaves room for rounding.
        Assert.All(moved, p => Assert.InRange(Vector3.Distance(p, new Vector3(1, 2, 3)), 0f, VibratorDirector.ShakeAmplitude * 1.8f));
        // With the five frames above this makes 25, about 0.42 seconds, by which time the pulse
        // must be over.
        Frames(20);
        Assert.False(camera.GetComponent<CameraShake>()!.IsShaking);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
    }

    [Fact]
    public void A_followed_camera_does_not_drift()
    {
        var target = new GameObject("Target");
        var follow = camera.AddComponent<CameraFollow>();
        follow.Target = target.Transform;
        follow.Smoothing = 0f;
        world.RunFrame(1f / 60);
        VibratorDirector.SetVibrator();
        Frames(30);
        // The target stays at the origin, so the followed place equals the offset itself. Any
        // remainder of the shake carried into the camera's position would show here.
        Assert.Equal(follow.Offset, camera.Transform.Position);
    }

    [Fact]
    public void With_vibration_off_nothing_shakes()
    {
        MGUserDataController.SetVibratorStatus(false);
        VibratorDirector.SetVibrator();
        Assert.Null(camera.GetComponent<CameraShake>());
    }

    [Fact]
    public void The_global_manager_vibrates_through_the_director()
    {
        GlobalManager.Instance.SetVibrator();
        // No frame has run, so the component must be attached during the call itself.
        Assert.NotNull(camera.GetComponent<CameraShake>());
    }
}
