/*
 * Checks the transform hierarchy and the rotation helpers against poses worked out by hand. The
 * hierarchy tests set local or world values on parents and children in a GameWorld and read back
 * world poses, often after several moves, so a pose left over from before a move would show. The
 * rotation tests need no world: they turn axis vectors by the quaternions from MathUtil and look
 * at where they end up. Forward is +Z and up is +Y throughout.
 */
using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since composed rotations leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_pose_composes_parent_position_rotation_and_scale()
    {
        using var world = new GameWorld();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local +Z onto world +X.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        parent.Transform.Position = Vector3.Zero;
        // The local (0, 0, 1) is scaled to (0, 0, 2) and then turned by the yaw to (2, 0, 0); the
        // parent at the origin adds nothing. The inverse below undoes rotation and scale and gives
        // the local point back.
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_asked_not_to()
    {
        using var world = new GameWorld();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 1, 0);

        // By default the world position stays and the local one is recomputed; b also stops being
        // a root.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(0, 1, 0), b.Transform.Position);
        Assert.Equal(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, world.Roots);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local (0, 0, 1) is kept and read in the new parent's space: yaw 45 turns it to
        // about (0.707, 0, 0.707), and the parent's x of 5 is added.
        Near(new Vector3(5 + MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), c.Transform.Position);

        // b is already a child of a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Descendants_follow_every_move_of_an_ancestor_whether_read_in_between_or_not()
    {
        using var world = new GameWorld();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var grandchild = new GameObject("grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reading here matters: a world pose kept from this read must not survive the moves below.
        Near(new Vector3(0, 1, 1), grandchild.Transform.Position);

        // Moved twice unread, then only the middle one read before the next move.
        root.Transform.Position = new Vector3(1, 0, 0);
        root.Transform.Position = new Vector3(2, 0, 0);
        Near(new Vector3(2, 0, 1), child.Transform.Position);
        root.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        // The yaw turns the child's (0, 0, 1) to (1, 0, 0); with root at x = 2 and the grandchild
        // 1 higher, that gives (3, 1, 0).
        Near(new Vector3(3, 1, 0), grandchild.Transform.Position);

        // A child that was read before it came must follow its new parent's next move too.
        var newcomer = new GameObject("newcomer");
        Near(Vector3.Zero, newcomer.Transform.Position);
        newcomer.Transform.SetParent(child.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Root at x = 2 plus the child's new offset of 2, turned onto +X, makes 4.
        Near(new Vector3(4, 0, 0), newcomer.Transform.Position);

        // The inverse of a rotation is worked out again after the rotation changed.
        Near(new Vector3(0, 0, 1), root.Transform.InverseTransformPoint(new Vector3(3, 0, 0)));
        root.Transform.Rotation = Quaternion.Identity;
        Near(new Vector3(1, 0, 0), root.Transform.InverseTransformPoint(new Vector3(3, 0, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares the rotations and not the angles, because different angles can describe the
        // same rotation, as at a pitch of -90.
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Pitch 90 about X turns forward (+Z) down onto -Y and up onto +Z; the yaw of 90 then turns that +Z onto +X.
        var q = MathUtil.Euler(90, 90, 0);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void LookRotation_and_FromTo_point_the_axes()
    {
        var q = MathUtil.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Opposite vectors have a zero cross product, so the turning axis must be picked some
        // other way.
        var f = MathUtil.FromToRotation(Vector3.UnitY, -Vector3.UnitY);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, f));
        // A zero vector has no direction to turn from; the answer is no rotation.
        Assert.Equal(Quaternion.Identity, MathUtil.FromToRotation(Vector3.Zero, Vector3.UnitX));
    }
}
