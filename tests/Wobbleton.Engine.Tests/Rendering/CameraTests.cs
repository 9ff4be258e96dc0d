/*
 * Checks the camera's mapping between world and screen, the choice of the main camera and the
 * trailing of CameraFollow. MakeCamera places a main camera in the world that the test has just
 * created, so the world has to exist first. Expected screen positions are in pixels, with X
 * growing to the right, Y growing upwards and Z holding the depth in front of the camera.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the direction is worked out from where the camera
    /// stands.
    /// </summary>
    static Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.MakeMain();
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void Points_to_the_right_and_above_land_right_of_and_above_the_centre()
    {
        using var world = new GameWorld();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        // The middle of a 1280 by 720 screen, with the distance of 5 m along the view as Z.
        Assert.Equal(new Vector3(640f, 360f, 5f), centre);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        Assert.True(right.X > 640f);
        Assert.Equal(360f, right.Y, 3);
        Assert.True(up.Y > 360f);
        // A point behind the camera is recognised by its negative Z, not by its X and Y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -3f)).Z < 0f);
    }

    [Fact]
    public void Turning_around_mirrors_left_and_right()
    {
        using var world = new GameWorld();
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        // Facing -Z, the camera has +X on its left, so the point lands in the left half.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, -5f)).X < 640f);
    }

    [Fact]
    public void Screen_ray_passes_back_through_the_projected_point()
    {
        using var world = new GameWorld();
        // A size of another shape, with the field of view set below, makes a mix-up between width
        // and height show.
        Screen.SetSize(1024, 768);
        var cam = MakeCamera(new Vector3(2f, 5f, -8f), new Vector3(0f, 1f, 0f));
        cam.FieldOfView = 50f;
        var p = new Vector3(1.5f, 0.3f, 2f);
        var s = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The point on the ray nearest to p, found by projecting p onto the direction; this needs
        // a direction of length 1.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(closest, p) < 1e-3f);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main()
    {
        using var world = new GameWorld();
        Assert.Null(Camera.Main);
        var other = new GameObject("Other").AddComponent<Camera>();
        // A camera that was not made main does not count, even when it is the only one there.
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        // Disabling the main camera leaves none; the other camera does not step in.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        _ = other;
    }

    [Fact]
    public void Follow_trails_the_target_and_looks_at_it()
    {
        using var world = new GameWorld();
        var target = new GameObject("Hips");
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var follow = cam.AddComponent<CameraFollow>();
        follow.Target = target.Transform;
        world.RunFrame(1f / 60f);
        // On the first frame the camera jumps straight to its place. The target is at the origin,
        // so that place is the offset itself.
        Assert.Equal(follow.Offset, cam.Transform.Position);
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        world.RunFrame(1f / 60f);
        float after1 = cam.Transform.Position.X;
        // After the target jumps 10 m, one frame covers part of the way: the camera has started to
        // move but is not there yet.
        Assert.InRange(after1, 0.01f, 5f);
        // Five more seconds let the smoothing close the rest of the gap.
        for (int i = 0; i < 300; i++) world.RunFrame(1f / 60f);
        Assert.Equal(10f, cam.Transform.Position.X, 2);
        // The camera aims at the target plus LookOffset, so the direction is measured to that
        // point.
        var toTarget = Vector3.Normalize(target.Transform.Position + follow.LookOffset - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.999f);
    }
}
