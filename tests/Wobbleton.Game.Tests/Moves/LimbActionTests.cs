using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Movement;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;
using Side = Wobbleton.Game.Character.Movement.MovementProcessor.Side;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>One step of each limb action on a body at rest, with targets straight ahead (+z) at chosen distances.</summary>
public class LimbActionTests
{
    const string Harmful = "Body (Harmful)";

    static Vector3 Ahead(Vector3 from, float metres) => from + new Vector3(0f, 0f, metres);

    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(1.1f, -2.4f)]   // beyond 1 m the upper arm is pulled back as well
    public void Punch_drives_the_fist_and_pulls_the_arm_back_only_at_a_far_target(float distance, float upperPush)
    {
        using var rig = new MoveRig();
        var target = MoveRig.TargetAt(Ahead(rig.T(Part.RightArm).Position, distance));
        rig.Movement.ArmActionPunching(Side.Right, target);
        Assert.Equal(7.2f, rig.V(Part.RightHand).Z, 3);
        Assert.Equal(upperPush, rig.V(Part.RightArm).Z, 3);
        Assert.Equal(Harmful, rig.T(Part.RightHand).GameObject.Tag);
        Assert.Equal(Vector3.Zero, rig.V(Part.LeftHand));

        rig.Movement.ArmActionResetting(Side.Right);
        foreach (var part in new[] { Part.RightHand, Part.RightForarm, Part.RightArm })
            Assert.Equal("Body (Low Priority)", rig.T(part).GameObject.Tag);
    }

    [Fact]
    public void Punch_without_a_target_goes_straight_ahead_slightly_up()
    {
        using var rig = new MoveRig();
        rig.Movement.ArmActionPunching(Side.Left, null);
        var chest = rig.T(Part.Chest);
        var v = Vector3.Normalize(chest.Position + chest.Forward + 0.25f * chest.Up - rig.T(Part.LeftArm).Position);
        Assert.True(Vector3.Distance(4.8f * v, rig.V(Part.LeftHand)) < 1e-4f);
        Assert.True(Vector3.Distance(-1.2f * v, rig.V(Part.LeftArm)) < 1e-4f);
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.6f, -2.4f)]   // beyond 0.5 m the hand is pulled back
    public void Elbow_drives_the_forearm_and_pulls_the_hand_only_at_a_far_target(float distance, float handPush)
    {
        using var rig = new MoveRig();
        var target = MoveRig.TargetAt(Ahead(rig.T(Part.LeftArm).Position, distance));
        rig.Movement.ArmActionElbowing(Side.Left, target);
        Assert.Equal(9.6f, rig.V(Part.LeftForarm).Z, 3);
        Assert.Equal(handPush, rig.V(Part.LeftHand).Z, 3);
        Assert.Equal(Harmful, rig.T(Part.LeftArm).GameObject.Tag);
        Assert.Equal(Harmful, rig.T(Part.LeftForarm).GameObject.Tag);
    }

    [Theory]
    [InlineData(0.4f, 7.2f)]    // a close target gets the harder blow
    [InlineData(0.6f, 3.6f)]
    public void Headbutt_strikes_harder_within_half_a_metre(float distance, float push)
    {
        using var rig = new MoveRig();
        var target = MoveRig.TargetAt(Ahead(rig.T(Part.Head).Position, distance));
        rig.Targeting.cOtherUpperBody = target;
        rig.Movement.HeadActionHeadbutting();
        Assert.Equal(push, rig.V(Part.Head).Z, 3);
        Assert.Equal(Harmful, rig.T(Part.Head).GameObject.Tag);

        rig.Rest();
        rig.Movement.HeadActionReadying();
        Assert.Equal(-1f, rig.V(Part.Head).Z, 3);
        rig.Movement.HeadActionResetting();
        Assert.Equal("Body (High Priority)", rig.T(Part.Head).GameObject.Tag);
    }

    [Theory]
    [InlineData(0.4f, -2f, 6f)]
    [InlineData(0.5f, -3f, 4f)]   // beyond 0.45 m from the shoulder the whole arm swings
    public void Reach_flings_the_hand_at_the_target(float distance, float upperPush, float handPush)
    {
        using var rig = new MoveRig();
        var target = MoveRig.TargetAt(Ahead(rig.T(Part.LeftArm).Position, distance));
        var v = Vector3.Normalize(target.Bounds.Center - rig.T(Part.LeftHand).Position);
        rig.Movement.ArmActionGrabbing(Side.Left, target);
        Assert.True(Vector3.Distance(upperPush * v, rig.V(Part.LeftArm)) < 1e-4f);
        Assert.True(Vector3.Distance(handPush * v, rig.V(Part.LeftHand)) < 1e-4f);
    }

    [Fact]
    public void With_nothing_in_reach_the_arm_stretches_out_ahead()
    {
        using var rig = new MoveRig();
        rig.Movement.ArmActionGrabbing(Side.Left, null);
        // Hanging arm, move direction +z: the hand end swings forward and up, a turn about -x.
        Assert.True(rig.R(Part.LeftArm).AngularVelocity.X < 0f);
        Assert.True(rig.R(Part.LeftForarm).AngularVelocity.X < 0f);
        Assert.Equal(Vector3.Zero, rig.V(Part.LeftHand));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Lifting_raises_the_arm_and_heaves_only_with_the_feet_on_the_ground(bool onGround, bool bot)
    {
        using var rig = new MoveRig();
        if (bot) rig.Actor._controledBy = Actor.ControledTypes.AI;
        var other = rig.Other(new Vector3(0f, 0f, 1f));
        var held = other.bodyProcessor!.rPart[Part.Chest];
        rig.Hold(Side.Right, held, other);
        rig.Control.rightLift = true;
        rig.Control.onGround = onGround;
        // Off the ground long enough to be jumping (a standing character rides over a ground flag that flickers).
        rig.Actor.actorState = onGround ? Actor.ActorState.Stand : Actor.ActorState.Jump;
        rig.Movement.ArmActionGrabbing(Side.Right, null);
        // The arm always turns; the hand holds, so there is no reach.
        Assert.NotEqual(Vector3.Zero, rig.R(Part.RightArm).AngularVelocity);
        // Bots heave as players do: three quarters of the held character's weight a step, the ball pressed down 1.8 times that.
        float heave = onGround ? MovementProcessorHuman.LiftWeightShare * MovementProcessorHuman.CharacterMass * 9.81f * 0.02f : 0f;
        Assert.Equal(heave / held.Mass, held.Velocity.Y, 2);
        Assert.Equal(0f, held.Velocity.Z, 4);
        Assert.Equal(-1.8f * heave / rig.R(Part.Ball).Mass, rig.V(Part.Ball).Y, 2);
        Assert.Equal(0f, rig.V(Part.RightHand).Y, 3);
    }

    [Theory]
    [InlineData(Actor.ActorState.Stand, false)]
    [InlineData(Actor.ActorState.Unconscious, true)]
    public void Only_a_knocked_out_character_is_thrown(Actor.ActorState heldState, bool thrown)
    {
        using var rig = new MoveRig();
        var other = rig.Other(new Vector3(0f, 0f, 1f));
        other.actorState = heldState;
        var held = other.bodyProcessor!.rPart[Part.Chest];
        rig.Hold(Side.Left, held, other);
        rig.Control.leftThrow = true;
        rig.Movement.ArmActionThrowing(Side.Left);
        // Up and forward at 28.9 m/s each: a body of the thrower's build leaves at the thrower's own take-off speed.
        float push = thrown ? 28.86f : 0f;
        Assert.Equal(0f, held.Velocity.X, 2);
        Assert.Equal(push, held.Velocity.Y, 2);
        Assert.Equal(push, held.Velocity.Z, 2);
        // The grip stays: letting go is the controller's business.
        Assert.NotNull(rig.Body.leftGrabJoint);
    }

    [Fact]
    public void Kick_tags_shin_and_foot_and_resetting_leaves_the_foot_harmful()
    {
        using var rig = new MoveRig();
        var target = MoveRig.TargetAt(Ahead(rig.T(Part.RightFoot).Position, 0.8f));
        rig.Movement.LegActionKicking(Side.Right, target);
        Assert.Equal(30f, rig.V(Part.RightFoot).Z, 3);
        Assert.Equal(-4f, rig.V(Part.Chest).Z, 3);
        Assert.Equal(Harmful, rig.T(Part.RightLeg).GameObject.Tag);
        rig.Movement.LegActionResetting(Side.Right);
        Assert.Equal("Body (Low Priority)", rig.T(Part.RightThigh).GameObject.Tag);
        Assert.Equal("Body (Low Priority)", rig.T(Part.RightLeg).GameObject.Tag);
        Assert.Equal(Harmful, rig.T(Part.RightFoot).GameObject.Tag);
    }

    [Fact]
    public void Cheering_turns_both_arms_alike_and_elbow_readying_does_nothing()
    {
        using var rig = new MoveRig();
        rig.Movement.ArmActionElbowReadying(Side.Left);
        rig.Movement.ArmActionElbowReadying(Side.Right);
        Assert.All(rig.Body.rPart, p => Assert.Equal(Vector3.Zero, p.Value.AngularVelocity));
        rig.Movement.LeftArmActionCheering();
        rig.Movement.RightArmActionCheering();
        // Both lean towards the chest's right: the right arm is not mirrored.
        var left = rig.R(Part.LeftArm).AngularVelocity;
        Assert.NotEqual(Vector3.Zero, left);
        Assert.True(Vector3.Distance(left, rig.R(Part.RightArm).AngularVelocity) < 1e-4f);
    }
}
