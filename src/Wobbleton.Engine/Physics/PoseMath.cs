using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wobbleton.Engine.Physics;

/// <summary>Velocities that carry a pose to a target pose in one step.</summary>
static class PoseMath
{
    /// <summary>Carries a body moved by code (kinematic) to a world pose of its centre of mass: with the velocities that
    /// reach it in <paramref name="dt"/>, so that its motion reaches the contacts, or at once and at rest when it is
    /// more than <paramref name="teleportDistance"/> metres away.</summary>
    public static void MoveTowards(JBody body, Vector3 position, Quaternion rotation, float dt, float teleportDistance)
    {
        var from = SolverValues.Read(body.Data.Position);
        if (Vector3.Distance(from, position) > teleportDistance)
        {
            body.Position = SolverValues.ToSolver(position);
            body.Orientation = SolverValues.ToSolver(rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        VelocityToReach(from, SolverValues.Read(body.Data.Orientation), position, rotation, dt, out var v, out var w);
        body.Velocity = SolverValues.ToSolver(v);
        body.AngularVelocity = SolverValues.ToSolver(w);
    }

    /// <summary>Linear velocity (m/s) and angular velocity (rad/s, world) that move from one world pose to another in <paramref name="dt"/> seconds.</summary>
    public static void VelocityToReach(Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, float dt,
        out Vector3 velocity, out Vector3 angularVelocity)
    {
        velocity = (toPosition - fromPosition) / dt;
        var delta = Quaternion.Normalize(toRotation * Quaternion.Inverse(fromRotation));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) { angularVelocity = Vector3.Zero; return; }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        angularVelocity = axis / sinHalf * (angle / dt);
    }

    /// <summary>The velocity limited to <paramref name="max"/> in length.</summary>
    public static Vector3 Clamp(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v * (max / MathF.Sqrt(sq)) : v;
    }

    /// <summary>Half sizes of the world axis-aligned box around a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public static Vector3 RotatedExtents(Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
    }
}
