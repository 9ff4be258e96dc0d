using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Movement;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>The take-off of a jump and of a jump bed, read off the velocity changes of one step on a body at rest.</summary>
public class TakeOffTests
{
    // The open flight pose adds +2 to the chest and -2 to the hips every step.
    const float FlightLift = 2f;

    /// <summary>Drops the chest below the hips' height + 0.1 (a bent body) without stepping.</summary>
    static void Bend(MoveRig rig) => rig.R(Part.Chest).Position = rig.T(Part.Hips).Position + new Vector3(0f, 0.05f, 0.3f);

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 0.5f)]   // a bent body jumps at half the launch
    [InlineData(false, true, 1.5f)]   // a grab jump from an upright body springs half as high again
    [InlineData(true, true, 1f)]
    public void Launch_depends_on_an_upright_chest_and_on_letting_go(bool bent, bool grabJump, float share)
    {
        using var rig = new MoveRig();
        if (bent) Bend(rig);
        var launch = rig.Movement.JumpLaunchVector(grabJump);
        Assert.Equal(0f, launch.X);
        Assert.Equal(share * MovementProcessorHuman.JumpLaunch, launch.Y, 4);
    }

    [Theory]
    [InlineData(100f, 0f, false, true)]
    [InlineData(19.9f, 0f, false, false)]  // too tired: the stamina is spent all the same
    [InlineData(20f, 0f, false, true)]
    [InlineData(100f, 1.99f, false, true)]
    [InlineData(100f, 2f, false, false)]   // already rising fast
    [InlineData(100f, 0.99f, true, true)]
    [InlineData(100f, 1f, true, false)]    // a grab jump needs the hips nearly still
    public void Take_off_needs_stamina_and_a_still_body_and_always_costs_fifty(float stamina, float rising, bool grabJump, bool launches)
    {
        using var rig = new MoveRig();
        rig.Status.stamina = stamina;
        rig.R(Part.Hips).Velocity = new Vector3(0f, rising, 0f);
        rig.Control.grabJump = grabJump;
        bool launched = rig.Movement.TakeOff(new Vector3(0f, 45f, 0f), 0.2f);
        Assert.Equal(launches, launched);
        Assert.Equal(launches ? 45f : 0f, rig.V(Part.Chest).Y, 3);
        Assert.Equal(50f, rig.Status.staminaDamage);
    }

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 1.5f)]
    [InlineData(true, false, 0.5f)]
    public void The_first_step_of_a_requested_jump_launches_chest_and_hips(bool bent, bool grabJump, float share)
    {
        float launch = share * MovementProcessorHuman.JumpLaunch;
        using var rig = new MoveRig();
        if (bent) Bend(rig);
        rig.Control.jump = !grabJump;
        rig.Control.grabJump = grabJump;
        rig.Movement.stateChange = true;
        rig.Movement.Jump();
        Assert.Equal(launch + FlightLift, rig.V(Part.Chest).Y, 3);
        Assert.Equal(launch - FlightLift, rig.V(Part.Hips).Y, 3);
        Assert.Equal(MovementProcessorHuman.TakeOffStaminaCost, rig.Status.staminaDamage);
        Assert.False(rig.Movement.stateChange || rig.Control.jump || rig.Control.grabJump);
    }

    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.6f)]
    public void Take_off_with_the_stick_held_pushes_twice_along_the_direction(bool run, float b)
    {
        using var rig = new MoveRig();
        rig.Control.run = run;
        rig.Control.rawDirection = rig.Control.direction = Vector3.UnitX;
        rig.Control.jump = true;
        rig.Movement.stateChange = true;
        rig.Movement.Jump();
        Assert.Equal(2f * b, rig.V(Part.Chest).X, 4);
        Assert.Equal(2f * b, rig.V(Part.Hips).X, 4);

        // In flight the air control is 0.2 whatever the sprint, and nothing launches again.
        rig.Rest();
        rig.Control.jump = true;
        rig.Movement.Jump();
        Assert.Equal(0.2f, rig.V(Part.Chest).X, 4);
        Assert.Equal(FlightLift, rig.V(Part.Chest).Y, 3);
    }

    [Fact]
    public void A_jump_bed_launches_once_and_leaves_the_state_alone()
    {
        using var rig = new MoveRig();
        rig.Control.jump = true;
        rig.Movement.stateChange = true;
        rig.Movement.JumpBed();
        // Along the chest's facing (+z) after the take-off's own 0.2 along the move direction (also +z), plus the flight lift.
        Assert.Equal(75f + 0.2f, rig.V(Part.Chest).Z, 2);
        Assert.Equal(180f + FlightLift, rig.V(Part.Chest).Y, 2);
        Assert.False(rig.Movement.stateChange || rig.Control.jump);
        Assert.Equal(Actor.ActorState.Stand, rig.Actor.actorState);
    }

    [Fact]
    public void Entering_jump_without_a_request_only_steers()
    {
        using var rig = new MoveRig();
        rig.Movement.stateChange = true;
        rig.Movement.Jump();
        Assert.Equal(FlightLift, rig.V(Part.Chest).Y, 3);
        Assert.Equal(0f, rig.Status.staminaDamage);
    }

    [Theory]
    [InlineData(100f, 0f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(100f, 2.5f, false)]
    public void Jump_bed_throws_along_the_chest_facing_and_up(float stamina, float rising, bool launches)
    {
        using var rig = new MoveRig();
        rig.Status.stamina = stamina;
        rig.R(Part.Hips).Velocity = new Vector3(0f, rising, 0f);
        var launch = rig.Movement.JumpBedLaunchVector();
        // Chest facing +z: a quarter of 300 forward and 720 up.
        Assert.True(Vector3.Distance(new Vector3(0f, 180f, 75f), launch) < 1e-3f, $"launch {launch}");
        rig.R(Part.Hips).Velocity = new Vector3(0f, rising, 0f);
        Assert.Equal(launches, rig.Movement.TakeOff(launch, 0.2f));
        Assert.Equal(50f, rig.Status.staminaDamage);
    }

    [Fact]
    public void Tucked_flight_spins_the_torso_and_holds_off_the_ground_check()
    {
        using var rig = new MoveRig();
        rig.Control.duck = true;
        rig.Movement.Jump();
        // Spun forward about the right axis (+x), and no flight lift.
        Assert.Equal(4f, rig.R(Part.Chest).AngularVelocity.X, 1);
        Assert.Equal(0f, rig.V(Part.Chest).Y, 4);
        Assert.Equal(MovementProcessorHuman.TuckGroundCheckDelay, rig.Control.groundCheckDelay);

        rig.Rest();
        rig.Control.duck = false;
        rig.Control.kickDuck = true;
        rig.Movement.Jump();
        Assert.Equal(-1f, rig.V(Part.Chest).Y, 4);
        Assert.Equal(1f, rig.V(Part.Hips).Y, 4);
    }
}
