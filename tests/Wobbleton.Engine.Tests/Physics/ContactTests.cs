/*
 * Steps small physics worlds by hand and checks which contact and trigger reports reach the
 * components on the touching objects, in what order and with what data. A test builds a
 * PhysicsScene, puts a ContactRecorder on the objects it watches, runs fixed steps and then reads
 * the recorded entries. A recorder hears nothing from before it was added, so the moment of adding
 * it belongs to the setup. Teleports, ignore rules and switched-off components are applied between
 * steps, and their effect is read from the steps that follow.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

using Physics = Wobbleton.Engine.Physics.Physics;

public class ContactTests
{
    [Fact]
    public void ContactBeginsContinuesAndEndsInOrderWithNormalsTowardsTheReceiver()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground().AddComponent<ContactRecorder>();
        var ball = scene.Ball(new Vector3(0f, 2f, 0f));
        var seen = ball.AddComponent<ContactRecorder>();

        // 100 steps. The ball's underside starts 1.5 m up and lands after about 0.55 s, or 28
        // steps, which leaves some 70 steps of lasting contact for the "more than 60" check below.
        scene.Run(2f);
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.RunSteps(2);

        // Distinct yields the kinds by first appearance, so this compares their order as well as
        // their set.
        var kinds = seen.Kinds.Distinct().ToArray();
        Assert.Equal(["enter", "stay", "exit"], kinds);
        Assert.Equal(1, seen.Count("enter"));
        Assert.Equal(1, seen.Count("exit"));
        Assert.True(seen.Count("stay") > 60);
        Assert.Equal("enter", seen.Entries[0].Kind);
        Assert.Equal("exit", seen.Entries[^1].Kind);
        // Sorted and free of duplicates together mean strictly rising: the ball got at most one
        // report in a step.
        var steps = seen.Entries.Select(e => e.Step).ToArray();
        Assert.Equal(steps.Order(), steps);
        Assert.Equal(steps.Length, steps.Distinct().Count());

        foreach (var e in seen.Entries.Where(e => e.Kind == "stay"))
        {
            Assert.Equal("Ground", e.Other);
            Assert.True(MathUtil.Angle(e.Normal, Vector3.UnitY) < 5f, $"normal {e.Normal}");
        }
        // The same contact seen from the other side: the normal points towards whoever receives
        // the report, so it is up for the ball and down for the ground.
        foreach (var e in ground.Entries.Where(e => e.Kind == "stay"))
            Assert.True(MathUtil.Angle(e.Normal, -Vector3.UnitY) < 5f, $"ground normal {e.Normal}");
        Assert.Equal(seen.Kinds, ground.Kinds);
    }

    [Fact]
    public void APairThatEndsWhileAnotherBeginsAndThenTouchesAgainBeginsAnew()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Its lasting contact keeps a place in the solver's list of contacts before the others.
        scene.Ball(new Vector3(-2f, 0.5f, 0f), name: "Resting");
        var first = scene.Ball(new Vector3(0f, 0.5f, 0f), name: "First");
        var firstSeen = first.AddComponent<ContactRecorder>();
        scene.Run(0.5f);

        // The first ball leaves as a second one lands (its pair may take the first one's from the spares),
        // then the first comes back to where it rested.
        first.Transform.Position = new Vector3(0f, 5f, 0f);
        // Placed at its resting height of 0.5, so it touches within the next steps instead of
        // falling first.
        var second = scene.Ball(new Vector3(2f, 0.5f, 0f), name: "Second");
        var secondSeen = second.AddComponent<ContactRecorder>();
        scene.RunSteps(3);
        first.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Clears the speed gained in three steps of falling, so the ball comes back at rest and
        // does not strike the ground.
        first.Velocity = Vector3.Zero;
        scene.RunSteps(5);

        string[] kinds = [.. firstSeen.Kinds];
        int exit = Array.IndexOf(kinds, "exit");
        Assert.Equal(2, firstSeen.Count("enter"));
        Assert.Equal(1, firstSeen.Count("exit"));
        // Array.IndexOf found the first exit, so the entry right after it must be the new
        // beginning, with no stray stay between them.
        Assert.Equal("enter", kinds[exit + 1]);
        Assert.Equal(1, secondSeen.Count("enter"));
        Assert.Equal(0, secondSeen.Count("exit"));
        // Eight steps have run since the second ball was placed. One report is the enter, so at
        // most seven can be stays; five leaves room for a late start.
        Assert.True(secondSeen.Count("stay") >= 5);
        // One report per pair and step.
        Assert.Equal(firstSeen.Entries.Count, firstSeen.Entries.Select(e => e.Step).Distinct().Count());
        Assert.Equal(secondSeen.Entries.Count, secondSeen.Entries.Select(e => e.Step).Distinct().Count());

        // Gone for good: its contact leaves the solver's list, where the second ball's may take its place.
        int firstBefore = firstSeen.Entries.Count, secondBefore = secondSeen.Entries.Count;
        first.Transform.Position = new Vector3(0f, 50f, 0f);
        // In 20 steps (0.4 s) the first ball drops less than a metre from y = 50, so it cannot
        // touch the ground again and its exit has to be its sole new report.
        scene.RunSteps(20);
        Assert.Equal(["exit"], firstSeen.Kinds.Skip(firstBefore));
        Assert.Equal(20, secondSeen.Entries.Count - secondBefore);
        Assert.All(secondSeen.Entries.Skip(secondBefore), e => Assert.Equal("stay", e.Kind));
    }

    [Fact]
    public void AColliderRebuiltWhileItTouchesKeepsReportingItsContact()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var seen = ball.AddComponent<ContactRecorder>();
        scene.Run(0.5f);
        int before = seen.Entries.Count;

        // A changed setting gives the collider a new solver shape (with a new id) under the lasting contact, twice.
        var collider = ball.GetComponent<SphereCollider>()!;
        // PartOf is set on neither collider, so the mask does not part the pair. The assignment
        // matters here just because it forces the rebuild.
        collider.PartMask = 1u;
        scene.RunSteps(3);
        collider.PartMask = 2u;
        scene.RunSteps(3);

        Assert.Equal(1, seen.Count("enter"));
        Assert.Equal(0, seen.Count("exit"));
        // Three steps after each change make six, with one stay for each: no step was skipped
        // while the shape was replaced.
        Assert.Equal(6, seen.Entries.Count - before);
        Assert.All(seen.Entries.Skip(before), e => Assert.Equal("stay", e.Kind));
    }

    [Fact]
    public void BeginReportCarriesTheImpactVelocityAndContactPoints()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.6f, 0f));
        // The gap to the ground is 0.1 m and the ball covers 0.12 m in a step, so it hits almost
        // at once. Gravity adds about 0.2 m/s per step, hence the range around 6 below.
        ball.Velocity = new Vector3(0f, -6f, 0f);
        var seen = ball.AddComponent<ContactRecorder>();

        scene.RunSteps(5);

        var enter = seen.Entries.First(e => e.Kind == "enter");
        Assert.True(enter.ContactCount >= 1);
        // The ground rushes up at the falling ball: the other side's velocity minus this one's.
        Assert.InRange(enter.RelativeVelocity.Y, 5.5f, 6.5f);
        // The absolute value leaves the sign open; what counts is that nearly the whole impact
        // speed lies along the normal.
        Assert.True(MathF.Abs(Vector3.Dot(enter.RelativeVelocity, enter.Normal)) > 5.5f);
    }

    [Fact]
    public void CompoundBodyReportsToTheColliderObjectAndToTheBodyObject()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var onBody = root.AddComponent<ContactRecorder>();
        root.AddComponent<Rigidbody>();
        // The collider sits on the child and the Rigidbody on the parent, so a single contact has
        // two objects to report to. The wheel's centre starts at 1 - 0.3 = 0.7.
        var wheel = new GameObject("Wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.3f;
        var onWheel = wheel.AddComponent<ContactRecorder>();

        scene.Run(1f);

        Assert.Equal(1, onWheel.Count("enter"));
        Assert.Equal(1, onBody.Count("enter"));
        Assert.Equal(onWheel.Count("stay"), onBody.Count("stay"));
        // Compared to one decimal: the wheel rests with its centre one radius, 0.3, above the
        // ground.
        Assert.Equal(0.3f, wheel.GetComponent<SphereCollider>()!.Bounds.Center.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredPairsAndIgnoredLayersNeverTouch(bool byLayer)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(layer: byLayer ? 21 : 0);
        var groundSeen = ground.AddComponent<ContactRecorder>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f), layer: byLayer ? 22 : 0);
        var seen = ball.AddComponent<ContactRecorder>();
        // Shows that the rule hits just the chosen pair: this ball is on layer 0 and in no ignored
        // pair, so it must land on the same ground.
        var control = scene.Ball(new Vector3(5f, 1f, 0f), layer: 0, name: "Control");
        // Set before the first step, so no contact can begin. Physics is the alias declared above;
        // without it the bare name would mean this test namespace.
        if (byLayer) Physics.IgnoreLayerCollision(21, 22);
        else Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground);

        scene.Run(1.5f);

        Assert.Empty(seen.Entries);
        // The ground also hears the control ball, so its list cannot be expected to be empty.
        Assert.DoesNotContain(groundSeen.Entries, e => e.Other == "Ball");
        Assert.True(ball.Position.Y < -2f, "the ball fell through");
        Assert.InRange(control.Position.Y, 0.45f, 0.52f);
        // Both queries pass their arguments in the reverse order of the calls that set the rule,
        // so they also check that it is symmetric.
        Assert.Equal(byLayer, Physics.GetIgnoreLayerCollision(22, 21));
        Assert.Equal(!byLayer, Physics.GetIgnoreCollision(ground, ball.GetComponent<Collider>()!));
    }

    [Fact]
    public void IgnoringAPairThatTouchesEndsTheContactAndUnignoringRestoresIt()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var seen = ball.AddComponent<ContactRecorder>();
        scene.Run(0.5f);
        Assert.Equal(1, seen.Count("enter"));

        Physics.IgnoreCollision(ground, ball.GetComponent<Collider>()!);
        scene.RunSteps(3);
        Assert.Equal(1, seen.Count("exit"));

        Physics.IgnoreCollision(ground, ball.GetComponent<Collider>()!, ignore: false);
        // While ignored, the ball sank about 2 cm in three steps. It still overlaps the slab, so
        // the contact can begin again without a new fall.
        scene.RunSteps(3);
        Assert.Equal(2, seen.Count("enter"));
    }

    [Fact]
    public void TriggersReportEnterStayExitWithoutPushing()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var zone = scene.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, name: "Zone").AddComponent<ContactRecorder>();
        var ball = scene.Ball(new Vector3(-3f, 0f, 0f), radius: 0.25f);
        var seen = ball.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector3(5f, 0f, 0f);

        // The zone spans x = -1 to 1 and the ball's radius is 0.25, so they overlap from x = -1.25
        // to 1.25. At 0.1 m a step that is about 25 steps, the middle of the range below, and the
        // 70 steps run carry the ball well past the zone.
        scene.Run(1.4f);

        // The speed is unchanged to five decimals, so the zone neither slowed nor deflected the
        // ball.
        Assert.Equal(5f, ball.Velocity.X, 5);
        Assert.Equal(0f, ball.Velocity.Y, 5);
        foreach (var recorder in new[] { zone, seen })
        {
            Assert.Equal(["trigger enter", "trigger stay", "trigger exit"], recorder.Kinds.Distinct());
            Assert.Equal(1, recorder.Count("trigger enter"));
            Assert.Equal(1, recorder.Count("trigger exit"));
            Assert.InRange(recorder.Count("trigger stay"), 20, 30);
        }
        Assert.Equal("Ball", zone.Entries[0].Other);
        Assert.Equal("Zone", seen.Entries[0].Other);
        Assert.DoesNotContain(seen.Entries, e => !e.Kind.StartsWith("trigger"));
    }

    [Fact]
    public void DisablingAColliderEndsItsContactsForTheOtherSide()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var seen = ball.AddComponent<ContactRecorder>();
        var groundSeen = ground.AddComponent<ContactRecorder>();
        scene.Run(0.5f);

        ball.GetComponent<Collider>()!.Enabled = false;
        scene.RunSteps(2);

        Assert.Equal(1, groundSeen.Count("exit"));
        // The exit goes to the side that is still enabled; the object whose own collider was
        // switched off is not told.
        Assert.Equal(0, seen.Count("exit"));
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringAContactHearItFromTheNextStep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        scene.Run(0.2f);

        // The ball had no handler yet: the first one hears the lasting contact, a second one beside it too.
        var first = ball.AddComponent<ContactRecorder>();
        scene.RunSteps(3);
        var second = ball.AddComponent<ContactRecorder>();
        scene.RunSteps(3);
        Assert.Equal(6, first.Count("stay"));
        Assert.Equal(3, second.Count("stay"));

        // Takes effect at once, so the first recorder misses all of the next three steps. Its list
        // can still be read afterwards.
        GameObject.DestroyImmediate(first);
        second.Enabled = false;
        scene.RunSteps(3);
        Assert.Equal(6, first.Count("stay"));
        Assert.Equal(3, second.Count("stay"));

        second.Enabled = true;
        scene.RunSteps(2);
        Assert.Equal(5, second.Count("stay"));
        // The contact began before either recorder existed, and enabling one again does not replay
        // the beginning.
        Assert.Equal(0, first.Count("enter") + second.Count("enter"));
    }

    [Fact]
    public void ThrowingHandlerDoesNotStopTheOtherReports()
    {
        // Declared before the scene, so it is disposed after it and still covers errors logged
        // while the world shuts down.
        using var expected = LogExpect.Errors("contact handler test failure");
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        ball.AddComponent<ThrowsOnContact>();
        var seen = ball.AddComponent<ContactRecorder>();

        scene.Run(0.2f);

        Assert.Equal(1, seen.Count("enter"));
    }

    sealed class ThrowsOnContact : Component
    {
        /// <summary>
        /// The message repeats the text given to LogExpect.Errors in the test above; change both
        /// together.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("contact handler test failure");
    }
}
