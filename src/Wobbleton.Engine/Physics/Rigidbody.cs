using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Makes its object a simulated rigid body. The colliders on this object and on descendants without a rigid body
/// of their own make up its shape. Every physics step the body's pose is written to the transform; a transform
/// moved by code teleports the body (a kinematic body instead moves there during the next step, pushing what it meets).
/// <para>All vectors are world space: velocities in m/s, angular velocities in rad/s about the centre of mass.
/// Drag removes velocity per step as v *= 1 / (1 + drag · dt). Bodies never sleep.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    Vector3 centerOfMass;
    bool centerOfMassSet;
    float drag;
    float angularDrag = 0.05f;
    /// <summary>The step length the drag factors below were worked out for; NaN after a drag changed.</summary>
    float dragFactorsDt = float.NaN;
    float linearDragFactor, angularDragFactor;
    float maxAngularVelocity = 7f;
    float inertiaScale = 1f;
    bool isKinematic;
    bool useGravity = true;

    // Values kept while no solver body exists (before the first enable, or while disabled).
    Vector3 velocity;
    Vector3 angularVelocity;

    // Force-like inputs gathered until the next step.
    Vector3 pendingForce;
    Vector3 pendingAcceleration;
    Vector3 pendingTorque;
    Vector3 pendingAngularAcceleration;

    bool hasMovePosition, hasMoveRotation;
    Vector3 movePosition;
    Quaternion moveRotation = Quaternion.Identity;

    bool hasWrittenPose;
    Vector3 writtenPosition;
    Quaternion writtenRotation;

    internal JBody? Body;
    internal PhysicsSystem? System;
    internal readonly List<Collider> Colliders = new();
    /// <summary>Solver bodies joined to this one by joints that switch collision off between them, once per joint.
    /// Room for eight: a character's pelvis or chest has four body joints, and grips on it add one each, which would
    /// otherwise grow the list in the middle of play.</summary>
    internal readonly List<JBody> JoinedWithoutCollision = new(8);
    internal int Depth;
    internal Vector3 PreStepVelocity, PreStepAngularVelocity, PreStepCenter;

    /// <summary>Mass in kilograms (minimum 1e-4). The inertia follows from the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{GameObjectOrNull?.Name}': mass {value} is not a positive number; kept {mass}.");
                return;
            }
            mass = MathF.Max(value, 1e-4f);
            System?.UpdateMassProperties(this);
        }
    }

    /// <summary>
    /// Multiplies the rotational inertia that the colliders' shapes give (1 = a solid body of this mass). A part that
    /// is turned by angular-velocity changes needs more of it to carry what hangs from it along.
    /// </summary>
    public float InertiaScale
    {
        get => inertiaScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{GameObjectOrNull?.Name}': inertia scale {value} is not a positive number; kept {inertiaScale}.");
                return;
            }
            inertiaScale = value;
            System?.UpdateMassProperties(this);
        }
    }

    /// <summary>Centre of mass in the body's own frame (rotates with it, unscaled), metres from the transform's origin.
    /// Computed from the colliders unless set; setting it keeps the shape's inertia.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!MathUtil.IsFinite(value)) return;
            centerOfMassSet = true;
            if (Body == null) { centerOfMass = value; return; }
            System!.MoveCenterOfMass(this, value);
        }
    }

    /// <summary>Lets the colliders decide the centre of mass again after <see cref="CenterOfMass"/> was set.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        System?.UpdateMassProperties(this);
    }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal void SetCenterOfMassField(Vector3 value) => centerOfMass = value;

    /// <summary>The centre of mass in world space, metres.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? SolverValues.Read(Body.Data.Position) : Transform.TransformPoint(Vector3.Zero) + Vector3.Transform(centerOfMass, Transform.Rotation);

    public Vector3 Velocity
    {
        get => Body != null ? SolverValues.Read(Body.Data.Velocity) : velocity;
        set
        {
            if (!MathUtil.IsFinite(value)) return;
            if (Body != null) Body.Velocity = SolverValues.ToSolver(value);
            else velocity = value;
        }
    }

    /// <summary>Angular velocity, world space, rad/s; limited to <see cref="MaxAngularVelocity"/> at every step.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? SolverValues.Read(Body.Data.AngularVelocity) : angularVelocity;
        set
        {
            if (!MathUtil.IsFinite(value)) return;
            if (Body != null) Body.AngularVelocity = SolverValues.ToSolver(value);
            else angularVelocity = value;
        }
    }

    /// <summary>Linear drag per second (0 = none): each step v *= 1 / (1 + Drag · dt).</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) ? MathF.Max(0f, value) : drag; dragFactorsDt = float.NaN; }
    }

    /// <summary>Angular drag per second: each step ω *= 1 / (1 + AngularDrag · dt).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : angularDrag; dragFactorsDt = float.NaN; }
    }

    /// <summary>Largest angular speed in rad/s; the body is slowed to it before and after every step.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = float.IsNaN(value) ? maxAngularVelocity : MathF.Max(0f, value); }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>), not by forces or contacts,
    /// and pushes dynamic bodies it meets.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body == null) return;
            var v = Body.Velocity;
            var w = Body.AngularVelocity;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.AffectedByGravity = useGravity && !value;
            Body.Velocity = value ? JVector.Zero : v;
            Body.AngularVelocity = value ? JVector.Zero : w;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null) Body.AffectedByGravity = value && !isKinematic;
        }
    }

    /// <summary>World position of the body's transform origin, metres. Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body != null ? SolverValues.Read(Body.Data.Position) - Vector3.Transform(centerOfMass, SolverValues.Read(Body.Data.Orientation)) : Transform.Position;
        set
        {
            if (!MathUtil.IsFinite(value)) return;
            if (Body == null) { Transform.Position = value; return; }
            Body.Position = value + Vector3.Transform(centerOfMass, (Quaternion)Body.Orientation);
            WriteTransform();
            RecordWrittenPose();
        }
    }

    /// <summary>World rotation of the body. Setting it turns the body about its transform origin at once.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? SolverValues.Read(Body.Data.Orientation) : Transform.Rotation;
        set
        {
            var origin = Position;
            var rotation = Quaternion.Normalize(value);
            if (Body == null) { Transform.Rotation = rotation; return; }
            Body.Orientation = rotation;
            Body.Position = origin + Vector3.Transform(centerOfMass, rotation);
            WriteTransform();
            RecordWrittenPose();
        }
    }

    /// <summary>Moves the body's origin to <paramref name="position"/> (world) during the next step. A kinematic body
    /// travels there and pushes what is in the way; a dynamic body is placed there and keeps its velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) return;
        hasMovePosition = true;
        movePosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (world) during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        hasMoveRotation = true;
        moveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Applies a force (world, see <see cref="ForceMode"/>) at the centre of mass. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !MathUtil.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Applies a torque (world axis, see <see cref="ForceMode"/>). Impulse and Force go through the inertia;
    /// VelocityChange and Acceleration add to the angular velocity directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !MathUtil.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Applies a force at a world point: the force at the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(worldPoint)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of the body's material at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected override void OnEnable() => World.GetSystem<PhysicsSystem>().AddBody(this);

    protected override void OnDisable() => System?.RemoveBody(this);

    // ---- step internals ----

    Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body == null) return Vector3.Zero;
        var t = SolverValues.ToSolver(torque);
        return SolverValues.Read(JVector.Transform(in t, in Body.Data.InverseInertiaWorld));
    }

    /// <summary>Velocity the body had at a world point when the current step began (for contact reports).</summary>
    internal Vector3 PreStepPointVelocity(Vector3 worldPoint) => PreStepVelocity + Vector3.Cross(PreStepAngularVelocity, worldPoint - PreStepCenter);

    internal void TakeStoredVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = velocity;
        angular = angularVelocity;
    }

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal void ApplySettingsToBody()
    {
        var body = Body!;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity && !isKinematic;
    }

    /// <summary>Before the step: follow a moved transform, then fold in forces, drag and the angular speed limit.</summary>
    internal void PrepareStep(float dt, float teleportDistance)
    {
        var body = Body!;
        var t = Transform;
        var tp = t.Position;
        var tr = t.Rotation;
        bool moved = !hasWrittenPose || tp != writtenPosition || tr != writtenRotation;
        var targetPosition = hasMovePosition ? movePosition : tp;
        var targetRotation = hasMoveRotation ? moveRotation : tr;
        bool hasTarget = moved || hasMovePosition || hasMoveRotation;
        hasMovePosition = hasMoveRotation = false;

        if (isKinematic)
        {
            var bodyTarget = targetPosition + Vector3.Transform(centerOfMass, targetRotation);
            if (!hasTarget)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else PoseMath.MoveTowards(body, bodyTarget, targetRotation, dt, teleportDistance);
        }
        else
        {
            if (hasTarget)
            {
                body.Orientation = SolverValues.ToSolver(targetRotation);
                body.Position = SolverValues.ToSolver(targetPosition + Vector3.Transform(centerOfMass, targetRotation));
            }
            Vector3 v = SolverValues.Read(body.Data.Velocity);
            Vector3 w = SolverValues.Read(body.Data.AngularVelocity);
            if (pendingForce != Vector3.Zero || pendingAcceleration != Vector3.Zero)
                v += (pendingForce / mass + pendingAcceleration) * dt;
            if (pendingTorque != Vector3.Zero || pendingAngularAcceleration != Vector3.Zero)
                w += (ApplyInverseInertia(pendingTorque) + pendingAngularAcceleration) * dt;
            if (dt != dragFactorsDt)
            {
                // The same for every step of one length: worked out once, not twice per body and step.
                linearDragFactor = 1f / (1f + drag * dt);
                angularDragFactor = 1f / (1f + angularDrag * dt);
                dragFactorsDt = dt;
            }
            v *= linearDragFactor;
            w *= angularDragFactor;
            w = PoseMath.Clamp(w, maxAngularVelocity);
            body.Velocity = SolverValues.ToSolver(v);
            body.AngularVelocity = SolverValues.ToSolver(w);
        }
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;

        // Read back: the solver may have cleared locked axes.
        ref readonly var data = ref body.Data;
        PreStepVelocity = SolverValues.Read(data.Velocity);
        PreStepAngularVelocity = SolverValues.Read(data.AngularVelocity);
        PreStepCenter = SolverValues.Read(data.Position);
    }

    /// <summary>After the step: enforce the angular speed limit, move the transform to the body and remember the pose
    /// written (the bodies above it in the hierarchy have been written already).</summary>
    internal void FinishStep()
    {
        var body = Body!;
        if (!isKinematic)
        {
            Vector3 w = SolverValues.Read(body.Data.AngularVelocity);
            if (w.LengthSquared() > maxAngularVelocity * maxAngularVelocity) body.AngularVelocity = SolverValues.ToSolver(PoseMath.Clamp(w, maxAngularVelocity));
        }
        var t = Transform;
        WriteTransform(t);
        RecordWrittenPose(t);
    }

    internal void WriteTransform() => WriteTransform(Transform);

    void WriteTransform(Transform t)
    {
        ref readonly var data = ref Body!.Data;
        Quaternion rotation = SolverValues.Read(data.Orientation);
        Vector3 center = SolverValues.Read(data.Position);
        t.SetPositionAndRotation(center - Vector3.Transform(centerOfMass, rotation), rotation);
    }

    /// <summary>Remembers the pose the transform holds now, so that a later change by code can be told apart.</summary>
    internal void RecordWrittenPose() => RecordWrittenPose(Transform);

    void RecordWrittenPose(Transform t)
    {
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        hasWrittenPose = true;
    }

    internal void ForgetWrittenPose() => hasWrittenPose = false;

    /// <summary>Outside a step: puts the body where code moved its transform (keeping its velocities).</summary>
    internal void SyncToMovedTransform()
    {
        var t = Transform;
        if (Body == null || (hasWrittenPose && t.Position == writtenPosition && t.Rotation == writtenRotation)) return;
        Body.Orientation = t.Rotation;
        Body.Position = t.Position + Vector3.Transform(centerOfMass, t.Rotation);
        RecordWrittenPose();
    }
}
