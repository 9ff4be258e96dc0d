/*
 * Turns the listed ConfigurableJoints into solver constraints and destroys those that bore too
 * much load. Step runs PrepareJoints once the bodies are ready and before the solver, and
 * CheckJointBreaks once the new poses are written. Between the two, a joint carries its own state:
 * its linear and angular constraints, the two bodies it was built with, and NeedsBuild, which asks
 * for a rebuild. TearDown undoes what Build did, so rebuilding, removal, breaking and the loss of
 * a body all go through it.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wobbleton.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wobbleton.Engine.Physics;

// Joints: built from the poses at the step after they change, checked for breaking after each step.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Smallest swing the cone gets, in degrees. It stands for a locked swing axis when the other
    /// swing axis may still move.
    /// </summary>
    const float LockedSwingDegrees = 0.5f;

    readonly List<ConfigurableJoint> joints = new();
    /// <summary>
    /// Filled while walking the joints and emptied after a second pass, because breaking a joint
    /// takes it out of the list being walked.
    /// </summary>
    readonly List<ConfigurableJoint> brokenJoints = new();

    public int JointCount => joints.Count;

    // Grips come and go many times a second in a brawl, among hundreds of body joints: the list is not searched to
    // add one, and searched from its end (where the newest are) by reference to remove one. Its order is kept, as the
    // joints are built and checked in it.
    internal void AddJoint(ConfigurableJoint joint)
    {
        // The flag takes the place of a search and keeps a joint from being listed, and so
        // measured, twice.
        if (joint.Listed) return;
        joint.Listed = true;
        joints.Add(joint);
    }

    internal void RemoveJoint(ConfigurableJoint joint)
    {
        TearDown(joint);
        Unlist(joint);
    }

    void Unlist(ConfigurableJoint joint)
    {
        if (!joint.Listed) return;
        joint.Listed = false;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(joints[i], joint)) continue;
            joints.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Build clears NeedsBuild only once it has the bodies it needs, so a joint still waiting for
    /// its connected body is tried again at the next step.
    /// </summary>
    void PrepareJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint.NeedsBuild) Build(joint);
        }
    }

    /// <summary>Drops the constraints of every joint that holds this body (before the body leaves the solver);
    /// they are rebuilt when both bodies are simulated again.</summary>
    void ReleaseJointsOf(Rigidbody rb)
    {
        foreach (var joint in joints)
        {
            // Compares the bodies the constraints were made with, since ConnectedBody may name
            // another one by now.
            if (joint.BuiltBody != rb && joint.BuiltConnected != rb) continue;
            TearDown(joint);
            joint.NeedsBuild = true;
        }
    }

    void TearDown(ConfigurableJoint joint)
    {
        foreach (var c in joint.LinearParts) Remove(c);
        foreach (var c in joint.AngularParts) Remove(c);
        joint.LinearParts.Clear();
        joint.AngularParts.Clear();
        // Lifts the pair rule that Build set. Both solver bodies must still exist here, which is
        // why RemoveBody releases the joints before it clears Body. A joint to the world has no
        // connected body and set no rule.
        if (joint.Built && !joint.EnableCollision && joint.BuiltBody?.Body is { } a && joint.BuiltConnected?.Body is { } b)
            Filter.SetBodiesJoined(a, b, false);
        joint.Built = false;
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
    }

    void Build(ConfigurableJoint joint)
    {
        // A rebuild must not stack new constraints on the old ones. On a joint that was not built
        // this does nothing, as its lists are empty.
        TearDown(joint);
        var own = joint.GetComponent<Rigidbody>();
        if (own?.Body == null) { joint.ReportMissingBody(); return; }
        var connected = joint.ConnectedBody;
        if (connected != null && connected.Body == null) return; // waits until the other body is simulated
        if (connected == own) { joint.ReportMissingBody(); return; }
        joint.NeedsBuild = false;

        // Solver body 1 is the reference (the connected body or the world), body 2 this body.
        JBody body1 = connected?.Body ?? JWorld.NullBody;
        JBody body2 = own.Body;
        var t = joint.Transform;
        Vector3 anchor = t.TransformPoint(joint.Anchor);
        // Puts the connected anchor where this body's anchor is now, so the joint starts without a
        // gap. With an unturned, unscaled connected body at (1, 0, 0) and the anchor at (1, 2, 0),
        // it becomes (0, 2, 0). Without a connected body the anchor is kept in world space.
        if (joint.AutoConfigureConnectedAnchor)
            joint.SetConnectedAnchorQuietly(connected != null ? connected.Transform.InverseTransformPoint(anchor) : anchor);
        Vector3 connectedAnchor = connected != null ? connected.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor;

        var rotation = t.Rotation;
        // Builds a right-handed frame of unit axes in world space. A zero Axis falls back to the
        // object's own X.
        var x = MathUtil.NormalizedOrZero(Vector3.Transform(joint.Axis, rotation));
        if (x == Vector3.Zero) x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = MathUtil.ProjectOnPlane(Vector3.Transform(joint.SecondaryAxis, rotation), x);
        // A SecondaryAxis parallel to x leaves nothing to normalize, so a world axis takes its
        // place: Y, or X when x is within about 26 degrees of vertical. What remains after
        // projection is then long enough to normalize.
        if (y.LengthSquared() < 1e-8f) y = MathUtil.ProjectOnPlane(MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, x);
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);

        BuildLinear(joint, body1, body2, connectedAnchor, anchor, x, y, z);
        BuildAngular(joint, body1, body2, x, y);

        joint.BuiltBody = own;
        joint.BuiltConnected = connected;
        joint.Built = true;
        if (!joint.EnableCollision && connected != null) Filter.SetBodiesJoined(body1, body2, true);
    }

    /// <summary>
    /// Adds what the new constraint allocates to SolverAllocatedBytes. PrepareJoints runs before
    /// Step takes its own reading, so nothing is counted twice.
    /// </summary>
    T Create<T>(JBody body1, JBody body2) where T : Constraint, new()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var constraint = JWorld.CreateConstraint<T>(body1, body2);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        return constraint;
    }

    void Remove(Constraint constraint)
    {
        // A constraint the solver has already dropped must not be removed again.
        if (!constraint.IsValid) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        JWorld.Remove(constraint);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    /// <summary>
    /// Picks the fewest constraints for the three motions: one socket when all are locked, one
    /// distance limit when all are limited, otherwise one plane for each axis that is not free.
    /// anchor1 belongs to the connected body or world, anchor2 to this body.
    /// </summary>
    void BuildLinear(ConfigurableJoint joint, JBody body1, JBody body2, Vector3 anchor1, Vector3 anchor2, Vector3 x, Vector3 y, Vector3 z)
    {
        var mx = joint.XMotion;
        var my = joint.YMotion;
        var mz = joint.ZMotion;
        var parts = joint.LinearParts;
        if (mx == JointMotion.Locked && my == JointMotion.Locked && mz == JointMotion.Locked)
        {
            var socket = Create<BallSocket>(body1, body2);
            socket.Initialize(anchor2);
            // Must follow Initialize, which places both anchors at the one point. Setting Anchor1
            // afterwards keeps a configured gap, which the solver then closes.
            socket.Anchor1 = anchor1;
            parts.Add(socket);
            return;
        }
        if (mx == JointMotion.Limited && my == JointMotion.Limited && mz == JointMotion.Limited)
        {
            // Limited on every axis: the anchor stays within a ball of the limit around the connected anchor.
            float start = Vector3.Distance(anchor1, anchor2);
            var distance = Create<DistanceLimit>(body1, body2);
            // The limits count from the starting distance. With the anchors 0.2 m apart and a
            // LinearLimit of 0.5, they are -0.2 and 0.3, which allows distances from 0 to 0.5 m.
            distance.Initialize(anchor1, anchor2, new LinearLimit(-start, joint.LinearLimit - start));
            parts.Add(distance);
            return;
        }
        AddPlane(joint, body1, body2, mx, x, anchor1, anchor2);
        AddPlane(joint, body1, body2, my, y, anchor1, anchor2);
        AddPlane(joint, body1, body2, mz, z, anchor1, anchor2);
    }

    void AddPlane(ConfigurableJoint joint, JBody body1, JBody body2, JointMotion motion, Vector3 normal, Vector3 anchor1, Vector3 anchor2)
    {
        if (motion == JointMotion.Free) return;
        var plane = Create<PointOnPlane>(body1, body2);
        // Locked holds the anchor on the plane, while Limited leaves it a slab: a LinearLimit of
        // 0.3 lets it move 0.3 m to either side. Limiting two axes therefore gives a rectangular
        // range, not a round one.
        var limit = motion == JointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-joint.LinearLimit, joint.LinearLimit);
        plane.Initialize(normal, anchor1, anchor2, limit);
        joint.LinearParts.Add(plane);
    }

    /// <summary>
    /// x is the twist axis; Y and Z are the swings. All locked gives a fixed angle and both swings
    /// locked a hinge; otherwise a cone holds the swings and a separate constraint the twist. With
    /// all three free, no constraint is made.
    /// </summary>
    void BuildAngular(ConfigurableJoint joint, JBody body1, JBody body2, Vector3 x, Vector3 y)
    {
        var ax = joint.AngularXMotion;
        var ay = joint.AngularYMotion;
        var az = joint.AngularZMotion;
        var parts = joint.AngularParts;
        if (ax == JointMotion.Locked && ay == JointMotion.Locked && az == JointMotion.Locked)
        {
            var fixedAngle = Create<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            parts.Add(fixedAngle);
            return;
        }
        // The two limits are put in order, so a low of 30 and a high of -20 give the range -20 to
        // 30 degrees.
        var twist = ax switch
        {
            JointMotion.Locked => AngularLimit.Fixed,
            JointMotion.Limited => AngularLimit.FromDegree(MathF.Min(joint.LowAngularXLimit, joint.HighAngularXLimit), MathF.Max(joint.LowAngularXLimit, joint.HighAngularXLimit)),
            _ => AngularLimit.Full,
        };
        if (ay == JointMotion.Locked && az == JointMotion.Locked)
        {
            var hinge = Create<HingeAngle>(body1, body2);
            hinge.Initialize(x, twist);
            parts.Add(hinge);
            return;
        }
        if (ay != JointMotion.Free || az != JointMotion.Free)
        {
            // Tilting X towards Y turns about Z, tilting it towards Z turns about Y.
            var cone = Create<EllipticalConeLimit>(body1, body2);
            // With Y locked and Z limited to 40, X may tilt 40 degrees towards Y but only 0.5
            // towards Z.
            cone.Initialize(x, x, y, SwingLimit(az, joint.AngularZLimit), SwingLimit(ay, joint.AngularYLimit));
            parts.Add(cone);
        }
        if (ax != JointMotion.Free)
        {
            var twistLimit = Create<TwistAngle>(body1, body2);
            twistLimit.Initialize(x, x, twist);
            parts.Add(twistLimit);
        }
    }

    static AngularLimit SwingLimit(JointMotion motion, float degrees)
    {
        // Keeps the cone between 0.5 and 179 degrees: a limit of 0 acts like a locked axis, and
        // 200 like a free one.
        float limit = motion switch
        {
            JointMotion.Locked => LockedSwingDegrees,
            JointMotion.Limited => Math.Clamp(degrees, LockedSwingDegrees, 179f),
            _ => 179f,
        };
        return new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(limit));
    }

    /// <summary>Breaks the joints that needed more than they may bear in the step.</summary>
    void CheckJointBreaks(float dt)
    {
        // Set before measuring, as both measures divide by it.
        lastStepSeconds = dt;
        brokenJoints.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            // Infinite limits cannot be exceeded, so such joints skip the measuring.
            if (!joint.Built || (float.IsPositiveInfinity(joint.BreakForce) && float.IsPositiveInfinity(joint.BreakTorque))) continue;
            if (MeasureForce(joint) > joint.BreakForce || MeasureTorque(joint) > joint.BreakTorque) brokenJoints.Add(joint);
        }
        foreach (var joint in brokenJoints)
        {
            // Measured before TearDown, which empties the lists the impulses are read from. The
            // hook gets the force if that broke the joint, otherwise the torque.
            float force = MeasureForce(joint);
            float measured = force > joint.BreakForce ? force : MeasureTorque(joint);
            TearDown(joint);
            Unlist(joint);
            joint.MarkBroken();
            Hooks.Deliver(joint.GameObject, Component.PhysicsHooks.JointBreak, null, null, measured);
            GameObject.Destroy(joint);
        }
        brokenJoints.Clear();
    }

    /// <summary>
    /// Starts above zero so that measuring before the first step does not divide by zero.
    /// </summary>
    float lastStepSeconds = 0.02f;

    /// <summary>Force in newtons the joint's linear parts needed in the last step (impulses are per solved substep).</summary>
    internal float MeasureForce(ConfigurableJoint joint) => MathF.Sqrt(SquaredImpulse(joint.LinearParts)) * Substeps / lastStepSeconds;

    /// <summary>Torque in newton-metres the joint's angular parts needed in the last step.</summary>
    internal float MeasureTorque(ConfigurableJoint joint) => MathF.Sqrt(SquaredImpulse(joint.AngularParts)) * Substeps / lastStepSeconds;

    /// <summary>
    /// Sums squares so that the callers' root gives the length of the combined impulse. Two planes
    /// with impulses 3 and 4 give 25, hence 5 N·s, which is 250 N for one substep in a step of 0.02
    /// s. A constraint type without a case here would add nothing and could not break its joint.
    /// </summary>
    static float SquaredImpulse(List<Constraint> parts)
    {
        float sum = 0f;
        foreach (var c in parts)
        {
            switch (c)
            {
                case BallSocket s: sum += s.Impulse.LengthSquared(); break;
                case FixedAngle f: sum += f.Impulse.LengthSquared(); break;
                case HingeAngle h: sum += h.Impulse.LengthSquared(); break;
                case PointOnPlane p: sum += p.Impulse * p.Impulse; break;
                case DistanceLimit d: sum += d.Impulse * d.Impulse; break;
                case TwistAngle t: sum += t.Impulse * t.Impulse; break;
                case EllipticalConeLimit e: sum += e.Impulse * e.Impulse; break;
            }
        }
        return sum;
    }
}
