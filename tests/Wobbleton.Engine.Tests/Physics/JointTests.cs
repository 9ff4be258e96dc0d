/*
 * Checks how configurable joints hold, limit, break and release bodies, by reading positions,
 * angles and joint state after a number of fixed steps. Hang and OverlappingBoxes build the setups
 * that several tests share; the other tests place their own bodies. Joints and their settings are
 * put in place before the first step, and some tests run one step in the starting pose before they
 * add motion. Expected values follow from weight, free fall or the configured limits, with a small
 * margin for the solver.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

public class JointTests
{
    sealed class BreakRecorder : Component
    {
        /// <summary>
        /// The number of entries doubles as the number of break calls, so a joint that reported its
        /// break twice would show.
        /// </summary>
        public readonly List<float> Forces = new();
        protected override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>A 2 kg ball hanging 1 m below a world point by a joint with every linear axis locked.</summary>
    static (Rigidbody body, ConfigurableJoint joint) Hang(PhysicsScene scene, float breakForce = float.PositiveInfinity)
    {
        var body = scene.Ball(Vector3.Zero, radius: 0.2f, mass: 2f);
        var joint = body.AddComponent<ConfigurableJoint>();
        // The anchor is in the body's own space. With no connected body the joint holds to the
        // world, and the ball starts exactly where it should hang, so there is no initial jerk to
        // distort the load.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.BreakForce = breakForce;
        return (body, joint);
    }

    [Theory]
    [InlineData(0.95f, true)]
    [InlineData(1.05f, false)]
    public void JointBreaksJustAboveItsBreakForceAndNotBelow(float share, bool breaks)
    {
        using var scene = new PhysicsScene();
        // The hanging weight, 19.62 N. A share of 0.95 sets the limit to 18.64 N, which the weight
        // exceeds; 1.05 sets it to 20.60 N, which holds.
        float load = 2f * 9.81f;
        var (body, joint) = Hang(scene, load * share);
        var recorder = body.AddComponent<BreakRecorder>();

        scene.Run(1f);

        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks ? 1 : 0, recorder.Forces.Count);
        if (breaks)
        {
            // Breaking destroys the joint component, yet IsBroken can still be read from it.
            Assert.True(joint.IsDestroyed);
            // The reported force lies at or above the limit that was passed, and no more than 5%
            // above the weight.
            Assert.InRange(recorder.Forces[0], load * share, load * 1.05f);
            Assert.True(body.Position.Y < -1f, "the ball fell once let go");
        }
        else
        {
            Assert.InRange(joint.CurrentForce, load * 0.98f, load * 1.02f);
            Assert.InRange(body.Position.Y, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void DestroyingTheJointLetsGo()
    {
        using var scene = new PhysicsScene();
        var (body, joint) = Hang(scene);
        scene.Run(0.5f);
        Assert.InRange(body.Position.Y, -0.01f, 0.01f);

        GameObject.Destroy(joint);
        scene.Run(0.5f);

        // Free fall for 0.5 s is about 1.2 m, so half a metre is a clear sign that the ball was
        // let go.
        Assert.True(body.Position.Y < -0.5f);
        Assert.Equal(0, scene.System.JointCount);
    }

    [Fact]
    public void AJointSwitchedOffAndOnAmongOthersIsHeldOnceAndOnlyWhileOn()
    {
        using var scene = new PhysicsScene();
        var (first, firstJoint) = Hang(scene);
        var (second, _) = Hang(scene);
        // Hang puts both balls at the origin; the second is moved aside before the first step so
        // that they do not overlap.
        second.Position = new Vector3(3f, 0f, 0f);
        scene.Run(0.2f);

        for (int i = 0; i < 3; i++)
        {
            firstJoint.Enabled = false;
            // Read without a step in between: switching a joint off or on changes the count
            // immediately. Three rounds would let a missed removal or a double entry add up.
            Assert.Equal(1, scene.System.JointCount);
            firstJoint.Enabled = true;
            Assert.Equal(2, scene.System.JointCount);
        }
        scene.Run(0.5f);
        Assert.InRange(first.Position.Y, -0.01f, 0.01f);

        firstJoint.Enabled = false;
        scene.Run(0.5f);
        // Had the switching left a second hold behind, the ball would still hang here although its
        // joint is off.
        Assert.True(first.Position.Y < -0.5f, "the ball let go fell");
        Assert.InRange(second.Position.Y, -0.01f, 0.01f);
        Assert.Equal(1, scene.System.JointCount);
    }

    [Fact]
    public void LockedLinearAxesKeepTheAnchorsTogetherBetweenBodies()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var a = scene.Box(Vector3.Zero, new Vector3(1f, 0.2f, 0.2f), name: "A");
        var b = scene.Box(new Vector3(1f, 0f, 0f), new Vector3(1f, 0.2f, 0.2f), name: "B");
        var joint = b.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        scene.RunSteps(1);
        // Worked out by the joint, not set by the test: B's anchor lies at 1 - 0.5 = 0.5 in the
        // world, and A sits unturned at the origin, so it is 0.5 in A's space too.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), joint.ConnectedAnchor);

        // The push acts on B's centre, half a metre from the joint, so both boxes turn as well as
        // move and the anchors are put under real strain.
        b.AddForce(new Vector3(0f, 3f, 2f), ForceMode.VelocityChange);
        scene.Run(1f);

        var onB = b.Transform.TransformPoint(joint.Anchor);
        var onA = a.Transform.TransformPoint(joint.ConnectedAnchor);
        Assert.True(Vector3.Distance(onA, onB) < 0.02f, $"anchors {onA} and {onB}");
        // A was never pushed itself, so its speed can only have come through the joint.
        Assert.True(a.Velocity.Length() > 0.5f, "the push reached the connected body");
    }

    [Fact]
    public void SwingStaysWithinTheAngularLimits()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero, new Vector3(1f, 0.1f, 0.1f));
        var joint = body.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = JointMotion.Locked;
        joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Limited;
        joint.AngularYLimit = 20f;
        joint.AngularZLimit = 40f;
        scene.RunSteps(1);

        // Measures how far the box's long axis has left world X, about Y and Z together; twist
        // about that axis does not show.
        float Swing() => MathUtil.Angle(body.Transform.Right, Vector3.UnitX);

        body.AngularVelocity = new Vector3(0f, 0f, 3f); // about Z: limited to 40
        scene.Run(1f);
        // Unhindered, 3 rad/s would turn the box about 172 degrees in this second, so an angle
        // near 40 means the limit stopped it.
        Assert.InRange(Swing(), 36f, 43f);

        body.AngularVelocity = new Vector3(0f, -6f, 0f); // about Y: limited to 20
        scene.Run(1f);
        // Dropping the Y part leaves the turn about the vertical alone; otherwise the swing about
        // Z left from before would count against the 20 degree limit.
        Assert.True(MathUtil.Angle(Vector3.Normalize(new Vector3(body.Transform.Right.X, 0f, body.Transform.Right.Z)), Vector3.UnitX) < 23f);
        Assert.InRange(MathUtil.Angle(body.Transform.Up, Vector3.UnitY), 0f, 46f);
    }

    [Theory]
    [InlineData(4f, 20f)]
    [InlineData(-4f, -10f)]
    public void TwistStaysBetweenTheLowAndHighLimits(float spin, float expectedDegrees)
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var body = scene.Box(Vector3.Zero, new Vector3(1f, 0.3f, 0.1f));
        var joint = body.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -10f;
        joint.HighAngularXLimit = 20f;
        joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        scene.RunSteps(1);

        body.AngularDrag = 1f;
        for (int i = 0; i < 50; i++)
        {
            // Adds 0.2 rad/s in every step, so the box is kept pressed against its stop. The low
            // and high limits differ in size, so mixing them up or flipping the sign would fail.
            body.AddTorque(new Vector3(spin * 0.05f, 0f, 0f), ForceMode.VelocityChange);
            scene.RunSteps(1);
        }

        float twist = MathUtil.SignedAngle(Vector3.UnitY, body.Transform.Up, Vector3.UnitX);
        Assert.InRange(twist, expectedDegrees - 3f, expectedDegrees + 3f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void JoinedBodiesCollideOnlyWhenAllowed(bool enableCollision, int expectedBegins)
    {
        using var scene = new PhysicsScene();
        var (a, b, seen) = OverlappingBoxes(scene);
        var joint = b.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        // Set before the first step, so the overlapping boxes are not reported before the rule is
        // known.
        joint.EnableCollision = enableCollision;

        scene.RunSteps(3);

        Assert.Equal(expectedBegins, seen.Count("enter"));
    }

    /// <summary>Two weightless boxes that overlap from the start, the second one recording its contacts.</summary>
    static (Rigidbody A, Rigidbody B, ContactRecorder Seen) OverlappingBoxes(PhysicsScene scene)
    {
        scene.System.Gravity = Vector3.Zero;
        var a = scene.Box(Vector3.Zero, Vector3.One, name: "A");
        // The centres are 0.9 apart and the boxes 1 wide, which gives an overlap of 0.1.
        var b = scene.Box(new Vector3(0.9f, 0f, 0f), Vector3.One, name: "B");
        return (a, b, b.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void BodiesJoinedTwiceCollideOnlyOnceBothJointsAreGone()
    {
        using var scene = new PhysicsScene();
        var (a, b, seen) = OverlappingBoxes(scene);
        var first = b.AddComponent<ConfigurableJoint>();
        var second = b.AddComponent<ConfigurableJoint>();
        first.ConnectedBody = second.ConnectedBody = a;
        scene.RunSteps(3);

        GameObject.Destroy(first);
        scene.RunSteps(3);
        // The remaining joint must still keep the pair from colliding, so removing one of two may
        // not lift the exclusion.
        Assert.Equal(0, seen.Count("enter"));

        GameObject.Destroy(second);
        scene.RunSteps(3);
        Assert.Equal(1, seen.Count("enter"));
    }

    [Fact]
    public void GrabStyleJointHoldsAHandToTheWorldWithinItsAngularLimits()
    {
        using var scene = new PhysicsScene();
        var hand = scene.Ball(new Vector3(0f, 2f, 0f), radius: 0.1f, mass: 1f, name: "Hand");
        var joint = hand.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -45f;
        joint.HighAngularXLimit = 45f;
        joint.AngularYLimit = joint.AngularZLimit = 45f;
        joint.BreakForce = joint.BreakTorque = 3000f;

        // About 7 rad/s in all, enough for more than a full turn in one second if the limits did
        // not hold.
        hand.AngularVelocity = new Vector3(0f, 5f, 5f);
        scene.Run(1f);

        Assert.False(joint.IsBroken);
        Assert.True(Vector3.Distance(hand.Position, new Vector3(0f, 2f, 0f)) < 0.01f);
        // Turning 45 degrees about Y and 45 about Z makes about 63 degrees in all, so the bound
        // has to be wider than a single limit.
        Assert.True(MathUtil.Angle(hand.Rotation, Quaternion.Identity) < 80f);
    }

    [Fact]
    public void JointWithoutABodyIsLoggedAndHoldsNothing()
    {
        using var expected = LogExpect.Errors("'Lonely' needs an enabled Rigidbody");
        using var scene = new PhysicsScene();
        var lines = new List<string>();
        // Keeps just the lines that name this object, and locks the list in case a line is logged
        // from another thread.
        void Capture(Diagnostics.LogLevel level, string line) { if (line.Contains("'Lonely'")) lock (lines) lines.Add(line); }
        Diagnostics.Log.MessageLogged += Capture;
        try
        {
            new GameObject("Lonely").AddComponent<ConfigurableJoint>();
            scene.RunSteps(3);
        }
        finally { Diagnostics.Log.MessageLogged -= Capture; }

        // Three steps but one line: the problem is logged once, not again in each step.
        Assert.Single(lines);
    }
}
