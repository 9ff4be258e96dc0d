using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Physics;

// Overlap and ray queries against the colliders as the solver holds them (main thread, between steps).
public sealed partial class PhysicsSystem
{
    struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    readonly List<IDynamicTreeProxy> candidates = new();
    DynamicTree.RayCastFilterPre? rayFilter;
    readonly DynamicTree.RayCastFilterPost rayOutsideOnly = static result => result.Lambda > 0f;
    int rayMask;
    bool rayHitsTriggers;
    bool rayStaticOnly;

    /// <summary>Adds to <paramref name="results"/> every simulated collider (triggers too) on a layer of
    /// <paramref name="layerMask"/> that overlaps the ball (world centre, radius in metres) and that
    /// <paramref name="accept"/> (when given) takes; it is asked before the exact shape test, and must not query.
    /// Returns how many it added.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, Predicate<Collider>? accept = null)
    {
        if (!MathUtil.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        radius = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(ref sphere, ref box, Quaternion.Identity, center, layerMask, results, staticSolidOnly: false, accept);
    }

    /// <summary>Like <see cref="OverlapSphere"/> for a box: world centre, half sizes along its own axes, and its rotation.</summary>
    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results, bool staticSolidOnly = false)
    {
        if (!MathUtil.IsFinite(center) || !MathUtil.IsFinite(halfExtents)) return 0;
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        var primitive = SupportPrimitives.CreateBox(halfExtents);
        var reach = PoseMath.RotatedExtents(halfExtents, rotation);
        var box = new JBoundingBox(center - reach, center + reach);
        return Overlap(ref primitive, ref box, rotation, center, layerMask, results, staticSolidOnly);
    }

    int Overlap<T>(ref T primitive, ref JBoundingBox box, Quaternion rotation, Vector3 center, int layerMask, List<Collider> results, bool staticSolidOnly,
        Predicate<Collider>? accept = null)
        where T : ISupportMappable
    {
        candidates.Clear();
        var sink = new ProxySink(candidates);
        JWorld.DynamicTree.Query(ref sink, in box);
        int added = 0;
        JQuaternion orientationA = rotation;
        JVector positionA = center;
        foreach (var proxy in candidates)
        {
            if (proxy is not ColliderShape shape || !Accepts(shape.Collider, layerMask, !staticSolidOnly, staticSolidOnly)) continue;
            if (accept != null && !accept(shape.Collider)) continue;
            var body = shape.RigidBody;
            var orientationB = body.Orientation;
            var positionB = body.Position;
            var target = shape;
            if (!NarrowPhase.Overlap(in primitive, in target, in orientationA, in orientationB, in positionA, in positionB)) continue;
            results.Add(shape.Collider);
            added++;
        }
        candidates.Clear();
        return added;
    }

    /// <summary>The nearest collider hit by the ray (origin and direction in world space) within <paramref name="maxDistance"/> metres.
    /// Colliders that contain the origin are not hit. With <paramref name="staticSolidOnly"/> only static, solid level geometry counts.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, bool staticSolidOnly = false)
    {
        hit = default;
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        var unit = direction / length;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers && !staticSolidOnly;
        rayStaticOnly = staticSolidOnly;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        rayFilter ??= AcceptRay;
        if (!JWorld.DynamicTree.RayCast(origin, unit, limit, rayFilter, rayOutsideOnly, out IDynamicTreeProxy? proxy, out var normal, out float lambda)) return false;
        var shape = (ColliderShape)proxy!;
        hit = new RaycastHit
        {
            Point = origin + unit * lambda,
            Normal = MathUtil.NormalizedOrZero(normal),
            Distance = lambda,
            Collider = shape.Collider,
        };
        return true;
    }

    bool AcceptRay(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape.Collider, rayMask, rayHitsTriggers, rayStaticOnly);

    static bool Accepts(Collider collider, int layerMask, bool triggers, bool staticOnly)
    {
        var owner = collider.GameObjectOrNull;
        if (owner == null || collider.System == null) return false;
        if (!triggers && collider.IsTrigger) return false;
        if (staticOnly && collider.StaticBody == null) return false;
        return (layerMask & (1 << (owner.Layer & 31))) != 0;
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside), world space.</summary>
    internal Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        var shape = collider.Shape;
        if (shape == null) return point;
        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var position = body.Position;
        var probe = SupportPrimitives.CreatePoint();
        JVector at = point;
        var identity = new JQuaternion(0f, 0f, 0f, 1f);
        // The distance query answers only for separated shapes; a point inside is its own nearest point.
        if (NarrowPhase.Distance(in probe, in shape, in identity, in orientation, in at, in position,
                out _, out var onShape, out _, out float distance) && distance > 0f)
            return onShape;
        return point;
    }
}
