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

    /// <summary>Counts one more (or one fewer) joint that keeps the two solver bodies from colliding. Each body keeps the
    /// bodies it is joined to (once per joint), so that the filter asks a list of a few instead of a hash table.</summary>
    public void SetBodiesJoined(RigidBody a, RigidBody b, bool joined)
    {
        if (a.Tag is not Rigidbody first || b.Tag is not Rigidbody second) return;
        if (joined)
        {
            first.JoinedWithoutCollision.Add(b);
            second.JoinedWithoutCollision.Add(a);
        }
        else
        {
            first.JoinedWithoutCollision.Remove(b);
            second.JoinedWithoutCollision.Remove(a);
        }
    }

    static bool AreJoined(RigidBody a, RigidBody b)
    {
        if (a.Tag is not Rigidbody owner) return false;
        var joined = owner.JoinedWithoutCollision;
        for (int i = 0; i < joined.Count; i++)
            if (joined[i] == b) return true;
        return false;
    }

    /// <summary>Set while the solver runs its contact search over the pairs it already holds. The pair rule is a fixed
    /// function of two shapes, so each of them passed it when it joined, and passes it again; yet the solver asks again
    /// for every pair in every step, and the answer cost a fetch of both shapes (5 % of a step at 24 characters).
    /// The broad phase, which lets new pairs in, runs outside that search and gets the real answer.</summary>
    internal bool InContactSearch;

    /// <summary>Whether two shapes whose boxes came to overlap may become a pair at all (the solver's first filter).
    /// The solver asks it for every overlap of a moved box in every step, so it reads only fields of the two shapes.</summary>
    public bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Asked again for every known pair in the contact search, where the answer is always yes (see InContactSearch).
        if (InContactSearch) return true;
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return !ColliderShape.ArePartsApart(a, b) && a.RigidBody != b.RigidBody;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Cheapest tests first: fields of the shapes, then the bodies, then the rule tables.
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        // Never true for a pair the broad phase let in; kept so that the part rule holds even if a library upgrade
        // moved its broad phase into the contact search (where MayPair lets everything pass).
        if (ColliderShape.ArePartsApart(a, b)) return false;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return false;
        var objectA = a.Collider.GameObjectOrNull;
        var objectB = b.Collider.GameObjectOrNull;
        if (objectA == null || objectB == null) return false;
        if (AreLayersIgnored(objectA.Layer & 31, objectB.Layer & 31)) return false;
        if (ignoredColliders.Count > 0 && ignoredColliders.Contains(new PairKey(a.ColliderId, b.ColliderId))) return false;
        if (AreJoined(bodyA, bodyB)) return false;
        // A pair found here in closed form skips the solver's own search.
        if (!ClosedFormContacts || a.IsTrigger || b.IsTrigger) return true;
        if (!bodyA.Data.IsActive && !bodyB.Data.IsActive) return false;
        bool decided = a.ShapeId < b.ShapeId ? PrimitiveContacts.TryCollide(world, a, b) : PrimitiveContacts.TryCollide(world, b, a);
        if (decided) ClosedFormPairCount++;
        return !decided;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = (ColliderShape)shapeA;
        var b = (ColliderShape)shapeB;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (penetration >= 0f)
        {
            lock (triggerGate) TriggerOverlaps.Add((a, b));
        }
        return false;
    }
}
