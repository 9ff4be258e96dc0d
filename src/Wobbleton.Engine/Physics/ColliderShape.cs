using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// The solver-side shape of one collider: the collider's primitive placed in its body's frame
/// (a translation and a rotation), and a link back to the collider for contact reports and queries.
/// </summary>
sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    /// <summary>
    /// The share of the body's velocity the solver's broad phase sees. It grows each shape's box by that velocity
    /// × 0.1 s × (1 to 2), plus 0.1 m, so that a moving shape is re-inserted less often; with the full velocity a crowd
    /// of running characters kept pairs of boxes apart by metres (about 4,800 pairs at 24 characters, walking them 15 %
    /// of a step). With 0.3 the crowd benchmark ran 8 % more steps per second at 24 characters and 9 % at 6
    /// (60 s runs, medians of 6 alternating against the full velocity). Contacts still come from the shapes' real
    /// boxes every step, so none is missed; only the order in which pairs are met changes.
    /// </summary>
    const float BroadPhaseVelocityShare = 0.3f;

    JVector IDynamicTreeProxy.Velocity => RigidBody is { } body ? body.Velocity * BroadPhaseVelocityShare : JVector.Zero;

    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, Quaternion rotation)
        : base(primitive, translation, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        OffsetFromOrigin = translation;
        Turn = rotation;
        PartOf = collider.PartOf;
        PartCategory = collider.PartCategory;
        PartMask = collider.PartMask;
        IsTrigger = collider.IsTrigger;
        ColliderId = collider.Id;
        switch (primitive)
        {
            case SphereShape sphere:
                Kind = PrimitiveKind.Sphere;
                Radius = sphere.Radius;
                break;
            case CapsuleShape capsule:
                Kind = PrimitiveKind.Capsule;
                Radius = capsule.Radius;
                HalfLength = capsule.Length / 2f;
                break;
            case BoxShape box:
                Kind = PrimitiveKind.Box;
                HalfExtents = (Vector3)box.Size / 2f;
                break;
        }
    }

    // The collider's part rule, trigger flag and id, copied here (a change rebuilds the shape) so that the solver's
    // pair filters, asked about every overlap in every step, read them without going to the collider.
    public readonly object? PartOf;
    public readonly uint PartCategory, PartMask;
    public readonly bool IsTrigger;
    public readonly long ColliderId;

    /// <summary>What the primitive is, for the contacts found in closed form (<see cref="PrimitiveContacts"/>).</summary>
    public readonly PrimitiveKind Kind;

    /// <summary>Sphere or capsule radius, metres.</summary>
    public readonly float Radius;

    /// <summary>Half the length of a capsule's straight part (along the primitive's own Y), metres.</summary>
    public readonly float HalfLength;

    /// <summary>Half the edge lengths of a box, metres.</summary>
    public readonly Vector3 HalfExtents;

    /// <summary>The primitive's rotation relative to its body.</summary>
    public readonly Quaternion Turn;

    /// <summary>Whether the part rule keeps the two shapes apart (see <see cref="Collider.PartOf"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ArePartsApart(ColliderShape a, ColliderShape b) =>
        a.PartOf != null && a.PartOf == b.PartOf && ((a.PartCategory & b.PartMask) == 0 || (b.PartCategory & a.PartMask) == 0);

    public Collider Collider { get; }

    /// <summary>Where the primitive sits relative to the owning transform's origin, in the body frame, metres,
    /// before the centre-of-mass shift (the solver's body origin is the centre of mass).</summary>
    public JVector OffsetFromOrigin { get; }

    /// <summary>The primitive's centre and rotation in the world, as the solver holds its body now.</summary>
    public void GetPose(out Vector3 center, out Quaternion rotation)
    {
        // Read in place: the library's own conversions stay calls here, in the contact search of every step.
        ref var body = ref RigidBody.Data;
        Quaternion orientation = SolverValues.Read(body.Orientation);
        center = SolverValues.Read(body.Position) + Vector3.Transform(SolverValues.Read(Translation), orientation);
        rotation = orientation * Turn;
    }
}

enum PrimitiveKind : byte { Other, Sphere, Capsule, Box }
