using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// The solver-side shape of one collider: the collider's primitive placed in its body's frame
/// (a translation and a rotation), and a link back to the collider for contact reports and queries.
/// </summary>
sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        OffsetFromOrigin = translation;
        PartOf = collider.PartOf;
        PartCategory = collider.PartCategory;
        PartMask = collider.PartMask;
    }

    // The collider's part rule, copied here (a change rebuilds the shape) so that the solver's pair filter reads
    // it without going to the collider.
    public readonly object? PartOf;
    public readonly uint PartCategory, PartMask;

    /// <summary>Whether the part rule keeps the two shapes apart (see <see cref="Collider.PartOf"/>).</summary>
    public static bool ArePartsApart(ColliderShape a, ColliderShape b) =>
        a.PartOf != null && a.PartOf == b.PartOf && ((a.PartCategory & b.PartMask) == 0 || (b.PartCategory & a.PartMask) == 0);

    public Collider Collider { get; }

    /// <summary>Where the primitive sits relative to the owning transform's origin, in the body frame, metres,
    /// before the centre-of-mass shift (the solver's body origin is the centre of mass).</summary>
    public JVector OffsetFromOrigin { get; }
}
