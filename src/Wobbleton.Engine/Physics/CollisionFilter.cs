using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Decides which collider pairs the solver may test and keep: the layer matrix, pairs told to ignore each other,
/// bodies joined without collision, and pairs with nothing dynamic in them are skipped. Shapes of one body and parts
/// that the part rule keeps apart never even enter the solver's pair set (<see cref="MayPair"/>): those rules only
/// change with a rebuilt shape, while the others are asked again every step. Trigger pairs are
/// detected but never kept as contacts; their overlaps are collected for the trigger reports. A pair that passes and
/// is simple enough gets its contact here, in closed form, and skips the solver's own search.
/// Runs inside the solver step, possibly on worker threads; it only reads the rules it is given between steps.
/// </summary>
sealed class CollisionFilter(World world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly uint[] ignoredLayers = new uint[32];
    readonly HashSet<PairKey> ignoredColliders = new();
    readonly Dictionary<PairKey, int> joinedBodies = new();
    readonly object triggerGate = new();

    /// <summary>Whether the simple pairs get their contacts in closed form (<see cref="PrimitiveContacts"/>) instead of
    /// from the solver's general search.</summary>
    public bool ClosedFormContacts = true;

    /// <summary>Pairs decided in closed form so far (for tests; not exact while the solver runs on worker threads).</summary>
    internal int ClosedFormPairCount;

    /// <summary>Trigger overlaps found in the current step, each pair once.</summary>
    internal readonly List<(ColliderShape A, ColliderShape B)> TriggerOverlaps = new();

    public void SetLayersIgnored(int a, int b, bool ignore)
    {
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool AreLayersIgnored(int a, int b) => (ignoredLayers[a] & (1u << b)) != 0;

    public void SetCollidersIgnored(Collider a, Collider b, bool ignore)
    {
        var key = new PairKey(a.Id, b.Id);
        if (ignore) ignoredColliders.Add(key);
        else ignoredColliders.Remove(key);
    }

    public bool AreCollidersIgnored(Collider a, Collider b) => ignoredColliders.Contains(new PairKey(a.Id, b.Id));

    /// <summary>Drops every ignore rule that names this collider (it is gone for good).</summary>
    public void Forget(Collider collider)
    {
        if (ignoredColliders.Count == 0) return;
        List<PairKey>? stale = null;
        foreach (var key in ignoredColliders)
            if (key.Contains(collider.Id)) (stale ??= new()).Add(key);
        if (stale != null) foreach (var key in stale) ignoredColliders.Remove(key);
    }

    /// <summary>Counts one more (or one fewer) joint that keeps the two solver bodies from colliding.</summary>
    public void SetBodiesJoined(RigidBody a, RigidBody b, bool joined)
    {
        var key = new PairKey((long)a.RigidBodyId, (long)b.RigidBodyId);
        joinedBodies.TryGetValue(key, out int count);
        count += joined ? 1 : -1;
        if (count > 0) joinedBodies[key] = count;
        else joinedBodies.Remove(key);
    }

    /// <summary>Whether two shapes whose boxes came to overlap may become a pair at all (the solver's first filter).</summary>
    public static bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return a.RigidBody != b.RigidBody && !ColliderShape.ArePartsApart(a, b);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return false;
        var objectA = a.Collider.GameObjectOrNull;
        var objectB = b.Collider.GameObjectOrNull;
        if (objectA == null || objectB == null) return false;
        if (AreLayersIgnored(objectA.Layer & 31, objectB.Layer & 31)) return false;
        if (ignoredColliders.Count > 0 && ignoredColliders.Contains(new PairKey(a.Collider.Id, b.Collider.Id))) return false;
        if (joinedBodies.Count > 0 && joinedBodies.ContainsKey(new PairKey((long)bodyA.RigidBodyId, (long)bodyB.RigidBodyId))) return false;
        // A pair found here in closed form skips the solver's own search.
        if (!ClosedFormContacts || a.Collider.IsTrigger || b.Collider.IsTrigger) return true;
        if (!bodyA.Data.IsActive && !bodyB.Data.IsActive) return false;
        bool decided = a.ShapeId < b.ShapeId ? PrimitiveContacts.TryCollide(world, a, b) : PrimitiveContacts.TryCollide(world, b, a);
        if (decided) ClosedFormPairCount++;
        return !decided;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = (ColliderShape)shapeA;
        var b = (ColliderShape)shapeB;
        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger) return true;
        if (penetration >= 0f)
        {
            lock (triggerGate) TriggerOverlaps.Add((a, b));
        }
        return false;
    }
}
