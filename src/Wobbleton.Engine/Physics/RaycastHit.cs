using System.Numerics;

namespace Wobbleton.Engine.Physics;

/// <summary>Where a ray met a collider: world-space point and surface normal, distance in metres from the ray's origin.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    /// <summary>Unit surface normal at the point, world space, pointing out of the hit collider.</summary>
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider Collider { get; internal set; }
    /// <summary>The rigid body the hit collider belongs to; null for static colliders.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Core.Transform Transform => Collider.Transform;
}
