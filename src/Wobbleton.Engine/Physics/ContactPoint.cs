using System.Numerics;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// One point of a contact, world space. <see cref="Normal"/> is a unit vector pointing from
/// <see cref="OtherCollider"/> towards <see cref="ThisCollider"/> (towards the object receiving the report).
/// </summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
{
    /// <summary>World-space point midway between the two surfaces.</summary>
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    /// <summary>Distance between the surfaces along the normal in metres; negative while they overlap.</summary>
    public float Separation { get; } = separation;
    public Collider ThisCollider { get; } = thisCollider;
    public Collider OtherCollider { get; } = otherCollider;
}
