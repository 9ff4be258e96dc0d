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
    }

    public Collider Collider { get; }

    /// <summary>Where the primitive sits relative to the owning transform's origin, in the body frame, metres,
    /// before the centre-of-mass shift (the solver's body origin is the centre of mass).</summary>
    public JVector OffsetFromOrigin { get; }
}
