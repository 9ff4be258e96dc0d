/*
 * Drives the hands' GrabCheck and reads the grip it leaves in BodyProcessor: joint, held rigidbody
 * and held actor for each side. The usual order is to hold the grab button, run 0.3 s until the
 * control processor is grabbing, then call GrabCheck with a chosen target. GrabTests covers the
 * joint's life from grip through release and reuse to tearing. LowGrabTests covers a body on the
 * floor, where LowGrabTarget picks what to reach for and a crouched hand is choosier.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>Grab joints made by a hand's contacts: the preconditions, the joint's settings, breaking loose.</summary>
public class GrabTests
{
    /// <summary>A character whose player holds the left grab button (a long press, so it keeps reaching).</summary>
    static Actor Grabber(CombatWorld world)
    {
        // Setting the button is not enough, since GrabCheck refuses until the control processor's
        // leftGrab is on. The 0.3 s let that happen, and the check stops a test whose hand is not
        // reaching.
        var actor = world.Spawn(Vector3.Zero, id: 1);
        actor.inputProcessor!.leftGrabButton = true;
        actor.inputProcessor.leftGrabLongClick = true;
        world.Seconds(0.3);
        Assert.True(actor.controlProcessor!.leftGrab);
        return actor;
    }

    /// <summary>
    /// A loose 1 kg cube of 0.2 m, so a centre at height 0.1 puts it just on the floor.
    /// </summary>
    static GameObject Crate(Vector3 position)
    {
        var crate = new GameObject("Crate");
        crate.Transform.Position = position;
        crate.AddComponent(new Rigidbody { Mass = 1f });
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.2f) });
        return crate;
    }

    [Fact]
    public void A_reaching_hand_makes_a_limited_joint_that_breaks_above_3000()
    {
        using var world = new CombatWorld();
        var actor = Grabber(world);
        // Three metres is out of the hand's reach, so the grip can only come from the direct call;
        // GrabCheck itself does not look at the distance.
        var crate = Crate(new Vector3(3f, 0.1f, 0f));
        var hand = actor.bodyProcessor!.cScript[Part.LeftHand];
        hand.GrabCheck(crate.Transform, crate.GetComponent<Rigidbody>());

        var body = actor.bodyProcessor;
        var joint = Assert.IsType<ConfigurableJoint>(body.leftGrabJoint);
        Assert.Same(hand.GameObject, joint.GameObject);
        Assert.Same(crate.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Same(crate.GetComponent<Rigidbody>(), body.leftGrabRigidbody);
        Assert.Null(body.leftGrabActor);
        Assert.True(actor.controlProcessor!.leftCanClimb);
        // The held point cannot slide in any direction, but the object may still turn within 45°
        // each way.
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (joint.XMotion, joint.YMotion, joint.ZMotion));
        Assert.Equal((JointMotion.Limited, JointMotion.Limited, JointMotion.Limited), (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal((-45f, 45f, 45f, 45f), (joint.LowAngularXLimit, joint.HighAngularXLimit, joint.AngularYLimit, joint.AngularZLimit));
        Assert.Equal((3000f, 3000f), (joint.BreakForce, joint.BreakTorque));

        // A hand that already holds something ignores what else it touches.
        var other = Crate(new Vector3(-3f, 0.1f, 0f));
        // The other crate would be a valid target, so only the occupied hand can be the reason
        // that nothing changes.
        hand.GrabCheck(other.Transform, other.GetComponent<Rigidbody>());
        Assert.Same(joint, body.leftGrabJoint);
    }

    [Fact]
    public void Grabbing_scenery_fixes_the_hand_in_the_world_and_grabbing_a_character_remembers_it()
    {
        using var world = new CombatWorld();
        var actor = Grabber(world);
        var victim = world.Spawn(new Vector3(0f, 0f, 3f), id: 2);
        // The helper readied only the left hand, so the right one needs its own button and its own
        // 0.3 s.
        actor.inputProcessor!.rightGrabButton = true;
        actor.inputProcessor.rightGrabLongClick = true;
        world.Seconds(0.3);
        var body = actor.bodyProcessor!;
        // Scenery has no rigidbody to pass. The joint is made all the same, with no connected
        // body, which pins the hand to the world.
        body.cScript[Part.LeftHand].GrabCheck(GameObject.Find("Ground")!.Transform, null);
        Assert.Null(body.leftGrabJoint!.ConnectedBody);
        Assert.Null(body.leftGrabActor);
        var chest = victim.bodyProcessor!.tPart[Part.Chest];
        body.cScript[Part.RightHand].GrabCheck(chest, victim.bodyProcessor.rPart[Part.Chest]);
        // The actor is found from the touched chest. With scenery or a crate this stays null
        // although the hand holds something.
        Assert.Same(victim, body.rightGrabActor);
        Assert.True(actor.controlProcessor!.rightCanClimb);
    }

    [Fact]
    public void A_hand_that_lets_go_keeps_its_joint_switched_off_for_the_next_grip()
    {
        using var world = new CombatWorld();
        var actor = Grabber(world);
        var body = actor.bodyProcessor!;
        var hand = body.cScript[Part.LeftHand];
        var physics = world.World.GetSystem<PhysicsSystem>();
        // The count covers joints at work, not components: it rises by one with the grip and falls
        // back on release, though the joint object still exists.
        int joints = physics.JointCount;
        var crate = Crate(new Vector3(3f, 0.1f, 0f));
        hand.GrabCheck(crate.Transform, crate.GetComponent<Rigidbody>());
        var first = body.leftGrabJoint!;
        Assert.Equal(joints + 1, physics.JointCount);

        // Letting go clears the hand's reference but only disables the joint and drops its
        // connected body, so first is kept here to inspect it afterwards.
        body.ReleaseGrabJoint(left: true);
        Assert.Null(body.leftGrabJoint);
        Assert.False(first.Enabled);
        Assert.False(first.IsDestroyed);
        Assert.Null(first.ConnectedBody);
        Assert.Equal(joints, physics.JointCount); // it holds nothing at once

        // The next grip, on something else, holds with the same joint, set up afresh.
        hand.GrabCheck(GameObject.Find("Ground")!.Transform, null);
        Assert.Same(first, body.leftGrabJoint);
        Assert.True(first.Enabled);
        // Null now means held to the world. Were the crate still connected, the reused joint would
        // tie the hand to the wrong thing.
        Assert.Null(first.ConnectedBody);
        Assert.Equal((JointMotion.Limited, 3000f), (first.AngularXMotion, first.BreakForce));
        Assert.Equal(joints + 1, physics.JointCount);
        Assert.Equal(2, hand.GameObject.GetComponents<ConfigurableJoint>().Count); // the joint to the forearm and the one grab joint
    }

    public static TheoryData<string> RefusedGrabs => new() { "not grabbing", "grab delay", "cant climb", "not a hand" };

    [Theory]
    [MemberData(nameof(RefusedGrabs))]
    public void Hands_that_may_not_grab_make_no_joint(string why)
    {
        using var world = new CombatWorld();
        var actor = Grabber(world);
        var crate = Crate(new Vector3(3f, 0.1f, 0f));
        var part = Part.LeftHand;
        // Each case spoils one condition of a grab that otherwise succeeds, as the first test
        // shows with the same crate and hand.
        switch (why)
        {
            // Two frames let the control processor notice the released button.
            case "not grabbing": actor.inputProcessor!.leftGrabButton = false; world.Frames(2); break;
            // No frame runs after this, so the delay cannot count down before the grab is tried.
            case "grab delay": actor.controlProcessor!.grabDelay = 0.1f; break;
            case "cant climb": crate.Tag = "Cant Climb"; break;
            case "not a hand": part = Part.LeftForarm; break;
        }
        actor.bodyProcessor!.cScript[part].GrabCheck(crate.Transform, crate.GetComponent<Rigidbody>());
        // Both sides are checked, so a refused grab may not turn up in the other hand either.
        Assert.Null(actor.bodyProcessor.leftGrabJoint);
        Assert.Null(actor.bodyProcessor.rightGrabJoint);
    }

    [Fact]
    public void The_hand_catches_a_body_it_touches_and_lets_go_when_the_grip_is_torn()
    {
        using var world = new CombatWorld();
        var actor = Grabber(world);
        var body = actor.bodyProcessor!;
        var hand = body.tPart[Part.LeftHand];
        var crate = Crate(hand.Position + new Vector3(0f, 0.3f, 0f));
        var crateBody = crate.GetComponent<Rigidbody>()!;
        // Brought down onto the hand until it touches, wherever the arm happens to be.
        double caught = world.RunUntil(() =>
        {
            if (body.leftGrabJoint != null) return true;
            // Repeated each frame until the grip exists, so the crate follows a moving arm. With
            // half its size at 0.1 m its underside is 0.06 m above the hand's position, and the 2
            // m/s drive it down from there.
            crate.Transform.Position = hand.Position + new Vector3(0f, 0.16f, 0f);
            crateBody.Velocity = new Vector3(0f, -2f, 0f);
            return false;
        }, maxSeconds: 1.5);
        // A result above zero means that the condition was met in time.
        Assert.True(caught > 0, "the hand never caught the crate");
        Assert.Same(crateBody, body.leftGrabJoint!.ConnectedBody);
        // Half a second with nothing pushing the crate shows that an ordinary load does not break
        // the grip.
        world.Seconds(0.5);
        Assert.NotNull(body.leftGrabJoint);

        // Far more than 3000 N: the grip breaks and the hand holds nothing any more.
        var joint = body.leftGrabJoint;
        double torn = world.RunUntil(() =>
        {
            // Set again every frame, so the pull does not fade before the joint gives way. The
            // loop ends when the body has dropped its reference, not merely when the joint is
            // broken.
            crateBody.Velocity = new Vector3(0f, 400f, 0f);
            return body.leftGrabJoint == null;
        }, maxSeconds: 1);
        Assert.True(torn > 0, "the grip held");
        // Read through the saved variable, since leftGrabJoint is null by now.
        Assert.True(joint!.IsBroken);

        // A torn joint is not taken again: the next grip makes a new one.
        world.Frames(1);
        // A released joint would be enabled again here; a broken one is destroyed and replaced, so
        // the next grip must be another object.
        body.cScript[Part.LeftHand].GrabCheck(GameObject.Find("Ground")!.Transform, null);
        Assert.NotNull(body.leftGrabJoint);
        Assert.NotSame(joint, body.leftGrabJoint);
        Assert.True(joint.IsDestroyed);
    }
}

/// <summary>Reaching for a body lying on the floor: what the hands go for (its pelvis) and what they may catch while crouched over it.</summary>
public class LowGrabTests
{
    /// <summary>A grabber at the origin facing +z, and a second character 0.8 m ahead of it facing back, knocked out
    /// (and given time to fall) when asked.</summary>
    static (Actor grabber, Actor other) Pair(CombatWorld world, bool knockOut)
    {
        var grabber = world.Spawn(Vector3.Zero, id: 1);
        var other = world.Spawn(new Vector3(0f, 0f, 0.8f), id: 2, facingBack: true);
        if (knockOut)
        {
            // Raised before the damage is set, so that the knock-out uses the longest time and the
            // body is still down when the hands reach it.
            other.statusProcessor!.maxUnconsciousTime = StatusProcessor.MAXCONSTUNCONSCIOUSTIME;
            other.statusProcessor.healthDamage = other.statusProcessor.maxHealth;
        }
        // Both variants wait the same two seconds: one body falls and settles, the other just
        // stands.
        world.Seconds(2);
        return (grabber, other);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_body_lying_low_in_front_is_reached_for_and_then_by_its_pelvis(bool knockedOut)
    {
        using var world = new CombatWorld();
        var (grabber, other) = Pair(world, knockedOut);
        var target = LowGrabTarget.Find(grabber);
        if (!knockedOut)
        {
            // Standing, its parts are at head height, where the targeting finds them.
            Assert.Null(target);
            return;
        }
        Assert.NotNull(target);
        // The target is a part, so its root is compared to show that it belongs to the other
        // character and not to the grabber.
        Assert.Same(other.Transform, target!.Transform.Root);
        Assert.True(LowGrabTarget.IsHoldable(target.GameObject), target.GameObject.Name);
        Assert.True(LowGrabTarget.IsLow(grabber, target.Bounds.Center));
    }

    /// <summary>
    /// Apart from floor and crate the names are members of Part and are parsed as such below. Only
    /// the hips and the crotch count as the pelvis.
    /// </summary>
    public static TheoryData<string, bool> CrouchedCatches => new()
    {
        { "Chest", false }, { "Hips", true }, { "Crotch", true }, { "Head", false }, { "LeftForarm", false }, { "RightLeg", false },
        { "floor", false }, { "crate", true },
    };

    [Theory]
    [MemberData(nameof(CrouchedCatches))]
    public void Crouched_over_a_body_a_hand_catches_only_its_pelvis(string what, bool catches)
    {
        using var world = new CombatWorld();
        var (grabber, other) = Pair(world, knockOut: true);
        grabber.inputProcessor!.leftGrabButton = true;
        grabber.inputProcessor.leftGrabLongClick = true;
        world.Seconds(0.3);
        var control = Assert.IsType<ControlProcessorHuman>(grabber.controlProcessor);
        // Set by hand after the last frame, so no update can change it before GrabCheck reads it.
        // The exact type is needed because the test reaches the flag through
        // ControlProcessorHuman.
        control.grabBow = true;
        var hand = grabber.bodyProcessor!.cScript[Part.LeftHand];
        switch (what)
        {
            case "floor":
                // The same call succeeds in the tests above, where the hand is not crouched over a
                // body; here the floor under the victim must not be caught instead.
                hand.GrabCheck(GameObject.Find("Ground")!.Transform, null);
                break;
            case "crate":
                // A loose thing lying low is still picked up.
                var crate = new GameObject("Crate");
                var rb = crate.AddComponent(new Rigidbody { Mass = 1f });
                crate.AddComponent(new BoxCollider { Size = new Vector3(0.2f) });
                hand.GrabCheck(crate.Transform, rb);
                break;
            default:
                // Parsing throws on an unknown name, so a misspelt row fails instead of passing as
                // a refused catch.
                var part = Enum.Parse<Part>(what);
                hand.GrabCheck(other.bodyProcessor!.tPart[part], other.bodyProcessor.rPart[part]);
                break;
        }
        // The null check covers both outcomes, since a refused catch leaves no joint at all.
        Assert.Equal(catches, grabber.bodyProcessor.leftGrabJoint != null);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_hand_that_catches_a_knocked_out_body_carries_it_and_does_not_climb_on_it(bool knockedOut, bool canClimb)
    {
        using var world = new CombatWorld();
        var (grabber, other) = Pair(world, knockedOut);
        grabber.inputProcessor!.rightGrabButton = true;
        grabber.inputProcessor.rightGrabLongClick = true;
        world.Seconds(0.3);
        grabber.bodyProcessor!.cScript[Part.RightHand].GrabCheck(other.bodyProcessor!.tPart[Part.Hips], other.bodyProcessor.rPart[Part.Hips]);
        // The grip is made in both cases; the victim's state changes only whether the hand may
        // climb.
        Assert.NotNull(grabber.bodyProcessor.rightGrabJoint);
        Assert.Equal(canClimb, grabber.controlProcessor!.rightCanClimb);
    }
}
