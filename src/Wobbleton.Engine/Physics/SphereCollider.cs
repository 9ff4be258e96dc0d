using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wobbleton.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/> (local units); scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var s = Vector3.Abs(scale);
        offset = center * scale;
        rotation = Quaternion.Identity;
        return new SphereShape(Positive(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
