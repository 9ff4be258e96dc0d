using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Contacts of the simple pairs that make up most of a crowd's collisions, found in closed form: spheres and capsules
/// against each other and against one face of a box (a ball, a hand or a limb on the floor). The solver's general
/// search for these (MPR, then EPA beyond 2 cm of penetration, then a search for the manifold's extra points) costs
/// several times as much. The normal and depth are the exact ones the solver's search converges to, the points those
/// of its manifold (both ends of a segment lying flat, the deepest end of a tilted one), registered under the same
/// pair of shape ids. A pair that is plainly apart (two boxes too) is answered here without a contact. A pair these
/// do not cover exactly (touching near an edge or a corner of a box, centres that coincide, two touching boxes,
/// anything else) is left to the solver.
/// </summary>
static class PrimitiveContacts
{
    /// <summary>
    /// How far (radians) the solver tilts the normal when it looks for a contact's extra points: a face, edge or
    /// segment of a part within this of lying flat on the other shape touches with all its points, one tilted more
    /// with its deepest only (the kept points of earlier steps then fill the manifold in).
    /// </summary>
    const float FlatTolerance = 0.01f;

    /// <summary>Below this distance (metres) two centres give no usable normal; the solver decides.</summary>
    const float DegenerateDistance = 1e-5f;

    /// <summary>
    /// A gap (metres) beyond which a pair is apart however the solver's own search would round: it finds no contact
    /// there either, so answering "apart" here leaves the step exactly as it was. Most pairs whose boxes overlap are
    /// apart: a character's hidden ball among its own feet, a lifted foot over the floor.
    /// </summary>
    const float ClearGap = 1e-3f;

    /// <summary>
    /// Finds the contact of <paramref name="a"/> and <paramref name="b"/> (<paramref name="a"/>'s shape id the
    /// smaller, as the solver orders a pair) and registers it with <paramref name="world"/>. False when the pair is
    /// left to the solver; true when it was decided here, touching or not.
    /// </summary>
    public static bool TryCollide(World world, ColliderShape a, ColliderShape b)
    {
        var kindA = a.Kind;
        var kindB = b.Kind;
        if (kindA == PrimitiveKind.Other || kindB == PrimitiveKind.Other) return false;
        if (kindA != PrimitiveKind.Box && kindB != PrimitiveKind.Box) return RoundedPair(world, a, b);
        // Two boxes (a foot on the floor) that touch stay with the solver: its contacts there carry the walking,
        // carrying and jumping that the game is tuned to, and one of our own changed how often bots manage those.
        if (kindA == PrimitiveKind.Box && kindB == PrimitiveKind.Box) return BoxesClear(a, b);
        if (kindB == PrimitiveKind.Box && AgainstFace(world, a, b, partIsFirst: true)) return true;
        return kindA == PrimitiveKind.Box && AgainstFace(world, b, a, partIsFirst: false);
    }

    // ---- spheres and capsules: each is the set of points within its radius of a segment ----

    static void Segment(ColliderShape shape, out Vector3 p0, out Vector3 p1)
    {
        shape.GetPose(out var center, out var rotation);
        var half = Vector3.Transform(Vector3.UnitY, rotation) * shape.HalfLength;
        p0 = center - half;
        p1 = center + half;
    }

