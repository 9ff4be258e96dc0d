using System.Numerics;
using Jitter2.Collision.Shapes;
using Wobbleton.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// A solid (or, as a trigger, a sensing) volume on an object. It belongs to the nearest <see cref="Rigidbody"/> on
/// its object or a parent; without one it is static level geometry that still follows its transform when code moves it.
/// Sizes are in the object's local units and scale with the transform's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    static long nextId;
    bool isTrigger;

    internal readonly long Id = Interlocked.Increment(ref nextId);
    internal PhysicsSystem? System;
    internal ColliderShape? Shape;
    /// <summary>The collider's own solver body while it is static level geometry.</summary>
    internal JBody? StaticBody;
    internal Vector3 SyncedPosition, SyncedScale;
    internal Quaternion SyncedRotation;

    /// <summary>A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/> ...) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    GameObject? partOf;
    uint partCategory;
    uint partMask = uint.MaxValue;

    /// <summary>
    /// The whole this collider is a part of, for the part rule (a character's root, say): two colliders of the same
    /// whole meet only when each one's <see cref="PartCategory"/> is in the other's <see cref="PartMask"/>. Null (the
    /// default): no part rule. The rule is decided before the solver pairs two shapes, so the pairs of a body's parts
    /// that never touch cost nothing per step; set it before the collider is enabled (a change later rebuilds the shape).
    /// </summary>
    public GameObject? PartOf { get => partOf; set { if (partOf == value) return; partOf = value; ShapeChanged(); } }

    /// <summary>This collider's bit (or bits) within its <see cref="PartOf"/> whole.</summary>
    public uint PartCategory { get => partCategory; set { if (partCategory == value) return; partCategory = value; ShapeChanged(); } }

    /// <summary>The bits of the parts of the same whole this collider meets; all of them by default.</summary>
    public uint PartMask { get => partMask; set { if (partMask == value) return; partMask = value; ShapeChanged(); } }

    /// <summary>The rigid body this collider is part of; null while it is static (or disabled).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Whether the collider is in the simulation now (enabled on an active object).</summary>
    public bool IsSimulated => System != null;

    /// <summary>World-space box around the collider as the simulation holds it; a zero-size box at the
    /// transform while the collider is not simulated.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape == null) return new Bounds(Transform.Position, Vector3.Zero);
            var body = Shape.RigidBody;
            var position = body.Position;
            var orientation = body.Orientation;
            Shape.CalculateBoundingBox(in orientation, in position, out var box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="worldPoint"/>, world space (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => System?.ClosestPoint(this, worldPoint) ?? worldPoint;

    protected sealed override void OnEnable() => World.GetSystem<PhysicsSystem>().AddCollider(this);

    protected sealed override void OnDisable() => System?.RemoveCollider(this);

    protected sealed override void OnDestroy() => World.FindSystem<PhysicsSystem>()?.ForgetCollider(this);

    /// <summary>Rebuilds the solver shape after a size change.</summary>
    protected void ShapeChanged() => System?.RebuildCollider(this);

    /// <summary>
    /// The primitive in the collider's frame, sized by <paramref name="scale"/> (the lossy scale):
    /// <paramref name="center"/> is its offset from the transform origin (already scaled) and
    /// <paramref name="rotation"/> its turn relative to the transform.
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation);

    /// <summary>Smallest size (metres) a primitive is given, so that degenerate settings still simulate.</summary>
    internal const float MinimumSize = 1e-3f;

    internal static float Positive(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), MinimumSize) : MinimumSize;
}
