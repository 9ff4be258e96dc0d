/*
 * Checks how a controller turns buttons, stick and actor state into actions, without running any
 * frames. MakeActor wires a bodiless actor by hand, and each test then calls GetInput, JumpCheck,
 * RunCheck or RampForce directly, so one call stands for one physics step of 0.02 s. The order of
 * checks is read from a recording subclass, while timing and thresholds use the real
 * ControlProcessorHuman. Every test creates a GameWorld before its actor and disposes it at the
 * end.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.Actor;

namespace Wobbleton.Game.Tests.Character;

public class ControllerTests
{
    /// <summary>
    /// Each override only logs its name, so Calls shows which checks GetInput picks and in what
    /// order, with none of their effects on the actor.
    /// </summary>
    sealed class RecordingController : ControlProcessor
    {
        public readonly List<string> Calls = new();
        public override void ClimbCheck() => Calls.Add("Climb");
        public override void DirectionCheck() => Calls.Add("Direction");
        public override void DuckCheck() => Calls.Add("Duck");
        public override void FallCheck() => Calls.Add("Fall");
        public override void GroundCheck() => Calls.Add("Ground");
        public override void IdleCheck() => Calls.Add("Idle");
        public override void JumpCheck() => Calls.Add("Jump");
        public override void KickStompCheck() => Calls.Add("Kick");
        public override void LiftCheck() => Calls.Add("Lift");
        public override void ThrowCheck() => Calls.Add("Throw");
        public override void PunchCheck() => Calls.Add("Punch");
        public override void GrabCheck() => Calls.Add("Grab");
        public override void ResetVariables() => Calls.Add("Reset");
        public override void ReviveCheck() => Calls.Add("Revive");
        public override void RunCheck() => Calls.Add("Run");
        public override void OtherCheck() => Calls.Add("Other");
    }

    /// <summary>An actor that is never set up (no body), with input and status, for driving one controller by hand.</summary>
    static Actor MakeActor()
    {
        // The object stays inactive until both processors are attached and assigned to the actor's
        // fields, so nothing is activated half wired.
        var obj = new GameObject("Human", active: false);
        var actor = obj.AddComponent<Actor>();
        actor.inputProcessor = obj.AddComponent<InputProcessor>();
        actor.statusProcessor = obj.AddComponent(new StatusProcessor());
        obj.SetActive(true);
        return actor;
    }

    /// <summary>
    /// The ten checks shared by the standing, jumping and falling rows, in order. The rows append
    /// their own tail with a leading space, because the result is compared as one space-joined
    /// string.
    /// </summary>
    const string Common = "Direction Ground Throw Grab Punch Kick Duck Lift Fall Idle";

    /// <summary>
    /// Dead and unconscious actors get only direction, reset and revive, whatever the ground flag
    /// says. In the other rows the tail varies: Run and Jump when standing, Climb when jumping with
    /// a climbable hold, Jump alone when falling without one.
    /// </summary>
    [Theory]
    [InlineData(ActorState.Dead, false, false, "Direction Reset Revive")]
    [InlineData(ActorState.Unconscious, true, false, "Direction Reset Revive")]
    [InlineData(ActorState.Stand, true, false, Common + " Run Jump Other")]
    [InlineData(ActorState.Jump, false, true, Common + " Climb Other")]
    [InlineData(ActorState.Fall, false, false, Common + " Jump Other")]
    public void GetInput_runs_the_checks_in_their_order(ActorState state, bool onGround, bool canClimb, string expected)
    {
        using var world = new GameWorld();
        var actor = MakeActor();
        actor.actorState = state;
        var c = new RecordingController { actor = actor, onGround = onGround, leftCanClimb = canClimb };
        c.GetInput();
        Assert.Equal(expected, string.Join(" ", c.Calls));
    }

    /// <summary>Jump held for <paramref name="holdSteps"/> physics steps, then released.</summary>
    [Theory]
    [InlineData(10, 100f, true, false, false)]   // 0.2 s tap: jumps on release, no sprint
    [InlineData(30, 100f, true, true, true)]     // 0.6 s: sprints after 0.4 s and still jumps
    [InlineData(50, 100f, false, true, true)]    // 1.0 s: sprints, no jump on release
    [InlineData(50, 5f, false, false, false)]    // no stamina: no sprint
    public void Jump_button_timing(int holdSteps, float stamina, bool jumps, bool sprints, bool sprintLingers)
    {
        // The button goes down once and is then left alone, so holdSteps calls of JumpCheck are
        // what measure the hold: 30 calls are 0.6 s.
        using var world = new GameWorld();
        var actor = MakeActor();
        actor.statusProcessor!.stamina = stamina;
        var c = new ControlProcessorHuman { actor = actor };
        var input = actor.inputProcessor!;
        SimpleControlInput.JumpDown(input);
        bool sprinted = false;
        for (int i = 0; i < holdSteps; i++)
        {
            c.JumpCheck();
            // Collects whether the sprint was on at any step of the hold. The state must stay
            // Stand throughout, since a jump may begin only on release.
            sprinted |= c.run;
            Assert.Equal(ActorState.Stand, actor.actorState);
        }
        Assert.Equal(sprints, sprinted);
        SimpleControlInput.JumpUp(input);
        // The first check after the release decides the jump. The next one must clear the flag
        // again, so that one release gives one jump.
        c.JumpCheck();
        Assert.Equal(jumps, c.jump);
        Assert.Equal(jumps ? ActorState.Jump : ActorState.Stand, actor.actorState);
        c.JumpCheck();
        Assert.False(c.jump);

        // The sprint lingers about a second after the release, then stops.
        for (int i = 0; i < 45; i++) c.JumpCheck();
        // Two checks have already run since the release, so this is the 47th, at 0.94 s, and a
        // sprint must still be on. Ten more make 57, or 1.14 s, by which time it must have ended.
        Assert.Equal(sprintLingers, c.run);
        for (int i = 0; i < 10; i++) c.JumpCheck();
        Assert.False(c.run);
    }

    [Fact]
    public void Sprint_needs_the_button_held_not_crouching()
    {
        using var world = new GameWorld();
        var actor = MakeActor();
        var c = new ControlProcessorHuman { actor = actor, duck = true };
        SimpleControlInput.JumpDown(actor.inputProcessor!);
        // 40 steps are 0.8 s, twice the hold after which a standing character sprints, so only the
        // crouch can be what prevents it.
        for (int i = 0; i < 40; i++) c.JumpCheck();
        Assert.False(c.run);
    }

    /// <summary>
    /// The limit is strict: strength of exactly 0.5 does not start a run, 0.51 does. Full strength
    /// with a centred stick does not either.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, ActorState.Stand)]
    [InlineData(0.51f, true, ActorState.Run)]
    [InlineData(1f, false, ActorState.Stand)]
    public void RunCheck_needs_strength_and_a_moving_stick(float applyedForce, bool moving, ActorState expected)
    {
        using var world = new GameWorld();
        var actor = MakeActor();
        actor.applyedForce = applyedForce;
        var c = new ControlProcessorHuman { actor = actor, rawDirection = moving ? new(0, 0, 1) : default };
        c.RunCheck();
        Assert.Equal(expected, actor.actorState);
    }

    [Fact]
    public void Strength_ramps_by_state()
    {
        using var world = new GameWorld();
        var actor = MakeActor();
        Assert.Equal(5f, actor.applyedForce);
        // A new actor starts at 5, above normal strength, and a single standing step brings it
        // straight to 1 instead of easing it down.
        actor.RampForce(0.02f);
        Assert.Equal(1f, actor.applyedForce);
        actor.actorState = ActorState.Unconscious;
        // Losing consciousness also takes effect in one step; only the way back up is gradual.
        actor.RampForce(0.02f);
        Assert.Equal(Actor.LimpForce, actor.applyedForce);
        actor.actorState = ActorState.Stand;
        int steps = 0;
        // 1.8 s in steps of 0.02 s is 90 calls, and the range below allows one either way for
        // float rounding. The cap of 1000 ends the loop if strength stops rising.
        while (actor.applyedForce < 1f && steps < 1000) { actor.RampForce(0.02f); steps++; }
        // 0.9 at 0.5 per second: 1.8 s of physics time.
        Assert.InRange(steps, 89, 91);
    }
}
