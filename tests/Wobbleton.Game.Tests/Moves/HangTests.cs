using System.Numerics;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;
using Side = Wobbleton.Game.Character.Movement.MovementProcessor.Side;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>One step of hanging and of falling on a body at rest.</summary>
public class HangTests
{
    [Theory]
    [InlineData(false, false, 0.6f)]
    [InlineData(true, false, 1.2f)]   // jump held: pulling up
    [InlineData(false, true, 0.6f)]   // crouched: the lift goes to the waist
    public void Hanging_lifts_the_head_per_holding_hand_and_pulls_the_held_body_down(bool liftSelf, bool duck, float c)
    {
        using var rig = new MoveRig();
        var other = rig.Other(new Vector3(3f, 0f, 0f));
        var leftHeld = other.bodyProcessor!.rPart[Part.Chest];
        var rightHeld = other.bodyProcessor.rPart[Part.Hips];
        rig.Hold(Side.Left, leftHeld, other);
        rig.Hold(Side.Right, rightHeld, other);
        rig.Control.liftSelf = liftSelf;
        rig.Control.duck = duck;
        rig.Movement.Climb();

        // Both hands hold: 2c once, and 1.5c per hand unless crouched.
        Assert.Equal(duck ? 0f : 2f * c + 2f * 1.5f * c, rig.V(Part.Head).Y, 4);
        Assert.Equal(duck ? 2f * c : 0f, rig.V(Part.Waist).Y, 4);
        // The pull on what is held is an impulse: a 1 kg part takes it whole.
        float pull = (duck ? -32f : -24f) * c;
        Assert.Equal(pull / leftHeld.Mass, leftHeld.Velocity.Y, 3);
        Assert.Equal(pull / rightHeld.Mass, rightHeld.Velocity.Y, 3);
    }

    [Fact]
    public void Holding_scenery_pulls_on_nothing_but_still_lifts()
    {
        using var rig = new MoveRig();
        rig.Hold(Side.Left, held: null);
        rig.Movement.Climb();
        Assert.Equal(2f * 0.6f + 1.5f * 0.6f, rig.V(Part.Head).Y, 4);
        // The same-side foot reaches towards the other hand lowered by 0.5 m.
        var foot = rig.T(Part.LeftFoot).Position;
        var expected = 0.2f * Vector3.Normalize(rig.T(Part.RightHand).Position - new Vector3(0f, 0.5f, 0f) - foot);
        Assert.Equal(expected.X, rig.V(Part.LeftFoot).X, 4);
        Assert.Equal(expected.Y, rig.V(Part.LeftFoot).Y, 4);
    }

    [Fact]
    public void Stick_while_hanging_drifts_the_torso_and_swings_the_legs_forward()
    {
        using var rig = new MoveRig();
        rig.Hold(Side.Left, held: null);
        rig.Control.rawDirection = rig.Control.direction = Vector3.UnitZ;
        rig.Actor.inputProcessor!.inputDirection = Vector3.UnitZ;
        rig.Movement.Climb();
        var airSpeed = rig.Movement.airSpeed;
        Assert.Equal(airSpeed - 0.25f, rig.V(Part.Chest).Z, 4);
        // Waist and hips are one pelvis: pushed twice.
        Assert.Equal(2f * airSpeed, rig.V(Part.Hips).Z, 4);
        Assert.Equal(0.25f, rig.V(Part.Ball).Z, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Fall_is_weak_and_a_held_tuck_keeps_tumbling(bool duck, bool kickDuck)
    {
        using var rig = new MoveRig();
        rig.Control.duck = duck;
        rig.Control.kickDuck = kickDuck;
        rig.Control.rawDirection = rig.Control.direction = Vector3.UnitZ;
        rig.Movement.Fall();
        Assert.Equal(0.2f, rig.V(Part.Chest).Z, 4);
        // Upright chest, direction +z: the plain case turns its up axis towards +z (about +x);
        // the tucks chase a target that turns with the chest, forwards (duck) or backwards (kickDuck).
        float spin = rig.R(Part.Chest).AngularVelocity.X;
        if (kickDuck) Assert.True(spin < 0f, $"spin {spin}");
        else Assert.True(spin > 0f, $"spin {spin}");
    }
}
