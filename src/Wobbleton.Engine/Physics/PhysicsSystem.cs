using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// The world's rigid-body simulation. Each fixed step (after every FixedUpdate) it moves bodies to transforms
/// that code changed, applies forces, drag and the angular speed limits, steps the solver by the clock's fixed
/// step, writes the bodies' poses back to their transforms, breaks overloaded joints and sends the contact and
/// trigger calls. Single-threaded by default, which makes a run repeat exactly for the same inputs on one machine.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    internal readonly World JWorld = new();
    internal readonly CollisionFilter Filter;
    internal readonly Dictionary<ulong, ColliderShape> ShapesById = new();
    internal readonly HookDispatcher Hooks = new();
    readonly ContactReporter reporter;
    readonly PairTableSizer pairTable;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> staticColliders = new();
    int solverIterations = 8;
    int relaxationIterations = 4;
    bool stepping;
    /// <summary>The world's hierarchy version the bodies were last sorted at; -1 after a body came.</summary>
    long bodiesSortedAt = -1;

    public PhysicsSystem()
    {
        Filter = new CollisionFilter(JWorld);
        JWorld.AllowDeactivation = false;
        JWorld.Gravity = new JVector(0f, -9.81f, 0f);
        JWorld.SubstepCount = 1;
        // The library's contact defaults stay on. Without the persistent manifold (points and impulses kept from step
        // to step) feet sank over 2 cm into the floor in twice as many steps (27-33 % against 13-16 %, 6 characters)
        // and punches at the Gym's idle character knocked it out in 0 of 8 seeds instead of 8; without the extra
        // points of flat contacts, 5 of 8. Each ran only a few percent faster.
        // The solver finds new contacts in the order of a hash set whose hash is seeded anew in every process,
        // and the regular mode solves them in that order: two runs of the same game then drift apart after a
        // few steps. The deterministic mode sorts contacts and joints by their ids before solving.
        JWorld.SolveMode = SolveMode.Deterministic;
        JWorld.SolverIterations = (solverIterations, relaxationIterations);
        JWorld.BroadPhaseFilter = Filter;
        JWorld.NarrowPhaseFilter = Filter;
        JWorld.DynamicTree.Filter = Filter.MayPair;
        // The solver's contact search runs between these two events, its broad phase outside them.
        JWorld.PreStep += _ => Filter.InContactSearch = true;
        JWorld.PreSubStep += _ => Filter.InContactSearch = false;
        reporter = new ContactReporter(this);
        pairTable = new PairTableSizer(JWorld.DynamicTree);
    }

    /// <summary>Physics steps before the other systems of a fixed step.</summary>
    public override int Order => -100;

    /// <summary>Acceleration of gravity, world space, m/s². Default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => JWorld.Gravity;
        set { if (MathUtil.IsFinite(value)) JWorld.Gravity = value; }
    }

    /// <summary>Solver iterations per substep (1 to 100). Default 8: 6 or 4 (with 4 or 2 relaxation iterations) save
    /// little of a step and change how bots turn to, knock out and carry their targets.</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set { solverIterations = Math.Clamp(value, 1, 100); JWorld.SolverIterations = (solverIterations, relaxationIterations); }
    }

    /// <summary>Velocity relaxation iterations per substep (0 to 100). Default 4.</summary>
    public int RelaxationIterations
    {
        get => relaxationIterations;
        set { relaxationIterations = Math.Clamp(value, 0, 100); JWorld.SolverIterations = (solverIterations, relaxationIterations); }
    }

    /// <summary>Solver substeps per fixed step (1 to 16). Default 1: more made standing characters wobble and cost speed.</summary>
    public int Substeps
    {
        get => JWorld.SubstepCount;
        set => JWorld.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Runs the solver on worker threads. Off by default: results then depend on thread timing (two 30 s runs
    /// of the Gym with five bots from one seed came out different). The solver's own step repeats exactly on threads;
    /// what changes is the order in which its tree, built by a threaded broad phase, hands the overlap queries their
    /// colliders. Sorted by shape id, runs on threads matched one-thread runs exactly, but were only 11 % faster at 24
    /// characters with workers that spin between steps (and slower at 6).</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Metres per step beyond which a kinematic body or moving static collider jumps instead of sweeping
    /// (and pushing) through the space between.</summary>
    public float TeleportDistance { get; set; } = 10f;

    /// <summary>Friction given to new bodies (0 to 1 or more; the solver combines the two bodies of a contact).</summary>
    public float DefaultFriction { get; set; } = 0.6f;

    public long StepCount { get; private set; }

    /// <summary>Wall-clock time spent inside the solver itself over all steps (for profiling).</summary>
    public TimeSpan SolverTime { get; private set; }

    /// <summary>Bytes the solver library allocated on this thread in its steps and for the joints' constraints (for profiling):
    /// it makes a new object for every constraint it creates (three for a grip) and grows its own lists and sets to the
    /// most contacts and bodies per island it has seen, none of which can be reused or presized from outside.</summary>
    public long SolverAllocatedBytes { get; private set; }
    public int RigidbodyCount => bodies.Count;
    public int StaticColliderCount => staticColliders.Count;
    internal IReadOnlyList<Collider> StaticColliders => staticColliders;
    internal int LiveContactPairCount => reporter.LivePairCount;
    internal PairTableSizer PairTable => pairTable;

    public override void FixedStep() => Step(World.Clock.FixedDeltaTime);

    /// <summary>One simulation step of <paramref name="dt"/> seconds with everything around it (see the class summary).</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        stepping = true;
        try
        {
            for (int i = 0; i < staticColliders.Count; i++) FollowTransform(staticColliders[i], dt);
            SortBodiesParentFirst();
            for (int i = 0; i < bodies.Count; i++) bodies[i].PrepareStep(dt, TeleportDistance);
            PrepareJoints();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            try { JWorld.Step(dt, Multithreaded); }
            finally { Filter.InContactSearch = false; }
            // Counted with the library's allocations: the sizer makes each size of table once.
            pairTable.Fit();
            SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            SolverTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
            // One pass: bodies go parents first, so a body's pose is final as soon as it is written.
            for (int i = 0; i < bodies.Count; i++) bodies[i].FinishStep();
            StepCount++;
        }
        finally { stepping = false; }
        CheckJointBreaks(dt);
        reporter.Report();
    }

    /// <summary>
    /// Moves every body and static collider to its transform now, for queries made after code moved things and
    /// before the next step (a scene builder placing its level, say). Bodies keep their velocities.
    /// </summary>
    public void SyncTransforms()
    {
        if (stepping) return;
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var collider = staticColliders[i];
            var t = collider.Transform;
            if (t.LossyScale != collider.SyncedScale) { RebuildCollider(collider); i--; continue; }
            if (t.Position == collider.SyncedPosition && t.Rotation == collider.SyncedRotation) continue;
            var body = collider.StaticBody!;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            collider.SyncedPosition = t.Position;
            collider.SyncedRotation = t.Rotation;
        }
        foreach (var rb in bodies) rb.SyncToMovedTransform();
    }

    public override void Shutdown()
    {
        bodies.Clear();
        staticColliders.Clear();
        ShapesById.Clear();
        JWorld.Dispose();
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var body = JWorld.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.Friction = DefaultFriction;
        body.Restitution = 0f;
        rb.Body = body;
        rb.System = this;
        rb.Depth = DepthOf(rb.Transform);
        rb.ApplySettingsToBody();
        var t = rb.Transform;
        body.Orientation = t.Rotation;
        body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
        bodies.Add(rb);
        bodiesSortedAt = -1;

        // Colliders already simulated below this body (as static geometry or as part of a body further up) now belong to it.
        foreach (var collider in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (collider.System != this || FindOwner(collider) != rb) continue;
            Detach(collider);
            AttachToBody(collider, rb);
        }
        UpdateMassProperties(rb);
        rb.TakeStoredVelocities(out var v, out var w);
        body.Velocity = v;
        body.AngularVelocity = w;
        rb.ForgetWrittenPose();
        rb.RecordWrittenPose();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        ReleaseJointsOf(rb);
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        var owned = rb.Colliders.ToArray();
        foreach (var collider in owned) Detach(collider);
        JWorld.Remove(body);
        rb.Body = null;
        rb.System = null;
        bodies.Remove(rb);
        // What the body held falls back to a body further up, or becomes static.
        foreach (var collider in owned)
            if (collider.IsActiveAndEnabled) AddCollider(collider);
    }

    /// <summary>Recomputes mass, inertia and (unless it was set) the centre of mass from the body's solid colliders.</summary>
    internal void UpdateMassProperties(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        float shapeMass = 0f;
        Vector3 weighted = Vector3.Zero;
        var inertiaAboutOrigin = JSymmetricMatrix.Zero;
        foreach (var collider in rb.Colliders)
        {
            if (collider.IsTrigger || collider.Shape == null) continue;
            collider.Shape.CalculateMassInertia(out var inertia, out var com, out float m);
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            shapeMass += m;
            weighted += (Vector3)com * m;
            inertiaAboutOrigin = JSymmetricMatrix.Add(in inertiaAboutOrigin, in inertia);
        }

        // Shapes sit relative to the current solver origin (the old centre of mass).
        var oldCenter = rb.CenterOfMass;
        var inertiaAboutCenter = JSymmetricMatrix.Identity;
        Vector3 shapeCenter = Vector3.Zero;
        if (shapeMass > 0f)
        {
            shapeCenter = weighted / shapeMass;
            var shift = ParallelAxis(shapeCenter, shapeMass);
            inertiaAboutCenter = JSymmetricMatrix.Subtract(in inertiaAboutOrigin, in shift);
            inertiaAboutCenter = JSymmetricMatrix.Multiply(in inertiaAboutCenter, rb.Mass / shapeMass);
        }
        else
        {
            // No solid shape: the inertia of a 0.5 m ball.
            inertiaAboutCenter = JSymmetricMatrix.Multiply(in inertiaAboutCenter, 0.1f * rb.Mass);
        }
        var newCenter = rb.CenterOfMassSet ? oldCenter : oldCenter + shapeCenter;
        if (!IsInvertible(inertiaAboutCenter))
            inertiaAboutCenter = JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, 0.1f * rb.Mass);
        if (rb.InertiaScale != 1f) inertiaAboutCenter = JSymmetricMatrix.Multiply(in inertiaAboutCenter, rb.InertiaScale);
        body.SetMassInertia(in inertiaAboutCenter, rb.Mass);
        ShiftCenter(rb, newCenter);
    }

    internal void MoveCenterOfMass(Rigidbody rb, Vector3 center) => ShiftCenter(rb, center);

    /// <summary>Moves the solver origin (the centre of mass) within the body without moving the body's shapes in the world.</summary>
    void ShiftCenter(Rigidbody rb, Vector3 newCenter)
    {
        var body = rb.Body!;
        var oldCenter = rb.CenterOfMass;
        rb.SetCenterOfMassField(newCenter);
        if (oldCenter == newCenter) return;
        foreach (var collider in rb.Colliders)
            if (collider.Shape != null) collider.Shape.Translation = collider.Shape.OffsetFromOrigin - (JVector)newCenter;
        Quaternion rotation = body.Orientation;
        body.Position = (Vector3)body.Position + Vector3.Transform(newCenter - oldCenter, rotation);
        rb.PreStepCenter = body.Position;
    }

    static JSymmetricMatrix ParallelAxis(Vector3 d, float m)
    {
        float dd = d.LengthSquared();
        return new JSymmetricMatrix(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z,
            m * (dd - d.Y * d.Y), -m * d.Y * d.Z,
            m * (dd - d.Z * d.Z));
    }

    static bool IsInvertible(JSymmetricMatrix m) => float.IsFinite(m.Determinant()) && m.Determinant() > 1e-18f && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;

    void SortBodiesParentFirst()
    {
        // Transforms are written parents first, so a child's world pose is not disturbed by its parent's write.
        // The depths change only with the hierarchy, and a body that leaves keeps the others in order.
        if (bodiesSortedAt == World.HierarchyVersion) return;
        bodiesSortedAt = World.HierarchyVersion;
        bool sorted = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Depth = DepthOf(bodies[i].Transform);
            if (i > 0 && bodies[i].Depth < bodies[i - 1].Depth) sorted = false;
        }
        if (sorted) return;
        for (int i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > item.Depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = item;
        }
    }

    static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    // ---- colliders ----

    internal void AddCollider(Collider collider)
    {
        if (collider.System != null) return;
        collider.System = this;
        var owner = FindOwner(collider);
        if (owner != null)
        {
            AttachToBody(collider, owner);
            UpdateMassProperties(owner);
        }
        else AttachStatic(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.System != this) return;
        var owner = collider.AttachedRigidbody;
        Detach(collider);
        collider.System = null;
        if (owner != null) UpdateMassProperties(owner);
    }

    internal void RebuildCollider(Collider collider)
    {
        if (collider.System != this) return;
        var owner = collider.AttachedRigidbody;
        Detach(collider);
        if (owner != null)
        {
            AttachToBody(collider, owner);
            UpdateMassProperties(owner);
        }
        else AttachStatic(collider);
    }

    internal void ForgetCollider(Collider collider) => Filter.Forget(collider);

    /// <summary>The nearest simulated rigid body on the collider's object or above it.</summary>
    static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    void AttachToBody(Collider collider, Rigidbody rb)
    {
        var ct = collider.Transform;
        var bt = rb.Transform;
        var primitive = collider.CreatePrimitive(ct.LossyScale, out var center, out var turn);
        var bodyRotation = bt.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var colliderRotation = ct.Rotation;
        Vector3 offset = Vector3.Transform(ct.Position + Vector3.Transform(center, colliderRotation) - bt.Position, inverse);
        var relative = Quaternion.Normalize(inverse * colliderRotation * turn);
        var shape = new ColliderShape(collider, primitive, offset, relative);
        shape.Translation = (JVector)(offset - rb.CenterOfMass);
        rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        ShapesById[shape.ShapeId] = shape;
        collider.Shape = shape;
        collider.AttachedRigidbody = rb;
        rb.Colliders.Add(collider);
    }

    void AttachStatic(Collider collider)
    {
        var t = collider.Transform;
        var body = JWorld.CreateRigidBody();
        body.Tag = collider;
        body.Friction = DefaultFriction;
        body.Restitution = 0f;
        var primitive = collider.CreatePrimitive(t.LossyScale, out var center, out var turn);
        var shape = new ColliderShape(collider, primitive, center, turn);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Orientation = t.Rotation;
        body.Position = t.Position;
        collider.SyncedPosition = t.Position;
        collider.SyncedRotation = t.Rotation;
        collider.SyncedScale = t.LossyScale;
        collider.StaticBody = body;
        collider.Shape = shape;
        ShapesById[shape.ShapeId] = shape;
        staticColliders.Add(collider);
    }

    void Detach(Collider collider)
    {
        var shape = collider.Shape;
        if (shape != null) ShapesById.Remove(shape.ShapeId);
        if (collider.StaticBody != null)
        {
            JWorld.Remove(collider.StaticBody);
            collider.StaticBody = null;
            staticColliders.Remove(collider);
        }
        else if (collider.AttachedRigidbody is { } rb)
        {
            if (shape != null && rb.Body != null) rb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(collider);
        }
        collider.Shape = null;
        collider.AttachedRigidbody = null;
    }

    /// <summary>A static collider follows its transform: small moves sweep (carrying what stands on it), big ones jump.</summary>
    void FollowTransform(Collider collider, float dt)
    {
        var body = collider.StaticBody!;
        var t = collider.Transform;
        var scale = t.LossyScale;
        if (scale != collider.SyncedScale)
        {
            RebuildCollider(collider);
            return;
        }
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == collider.SyncedPosition && rotation == collider.SyncedRotation)
        {
            if (body.MotionType == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        collider.SyncedPosition = position;
        collider.SyncedRotation = rotation;
        // Once moved by code it stays kinematic, so that its motion reaches the contacts as velocity.
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        PoseMath.MoveTowards(body, position, rotation, dt, TeleportDistance);
    }

    /// <summary>Velocity of the material of a collider at a world point when the current step began, m/s.</summary>
    internal Vector3 PreStepPointVelocity(Collider collider, Vector3 point)
    {
        if (collider.AttachedRigidbody is { Body: not null } rb) return rb.PreStepPointVelocity(point);
        if (collider.StaticBody is { } body && body.MotionType == MotionType.Kinematic)
            return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
        return Vector3.Zero;
    }

    // ---- rules ----

    internal void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        Filter.SetCollidersIgnored(a, b, ignore);
        if (ignore && a.Shape != null && b.Shape != null) RemoveContact(a.Shape, b.Shape);
    }

    internal void SetIgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        Filter.SetLayersIgnored(layerA, layerB, ignore);
        if (!ignore) return;
        List<(ColliderShape, ColliderShape)>? doomed = null;
        foreach (ref var cd in JWorld.RawData.Contacts)
        {
            if (!ShapesById.TryGetValue(cd.Key.Key1, out var a) || !ShapesById.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (Filter.AreLayersIgnored(a.Collider.GameObject.Layer & 31, b.Collider.GameObject.Layer & 31)) (doomed ??= new()).Add((a, b));
        }
        if (doomed != null) foreach (var (a, b) in doomed) RemoveContact(a, b);
    }

    /// <summary>Drops the solver's kept contact between two shapes, so that a new rule holds from the next step on.</summary>
    void RemoveContact(ColliderShape a, ColliderShape b)
    {
        if (stepping) return;
        if (JWorld.GetArbiter(a.ShapeId, b.ShapeId, out var arbiter) || JWorld.GetArbiter(b.ShapeId, a.ShapeId, out arbiter))
            JWorld.Remove(arbiter);
    }
}
