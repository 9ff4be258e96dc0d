/*
 * Checks that CameraFollow tilts over whatever hides the view and shifts towards a focus at the
 * side, while its heading stays put and its pitch stays under a limit. Rig builds a world with a
 * target and a following main camera, and Settle runs frames until the smoothed motion has died
 * down. The tests measure the undisturbed pitch or heading first, then set Focus or Avoid and
 * compare.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.Tests.Rendering;

/// <summary>The follow camera frames a focus and looks over what is in the way, without ever turning its heading.</summary>
public class CameraFramingTests
{
    /// <summary>
    /// The world must come first, since the objects are created without naming one. The caller owns
    /// it and disposes it.
    /// </summary>
    static (GameWorld world, CameraFollow follow, Transform target) Rig()
    {
        var world = new GameWorld();
        var target = new GameObject("Hips").Transform;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.MakeMain();
        var follow = cam.AddComponent<CameraFollow>();
        follow.Target = target;
        return (world, follow, target);
    }

    /// <summary>
    /// Positive when looking down: a unit forward with Y = -0.5 gives 30 degrees.
    /// </summary>
    static float PitchDegrees(Transform t) => MathF.Asin(-t.Forward.Y) * MathUtil.Rad2Deg;

    /// <summary>
    /// Drops the vertical part so that tilting does not count as turning. The view must not be
    /// straight up or down, or there is no length left to normalise.
    /// </summary>
    static Vector3 Heading(Transform t) => Vector3.Normalize(t.Forward with { Y = 0f });

    /// <summary>
    /// 240 frames at 60 a second are four seconds of play.
    /// </summary>
    static void Settle(GameWorld world) { for (int i = 0; i < 240; i++) world.RunFrame(1f / 60f); }

    [Fact]
    public void A_focus_hidden_behind_the_target_tilts_the_view_over_it_and_a_focus_aside_pulls_the_view_towards_it()
    {
        var (world, follow, _) = Rig();
        using var _w = world;
        Settle(world);
        float plain = PitchDegrees(follow.Transform);
        var plainHeading = Heading(follow.Transform);

        follow.Focus = new Vector3(0f, 0.3f, 1.5f);          // low, straight ahead of the target, seen through it
        Settle(world);
        Assert.True(PitchDegrees(follow.Transform) > plain + 15f, $"pitch {PitchDegrees(follow.Transform):0} against {plain:0}");
        // A dot product of 0.9999 allows a turn of about 0.8 degrees.
        Assert.True(Vector3.Dot(Heading(follow.Transform), plainHeading) > 0.9999f);

        follow.Focus = new Vector3(6f, 1.2f, 2f);            // off to the right
        Settle(world);
        // The camera answers a focus at the side by moving across, not by turning.
        Assert.True(follow.Transform.Position.X > 1.5f, $"camera at {follow.Transform.Position}");
        Assert.True(Vector3.Dot(Heading(follow.Transform), plainHeading) > 0.9999f);
    }

    [Fact]
    public void Something_between_the_camera_and_the_target_tilts_the_view_and_the_pitch_never_passes_the_limit()
    {
        var (world, follow, target) = Rig();
        using var _w = world;
        Settle(world);
        float plain = PitchDegrees(follow.Transform);
        // The point to avoid is 1.3 m up and 3 m behind the target, on the camera's side.
        follow.Avoid.Add(target.Position + new Vector3(0f, 1.3f, -3f));
        Settle(world);
        Assert.True(PitchDegrees(follow.Transform) > plain + 15f);
        Assert.True(PitchDegrees(follow.Transform) <= follow.MaxPitchDegrees + 0.5f);

        // A target that shoots up past the camera (a climb, a launch) never tips the view beyond the limit.
        follow.Avoid.Clear();
        target.Position = new Vector3(0f, 12f, 0f);
        // The limit is checked after each frame, because a brief overshoot would be gone once the
        // view had settled.
        for (int i = 0; i < 5; i++)
        {
            world.RunFrame(1f / 60f);
            // Asin cannot go under -90 degrees, so it is the upper bound that does the testing.
            Assert.InRange(PitchDegrees(follow.Transform), -90f, follow.MaxPitchDegrees + 0.5f);
        }
    }
}
