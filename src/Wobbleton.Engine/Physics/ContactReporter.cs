using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Hooks = Wobbleton.Engine.Core.Component.PhysicsHooks;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Turns the solver's contacts and the trigger overlaps of a step into begin / stay / end calls on components.
/// Pairs are tracked by collider, so a collider whose shape is rebuilt keeps its contacts. A pair whose collider
/// went away ends in the next step, reported to the side that is still there. Calls go out in the order of the
/// solver's shape ids, the same in every run. Allocation-free once warmed up.
/// </summary>
sealed class ContactReporter(PhysicsSystem system)
{
    [InlineArray(4)]
    struct Points { Vector3 element; }

    [InlineArray(4)]
    struct Separations { float element; }

    /// <summary>The contact of one collider pair in this step, seen from the first collider (the solver's body 1).</summary>
    struct Touch
    {
        public Collider A, B;
        public int Count;
        public Points Point;
        public Points Normal; // from A towards B
        public Separations Separation;
    }

    /// <summary>The solver's shape ids of a touching pair and where its touch is in the step's list; ordered by the ids
    /// (compared directly by the sort, without a delegate call per comparison).</summary>
    readonly record struct TouchOrder(ulong Key1, ulong Key2, int Index) : IComparable<TouchOrder>
    {
        public int CompareTo(TouchOrder other) => Key1 != other.Key1 ? Key1.CompareTo(other.Key1) : Key2.CompareTo(other.Key2);
    }

    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool IsTrigger;
        public long Stamp;
        public PairKey Key;
    }

    // Sized for a pile-up of a crowd (a handful of touching pairs per character), so that the most contacts a match has seen
    // so far do not grow them a little at a time during play.
    const int PairsRoom = 512;
    readonly List<Touch> touches = new(PairsRoom);
    /// <summary>The touches in the order of the solver's shape ids of their pairs: these small keys are sorted, not the touches.</summary>
    readonly List<TouchOrder> order = new(PairsRoom);
    /// <summary>The same order packed into single numbers while the ids and the count are small enough (they nearly always
    /// are), which sort faster than the keys above: shape ids in the top 48 bits, the touch's index in the low 16.</summary>
    readonly List<ulong> packedOrder = new(PairsRoom);
    bool packed;
    const int PackedIdBits = 24, PackedIndexBits = 16;
    readonly Dictionary<PairKey, Pair> pairs = new(PairsRoom);
    readonly List<Pair> live = new(PairsRoom);
    readonly Stack<Pair> spare = MadeAhead(PairsRoom / 2);
    readonly Collision forA = new(), forB = new();
    long stamp;

    // The solver keeps its contacts, and finds trigger overlaps, in an order that changes from process to
    // process; components reacting to them (damage, grabs) must see them in an order that does not.
    // Every pair of shapes has one contact, so no two keys are equal and the order is the same however it is sorted.
    static readonly Comparison<(ColliderShape A, ColliderShape B)> ByShapeIds = static (x, y) =>
        x.A.ShapeId != y.A.ShapeId ? x.A.ShapeId.CompareTo(y.A.ShapeId) : x.B.ShapeId.CompareTo(y.B.ShapeId);

    public int LivePairCount => live.Count;

    static Stack<Pair> MadeAhead(int count)
    {
        var made = new Stack<Pair>(PairsRoom);
        for (int i = 0; i < count; i++) made.Push(new Pair());
        return made;
    }

    public void Report()
    {
        stamp++;
        GatherTouches();
        var gathered = CollectionsMarshal.AsSpan(touches);
        var packedIndexes = CollectionsMarshal.AsSpan(packedOrder);
        var keyIndexes = CollectionsMarshal.AsSpan(order);
        for (int i = 0; i < keyIndexes.Length; i++)
        {
            int index = packed ? (int)(packedIndexes[i] & ((1UL << PackedIndexBits) - 1)) : keyIndexes[i].Index;
            ref readonly var touch = ref gathered[index];
            if (!touch.A.IsSimulated || !touch.B.IsSimulated) continue;
            var pair = Track(touch.A, touch.B, isTrigger: false, out bool began);
            if (pair == null) continue;
            var hook = began ? Hooks.CollisionEnter : Hooks.CollisionStay;
            if (!Listens(touch.A, hook) && !Listens(touch.B, hook)) continue;
            FillCollisions(in touch);
            Send(touch.A, hook, forA);
            Send(touch.B, hook, forB);
        }

        var overlaps = system.Filter.TriggerOverlaps;
        overlaps.Sort(ByShapeIds);
        for (int i = 0; i < overlaps.Count; i++)
        {
            var (a, b) = overlaps[i];
            var ca = a.Collider;
            var cb = b.Collider;
            if (!ca.IsSimulated || !cb.IsSimulated) continue;
            var pair = Track(ca, cb, isTrigger: true, out bool began);
            if (pair == null) continue;
            var hook = began ? Hooks.TriggerEnter : Hooks.TriggerStay;
            SendTrigger(ca, hook, cb);
            SendTrigger(cb, hook, ca);
        }
        overlaps.Clear();

        EndStalePairs();
    }

    /// <summary>Marks the pair as seen in this step; null when it was already seen (a duplicate).</summary>
    Pair? Track(Collider a, Collider b, bool isTrigger, out bool began)
    {
        var key = new PairKey(a.Id, b.Id);
        if (pairs.TryGetValue(key, out var pair))
        {
            began = false;
            if (pair.Stamp == stamp) return null;
            if (pair.IsTrigger != isTrigger)
            {
                // The pair turned from trigger to solid (or back): end the old kind first.
                EndPair(pair);
                began = true;
            }
        }
        else
        {
            pair = spare.Count > 0 ? spare.Pop() : new Pair();
            pair.Key = key;
            pairs.Add(key, pair);
            live.Add(pair);
            began = true;
        }
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = isTrigger;
        pair.Stamp = stamp;
        return pair;
    }

    void EndStalePairs()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var pair = live[i];
            if (pair.Stamp == stamp) continue;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
            pairs.Remove(pair.Key);
            EndPair(pair);
            spare.Push(pair);
        }
    }

    void EndPair(Pair pair)
    {
        if (pair.IsTrigger)
        {
            if (pair.A.IsSimulated) SendTrigger(pair.A, Hooks.TriggerExit, pair.B);
            if (pair.B.IsSimulated) SendTrigger(pair.B, Hooks.TriggerExit, pair.A);
            return;
        }
        forA.Set(pair.B, Vector3.Zero);
        forB.Set(pair.A, Vector3.Zero);
        if (pair.A.IsSimulated) Send(pair.A, Hooks.CollisionExit, forA);
        if (pair.B.IsSimulated) Send(pair.B, Hooks.CollisionExit, forB);
    }

    /// <summary>Copies the touching pairs out of the solver first, so that calls made by components cannot disturb it.</summary>
    void GatherTouches()
    {
        touches.Clear();
        order.Clear();
        packedOrder.Clear();
        ulong allKeyBits = 0;
        var shapes = system.ShapesById;
        foreach (ref var cd in system.JWorld.RawData.Contacts)
        {
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!shapes.TryGetValue(cd.Key.Key1, out var first) || !shapes.TryGetValue(cd.Key.Key2, out var second)) continue;
            if (!Unsafe.AreSame(ref cd.Body1.Data, ref first.RigidBody.Data)) (first, second) = (second, first);
            Vector3 position1 = SolverValues.Read(cd.Body1.Data.Position);
            Vector3 position2 = SolverValues.Read(cd.Body2.Data.Position);
            // Filled where it is kept rather than copied in.
            int index = touches.Count;
            touches.Add(default);
            ref var touch = ref CollectionsMarshal.AsSpan(touches)[index];
            touch.A = first.Collider;
            touch.B = second.Collider;
            if ((mask & ContactData.MaskContact0) != 0) Add(ref touch, in cd.Contact0, position1, position2);
            if ((mask & ContactData.MaskContact1) != 0) Add(ref touch, in cd.Contact1, position1, position2);
            if ((mask & ContactData.MaskContact2) != 0) Add(ref touch, in cd.Contact2, position1, position2);
            if ((mask & ContactData.MaskContact3) != 0) Add(ref touch, in cd.Contact3, position1, position2);
            order.Add(new TouchOrder(cd.Key.Key1, cd.Key.Key2, index));
            allKeyBits |= cd.Key.Key1 | cd.Key.Key2;
        }
        packed = allKeyBits < 1UL << PackedIdBits && order.Count <= 1 << PackedIndexBits;
        if (!packed)
        {
            CollectionsMarshal.AsSpan(order).Sort();
            return;
        }
        foreach (var o in order) packedOrder.Add(o.Key1 << (PackedIdBits + PackedIndexBits) | o.Key2 << PackedIndexBits | (uint)o.Index);
        CollectionsMarshal.AsSpan(packedOrder).Sort();
    }

    static void Add(ref Touch touch, in ContactData.Contact contact, Vector3 position1, Vector3 position2)
    {
        Vector3 on1 = position1 + SolverValues.Read(contact.RelativePosition1);
        Vector3 on2 = position2 + SolverValues.Read(contact.RelativePosition2);
        Vector3 normal = SolverValues.Read(contact.Normal);
        int i = touch.Count++;
        touch.Point[i] = (on1 + on2) * 0.5f;
        touch.Normal[i] = normal;
        touch.Separation[i] = Vector3.Dot(on2 - on1, normal);
    }

    void FillCollisions(in Touch touch)
    {
        var at = touch.Count > 0 ? touch.Point[0] : (touch.A.Transform.Position + touch.B.Transform.Position) * 0.5f;
        var velocityA = system.PreStepPointVelocity(touch.A, at);
        var velocityB = system.PreStepPointVelocity(touch.B, at);
        forA.Set(touch.B, velocityB - velocityA);
        forB.Set(touch.A, velocityA - velocityB);
        for (int i = 0; i < touch.Count; i++)
        {
            var n = touch.Normal[i];
            forA.AddContact(new ContactPoint(touch.Point[i], -n, touch.Separation[i], touch.A, touch.B));
            forB.AddContact(new ContactPoint(touch.Point[i], n, touch.Separation[i], touch.B, touch.A));
        }
    }

    /// <summary>Whether a call of the hook to this collider would reach any component (see <see cref="Send(Collider, Hooks, Collision?, Collider?)"/>).</summary>
    static bool Listens(Collider self, Hooks hook)
    {
        var owner = self.GameObjectOrNull;
        return owner != null && (HookDispatcher.Listens(owner, hook) || HookDispatcher.Listens(self.AttachedRigidbody?.GameObjectOrNull, hook));
    }

    void Send(Collider self, Hooks hook, Collision collision) => Send(self, hook, collision, null);

    void SendTrigger(Collider self, Hooks hook, Collider other) => Send(self, hook, null, other);

    /// <summary>Calls the hook on the collider's object and, for a part of a compound body, on the body's object.</summary>
    void Send(Collider self, Hooks hook, Collision? collision, Collider? other)
    {
        var owner = self.GameObjectOrNull;
        if (owner == null) return;
        system.Hooks.Deliver(owner, hook, collision, other);
        var body = self.AttachedRigidbody?.GameObjectOrNull;
        if (body != null && body != owner) system.Hooks.Deliver(body, hook, collision, other);
    }
}
