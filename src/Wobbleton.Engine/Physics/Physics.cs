using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// The current world's physics: gravity, queries and collision rules. Queries see the colliders as the last
/// physics step (or the latest change) left them; they include triggers where stated. Main thread only.
/// </summary>
public static class Physics
{
    [ThreadStatic] static List<Collider>? scratch;

    static PhysicsSystem System => GameWorld.RequireCurrent().GetSystem<PhysicsSystem>();

    /// <summary>Acceleration of gravity, world space, m/s². Default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Moves bodies and static colliders to transforms that code changed since the last step, so that queries see them.
    /// The next step does this by itself.</summary>
    public static void SyncTransforms() => System.SyncTransforms();

    /// <summary>Every collider, triggers included, on a layer of <paramref name="layerMask"/> that overlaps the ball
    /// (world centre, radius in metres).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllMask)
    {
        var list = scratch ??= new List<Collider>();
        list.Clear();
        System.OverlapSphere(center, radius, layerMask, list);
        var result = list.ToArray();
        list.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere"/>, filling <paramref name="results"/> without allocating; returns how many were
    /// written (at most its length). Given <paramref name="accept"/>, only the colliders it takes count: it is asked
    /// before the exact (costlier) shape test, and must not query the physics world itself.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask, Predicate<Collider>? accept = null)
    {
        var list = scratch ??= new List<Collider>();
        list.Clear();
        System.OverlapSphere(center, radius, layerMask, list, accept);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    /// <summary>Every collider, triggers included, on a layer of <paramref name="layerMask"/> that overlaps the box
    /// (world centre, half sizes along its own axes, rotation).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.AllMask)
    {
        var list = scratch ??= new List<Collider>();
        list.Clear();
        System.OverlapBox(center, halfExtents, rotation, layerMask, list);
        var result = list.ToArray();
        list.Clear();
        return result;
    }

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (world, any length) and reports the
    /// nearest collider within <paramref name="maxDistance"/> metres on a layer of <paramref name="layerMask"/>.
    /// Triggers are skipped unless <paramref name="hitTriggers"/>; colliders containing the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = false)
        => System.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask)
        => System.Raycast(origin, direction, out _, maxDistance, layerMask, false);

    /// <summary>Makes the two colliders pass through each other (or collide again). The rule lasts until one of them is destroyed.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        System.SetIgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && System.Filter.AreCollidersIgnored(a, b);

    /// <summary>Makes colliders on the two layers (0 to 31) pass through each other, triggers included, or collide again.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers {layerA} and {layerB} must lie in 0 to 31; rule ignored.");
            return;
        }
        System.SetIgnoreLayerCollision(layerA, layerB, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
        => layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && System.Filter.AreLayersIgnored(layerA, layerB);
}