    static bool RoundedPair(World world, ColliderShape a, ColliderShape b)
    {
        Segment(a, out var a0, out var a1);
        Segment(b, out var b0, out var b1);
        ClosestPoints(a0, a1, b0, b1, out var onA, out var onB);
        var between = onB - onA;
        float distanceSquared = between.LengthSquared();
        float reach = a.Radius + b.Radius;
        if (!(distanceSquared < reach * reach)) return float.IsFinite(distanceSquared);
        float distance = MathF.Sqrt(distanceSquared);
        if (!(distance > DegenerateDistance)) return false;
        var normal = between / distance; // from a towards b
        world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, out var arbiter);
        Register(world, arbiter, onA + normal * a.Radius, onB - normal * b.Radius, normal);
        if (a.HalfLength > 0f && b.HalfLength > 0f) ParallelEnds(world, arbiter, a, b, a0, a1, b0, b1, normal);
        return true;
    }

    /// <summary>Two capsules side by side touch along a line: its ends are contact points too.</summary>
    static void ParallelEnds(World world, Arbiter arbiter, ColliderShape a, ColliderShape b, Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, Vector3 normal)
    {
        var axis = Vector3.Normalize(a1 - a0);
        var other = Vector3.Normalize(b1 - b0);
        if (Vector3.Cross(axis, other).Length() > FlatTolerance) return;
        // The stretch of a's segment that lies beside b's.
        float from = 0f, to = Vector3.Distance(a0, a1);
        float s0 = Vector3.Dot(b0 - a0, axis), s1 = Vector3.Dot(b1 - a0, axis);
        from = MathF.Max(from, MathF.Min(s0, s1));
        to = MathF.Min(to, MathF.Max(s0, s1));
        if (!(to > from)) return;
        SideBySide(world, arbiter, a, b, a0 + axis * from, b0, b1, normal);
        SideBySide(world, arbiter, a, b, a0 + axis * to, b0, b1, normal);
    }

    /// <summary>The contact at one point of a's segment beside b's, along the pair's normal.</summary>
    static void SideBySide(World world, Arbiter arbiter, ColliderShape a, ColliderShape b, Vector3 onA, Vector3 b0, Vector3 b1, Vector3 normal)
    {
        ClosestPoints(onA, onA, b0, b1, out _, out var onB);
        float gap = Vector3.Dot(onB - onA, normal);
        if (!(gap < a.Radius + b.Radius)) return;
        Register(world, arbiter, onA + normal * a.Radius, onA + normal * (gap - b.Radius), normal);
    }

    /// <summary>The closest points of segments p0-p1 and q0-q1 (either may be a single point).</summary>
    internal static void ClosestPoints(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        const float Tiny = 1e-12f;
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // Parallel segments: any point will do for s; t then follows.
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    // ---- a sphere or capsule against one face of a box ----

    /// <summary>
    /// The contact of <paramref name="part"/> (a sphere or capsule) with <paramref name="box"/> when the ends of the
    /// part's segment lie over one face of the box, nearer to it than to any other face: then the box is a half-space
    /// there and the contact is exact. False (the solver decides) otherwise.
    /// </summary>
    static bool AgainstFace(World world, ColliderShape part, ColliderShape box, bool partIsFirst)
    {
        box.GetPose(out var boxCenter, out var boxRotation);
        part.GetPose(out var partCenter, out var partRotation);
        var toLocal = Quaternion.Conjugate(boxRotation);
        var half = box.HalfExtents;
        var center = Vector3.Transform(partCenter - boxCenter, toLocal);
        float radius = part.Radius;
        var along = Vector3.Transform(Vector3.UnitY, toLocal * partRotation) * part.HalfLength;
        if (ClearOfBox(center, along, half, radius)) return true;

        // The face: the axis on which the part's centre lies furthest out of (or least deep inside) the box.
        var outside = Vector3.Abs(center) - half;
        int axis = outside.X >= outside.Y ? (outside.X >= outside.Z ? 0 : 2) : (outside.Y >= outside.Z ? 1 : 2);
        float side = center[axis] >= 0f ? 1f : -1f;
        if (!float.IsFinite(outside[axis])) return false;

        // The segment's ends in the box's frame; on a face, the deepest point of a segment is one of its ends.
        var end0 = center - along;
        var end1 = center + along;
        if (!OverFace(end0, half, axis, side, radius, out float depth0)) return false;
        if (!OverFace(end1, half, axis, side, radius, out float depth1)) return false;
        // A rounded part's deepest points are a radius further into the box than its segment's ends. Both touch only
        // while the segment lies flat on the face (as the solver's manifold has it), else the deeper one.
        var inward = Axis(axis) * (side * radius);
        var deep0 = end0 - inward;
        var deep1 = end1 - inward;
        bool flat = MathF.Abs(depth0 - depth1) <= FlatTolerance * Vector3.Distance(deep0, deep1) + 1e-6f;
        bool touch0 = depth0 > 0f && (flat || depth0 >= depth1);
        bool touch1 = depth1 > 0f && (flat || depth1 > depth0) && part.HalfLength > 0f;
        if (!touch0 && !touch1) return true;

        var faceNormal = Vector3.Transform(Axis(axis) * side, boxRotation); // out of the box, world frame
        world.GetOrCreateArbiter(partIsFirst ? part.ShapeId : box.ShapeId, partIsFirst ? box.ShapeId : part.ShapeId,
            partIsFirst ? part.RigidBody : box.RigidBody, partIsFirst ? box.RigidBody : part.RigidBody, out var arbiter);
        if (touch0) FaceContact(world, arbiter, boxCenter + Vector3.Transform(deep0, boxRotation), faceNormal, depth0, partIsFirst);
        if (touch1) FaceContact(world, arbiter, boxCenter + Vector3.Transform(deep1, boxRotation), faceNormal, depth1, partIsFirst);
        return true;
    }

    /// <summary>
    /// Whether a part (segment from <paramref name="center"/> − <paramref name="along"/> to + <paramref name="along"/>,
    /// within <paramref name="radius"/> of it; the box's frame) is clear of the box by more than <see cref="ClearGap"/>.
    /// Exact for a sphere; for a capsule the box of its segment is tested, which may miss a gap but never makes one up.
    /// </summary>
    static bool ClearOfBox(Vector3 center, Vector3 along, Vector3 half, float radius)
    {
        float reach = radius + ClearGap;
        var outside = Vector3.Abs(center) - Vector3.Abs(along) - half;
        if (along == Vector3.Zero) return Vector3.Max(outside, Vector3.Zero).LengthSquared() > reach * reach;
        return outside.X > reach || outside.Y > reach || outside.Z > reach;
    }

    /// <summary>
    /// Whether two boxes are apart by more than <see cref="ClearGap"/> along a face axis of either one. Boxes can also be
    /// apart along an axis made of two edges; those pairs go to the solver, which finds them apart too.
    /// </summary>
    static bool BoxesClear(ColliderShape a, ColliderShape b)
    {
        a.GetPose(out var centerA, out var rotationA);
        b.GetPose(out var centerB, out var rotationB);
        var toA = Quaternion.Conjugate(rotationA);
        var offset = Vector3.Transform(centerB - centerA, toA);
        // Row j holds b's axis j in a's frame.
        var turn = Matrix4x4.CreateFromQuaternion(toA * rotationB);
        var axis0 = new Vector3(turn.M11, turn.M12, turn.M13);
        var axis1 = new Vector3(turn.M21, turn.M22, turn.M23);
        var axis2 = new Vector3(turn.M31, turn.M32, turn.M33);
        var halfA = a.HalfExtents;
        var halfB = b.HalfExtents;
        // Along a's axes: b reaches as far as its three half edges turned onto them.
        var reachB = Vector3.Abs(axis0) * halfB.X + Vector3.Abs(axis1) * halfB.Y + Vector3.Abs(axis2) * halfB.Z;
        var gapOnA = Vector3.Abs(offset) - halfA - reachB;
        if (gapOnA.X > ClearGap || gapOnA.Y > ClearGap || gapOnA.Z > ClearGap) return true;
        // Along b's axes.
        var offsetB = new Vector3(Vector3.Dot(offset, axis0), Vector3.Dot(offset, axis1), Vector3.Dot(offset, axis2));
        var reachA = new Vector3(Vector3.Dot(Vector3.Abs(axis0), halfA), Vector3.Dot(Vector3.Abs(axis1), halfA), Vector3.Dot(Vector3.Abs(axis2), halfA));
        var gapOnB = Vector3.Abs(offsetB) - halfB - reachA;
        return gapOnB.X > ClearGap || gapOnB.Y > ClearGap || gapOnB.Z > ClearGap;
    }

    /// <summary>One point of a part on a face: the part's deepest point there and the face's point straight above it.</summary>
    static void FaceContact(World world, Arbiter arbiter, Vector3 onPart, Vector3 faceNormal, float depth, bool partIsFirst)
    {
        var onBox = onPart + faceNormal * depth;
        if (partIsFirst) Register(world, arbiter, onPart, onBox, -faceNormal);
        else Register(world, arbiter, onBox, onPart, faceNormal);
    }

    /// <summary>
    /// Whether <paramref name="point"/> (box frame) lies over the face (<paramref name="axis"/>, <paramref name="side"/>)
    /// and nearer to it than to the box's other faces, and how deep a ball of <paramref name="radius"/> around it
    /// reaches past the face (negative: clear of it).
    /// </summary>
    static bool OverFace(Vector3 point, Vector3 half, int axis, float side, float radius, out float depth)
    {
        float below = half[axis] - side * point[axis]; // how far inside the face's plane the point is
        depth = radius + below;
        if (!float.IsFinite(below)) return false;
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        float roomU = half[u] - MathF.Abs(point[u]), roomV = half[v] - MathF.Abs(point[v]);
        if (roomU < 0f || roomV < 0f) return false;
        if (depth <= 0f) return true;
        // Deep in the box, another face may be nearer: the solver decides.
        return below < half[axis] && below < roomU && below < roomV;
    }

    static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    // ---- registration ----

    /// <summary>One contact point: <paramref name="normal"/> runs from the arbiter's first body towards its second.</summary>
    static void Register(World world, Arbiter arbiter, Vector3 onA, Vector3 onB, Vector3 normal)
    {
        JVector pointA = (JVector)onA, pointB = (JVector)onB, n = (JVector)normal;
        world.RegisterContact(arbiter, in pointA, in pointB, in n, ContactData.SolveMode.None);
    }
}
