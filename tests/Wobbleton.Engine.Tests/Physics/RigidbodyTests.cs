/*
 * Checks how a Rigidbody reacts to forces, torques, drag, limits and moves of its transform, and
 * how its pose is written back. The tests build bodies in a PhysicsScene, change them and advance
 * time with Run, given seconds, or RunSteps, given a number of fixed steps. Impulses and velocity
 * changes are read back at once, while forces and accelerations show up after the next step.
 * Gravity is switched off where an exact speed or spin is expected, so that nothing else adds to
 * it.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxDroppedOnTheGroundComesToRestOnIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 3f, 0f), Vector3.One);

        scene.Run(3f);

        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(box.AngularVelocity.Length() < 0.05f, $"still turning at {box.AngularVelocity}");
        // A one metre box rests with its centre at 0.5 m; the range leaves room for a small sink
        // or gap at the contact.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(MathUtil.Angle(box.Transform.Up, Vector3.UnitY) < 1f);
    }

    [Fact]
    public void VelocityChangeIgnoresMassButImpulseDoesNot()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var light = scene.Ball(new Vector3(-5f, 0f, 0f), mass: 1f);
        var heavy = scene.Ball(new Vector3(5f, 0f, 0f), mass: 10f);

        light.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        heavy.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        // Read without a step in between: a velocity change applies at the call and is the same
        // for 1 kg and 10 kg.
        Assert.Equal(5f, light.Velocity.Y, 4);
        Assert.Equal(5f, heavy.Velocity.Y, 4);

        // Cleared so that the impulses below start from rest and do not add to the 5 m/s.
        light.Velocity = heavy.Velocity = Vector3.Zero;
        light.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        heavy.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        Assert.Equal(5f, light.Velocity.Y, 4);
        // The same impulse is shared over ten times the mass: 5 / 10 = 0.5 m/s.
        Assert.Equal(0.5f, heavy.Velocity.Y, 4);
    }

    [Fact]
    public void InertiaScaleDividesTheSpinOfATorqueImpulseAndRefusesNonsense()
    {
        // Refused scales are logged as warnings, so the test declares them in advance.
        using var expected = LogExpect.Warnings("is not a positive number; kept");
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var plain = scene.Ball(new Vector3(-5f, 0f, 0f), mass: 1f);
        var stiff = scene.Ball(new Vector3(5f, 0f, 0f), mass: 1f);
        stiff.InertiaScale = 3f;

        plain.AddTorque(new Vector3(0f, 0.3f, 0f), ForceMode.Impulse);
        stiff.AddTorque(new Vector3(0f, 0.3f, 0f), ForceMode.Impulse);
        // With equal mass and size, a scale of 3 leaves a third of the spin for the same torque
        // impulse.
        Assert.Equal(plain.AngularVelocity.Y / 3f, stiff.AngularVelocity.Y, 4);

        // A velocity change turns both alike: the scale only changes what the spin carries.
        plain.AngularVelocity = stiff.AngularVelocity = Vector3.Zero;
        plain.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        stiff.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        Assert.Equal(plain.AngularVelocity.Y, stiff.AngularVelocity.Y, 4);

        foreach (float bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            stiff.InertiaScale = bad;
            // A refused value leaves the scale at the last good one, 3, not at a default.
            Assert.Equal(3f, stiff.InertiaScale);
        }
    }

    /// <summary>
    /// A force is divided by the mass and an acceleration is not: over one step, 1 N on 4 kg gives
    /// Step / 4 and 1 m/s² gives Step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f * PhysicsScene.Step / 4f)]
    [InlineData(ForceMode.Acceleration, 1f * PhysicsScene.Step)]
    public void ContinuousForcesActOverTheNextStep(ForceMode mode, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var body = scene.Ball(Vector3.Zero, mass: 4f);

        body.AddForce(Vector3.UnitX, mode);
        // The call only stores the push; the velocity changes when the step runs.
        Assert.Equal(0f, body.Velocity.X);
        scene.RunSteps(1);

        Assert.Equal(expectedSpeed, body.Velocity.X, 5);
    }

    [Fact]
    public void DragRemovesItsShareOfVelocityEachStep()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var body = scene.Ball(Vector3.Zero);
        body.Drag = 1f;
        body.AngularDrag = 2f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 5f, 0f);

        scene.RunSteps(1);

        // The step divides the velocity by 1 + drag * Step. With a step of 0.02 s, 10 m/s becomes
        // 10 / 1.02 = 9.80 and 5 rad/s becomes 5 / 1.04 = 4.81.
        Assert.Equal(10f / (1f + 1f * PhysicsScene.Step), body.Velocity.X, 4);
        Assert.Equal(5f / (1f + 2f * PhysicsScene.Step), body.AngularVelocity.Y, 4);
    }

    [Theory]
    [InlineData(7f, 100f)]
    [InlineData(20f, 12500f)]
    public void AngularSpeedLimitHoldsEveryStep(float limit, float push)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(0.3f, 1f, 0.3f));
        // The first case leaves the property unset to test the default, which the next line pins
        // at 7.
        if (limit != 7f) body.MaxAngularVelocity = limit;
        Assert.Equal(7f, new Rigidbody().MaxAngularVelocity);

        for (int i = 0; i < 100; i++)
        {
            // The push exceeds the limit by far and is repeated before each step, so the limit
            // must be applied again each time. The box also falls to the ground meanwhile, which
            // brings contacts into it.
            body.AddTorque(new Vector3(push, push * 0.3f, 0f), ForceMode.VelocityChange);
            scene.RunSteps(1);
            // The small factor allows for float rounding.
            Assert.True(body.AngularVelocity.Length() <= limit * 1.0001f, $"step {i}: {body.AngularVelocity.Length()} rad/s");
        }
    }

    [Fact]
    public void TransformFollowsTheBodyAndMovingTheTransformTeleportsIt()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f));

        scene.Run(0.5f);
        Assert.True(body.Transform.Position.Y < 9f);
        // Exact equality: the transform is given the body's position as it stands, without
        // smoothing.
        Assert.Equal(body.Position, body.Transform.Position);

        // Writing the transform moves the body at the next step; the velocity it gained in the
        // fall is left alone.
        body.Transform.Position = new Vector3(3f, 20f, 0f);
        scene.RunSteps(1);
        Assert.Equal(3f, body.Position.X, 4);
        // One step at roughly 5 m/s drops the ball about 0.1 m from its new height.
        Assert.InRange(body.Position.Y, 19.8f, 20f);
        Assert.True(body.Velocity.Y < -4f, "a teleport keeps the velocity");
    }

    [Fact]
    public void ChildBodiesOfAFallingParentKeepTheirOwnPoses()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var parent = scene.Ball(new Vector3(0f, 3f, 0f), name: "Parent");
        var child = scene.Ball(new Vector3(2f, 3f, 0f), name: "Child");
        // Attached before the first step. If the child were also carried by its parent's fall of
        // 2.5 m, it would end far below the ground.
        child.Transform.SetParent(parent.Transform);

        scene.Run(2f);

        Assert.InRange(parent.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(child.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(2f, child.Transform.Position.X, 1);
    }

    [Fact]
    public void ABodyMadeTheChildOfALaterBodyDuringPlayIsWrittenAfterIt()
    {
        using var scene = new PhysicsScene();
        var child = scene.Ball(new Vector3(2f, 3f, 0f), name: "Child");
        var parent = scene.Ball(new Vector3(0f, 3f, 0f), name: "Parent");
        // Lets both bodies fall for a few steps first, so the parent changes while the simulation
        // is running.
        scene.RunSteps(5);

        // The child was created first, so writing the poses in order of creation would be wrong
        // from here on.
        child.Transform.SetParent(parent.Transform);
        for (int i = 0; i < 10; i++)
        {
            scene.RunSteps(1);
            // Written before its falling parent, the child's transform would be carried a step's fall away from its body.
            Assert.True(Vector3.Distance(child.Transform.Position, child.Position) < 1e-4f, $"step {i}: transform {child.Transform.Position}, body {child.Position}");
        }
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.Box(new Vector3(-3f, 0.5f, 0f), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));

        for (int i = 0; i < 100; i++)
        {
            // 0.05 m a step for 100 steps takes the pusher from x = -3 to x = 2.
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            scene.RunSteps(1);
        }

        Assert.Equal(2f, pusher.Position.X, 2);
        // Gravity does not pull a kinematic body down; its height stays where the transform has
        // it.
        Assert.Equal(0.5f, pusher.Position.Y, 2);
        // The pusher's front face ends at 2.5 m, so a ball half a metre in radius must be near 3
        // or beyond.
        Assert.True(ball.Position.X > 2.9f, $"ball at {ball.Position}");
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereInOneStep()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(Vector3.Zero, Vector3.One);
        body.IsKinematic = true;

        // Both calls set a target for the coming step; the pose is read after it.
        body.MovePosition(new Vector3(0.5f, 0f, 0f));
        body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        scene.RunSteps(1);

        Assert.Equal(0.5f, body.Transform.Position.X, 3);
        Assert.Equal(0.3f * MathUtil.Rad2Deg, MathUtil.Angle(body.Transform.Rotation, Quaternion.Identity), 1);
        // The body gets the speed that covers the move in one step: 0.5 m / 0.02 s = 25 m/s. A
        // plain teleport would not give it that speed.
        Assert.Equal(25f, body.Velocity.X, 1);
    }

    [Fact]
    public void CentreOfMassFollowsTheColliders()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var go = new GameObject("Dumbbell");
        var body = go.AddComponent<Rigidbody>();
        var right = new GameObject("Right", go.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The body's sole collider sits on a child one metre to the right, so the centre of mass
        // is there and not at the body's origin.
        right.AddComponent<SphereCollider>().Radius = 0.5f;

        Assert.Equal(1f, body.CenterOfMass.X, 3);
        Assert.Equal(1f, body.WorldCenterOfMass.X, 3);

        // Spinning about the centre of mass keeps it in place while the origin circles it.
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // One second at pi rad/s is half a turn, which takes the origin from x = 0 to x = 2 around
        // the centre at x = 1.
        scene.Run(1f);
        Assert.Equal(1f, body.WorldCenterOfMass.X, 2);
        Assert.Equal(2f, body.Transform.Position.X, 1);
    }

    [Fact]
    public void SameInputsGiveTheSameRun()
    {
        static Vector3[] Simulate()
        {
            // A fresh scene for each run, disposed before the next one starts.
            using var scene = new PhysicsScene();
            scene.Ground();
            var bodies = new List<Rigidbody>();
            // The boxes are staggered sideways as well as upwards, so they strike each other off
            // centre and topple, where small differences between runs would grow.
            for (int i = 0; i < 6; i++)
                bodies.Add(scene.Box(new Vector3(i * 0.3f, 1f + i * 1.1f, i * 0.1f), new Vector3(1f, 0.5f, 0.8f)));
            scene.Run(2f);
            return bodies.Select(b => b.Position).ToArray();
        }

        // Compared without a tolerance: the two runs must agree exactly.
        Assert.Equal(Simulate(), Simulate());
    }
}
