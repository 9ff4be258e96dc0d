/*
 * Tests the bot's controller by calling it directly on characters in a BotArena. A test spawns a
 * bot and often a target, sets states, grips or timers by hand, calls GetInput or a single check
 * such as DirectionCheck, Jump or OtherCheck, and reads the resulting flags, joints and actor
 * states. The world is never stepped, so bodies stay where they were put and the controller's
 * timers move only with these calls. One GetInput counts as 0.02 s, which is how the step counts
 * below turn into seconds.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.Actor;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Bots;

/// <summary>The bot controller's checks, driven step by step on whole characters standing still in a bare world.</summary>
public class BotControllerTests
{
    /// <summary>
    /// The target 6 m away gives the bot a reason to walk, so the zero direction comes from the
    /// missing agent and not from having nowhere to go.
    /// </summary>
    [Fact]
    public void Without_an_agent_a_bot_stands_still_with_no_heading()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var player = arena.Spawn(new Vector3(0f, 0f, 6f), ControledTypes.Human, 1);
        var body = bot.bodyProcessor!;
        GameObject.DestroyImmediate(body.agent);
        // The component is destroyed and the reference cleared as well, so the controller finds
        // null here and not a destroyed agent.
        body.agent = null;
        bot.targetingProcessor!.targetActor = player;
        var brain = BotArena.Brain(bot);
        for (int i = 0; i < 10; i++) brain.GetInput();
        Assert.Equal(Vector3.Zero, brain.direction);
        Assert.Equal(Vector3.Zero, brain.rawDirection);
        Assert.NotEqual(ActorState.Run, bot.actorState);
    }

    /// <summary>
    /// Takes two calls: the first enables the agent and places it on the grid, and after the second
    /// it has a path. The destination may lie up to half a metre in z from the target at z = 6.
    /// </summary>
    [Fact]
    public void The_agent_is_put_on_the_grid_and_sent_to_the_target()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var player = arena.Spawn(new Vector3(0f, 0f, 6f), ControledTypes.Human, 1);
        var agent = bot.bodyProcessor!.agent!;
        Assert.False(agent.Enabled);
        bot.targetingProcessor!.targetActor = player;
        var brain = BotArena.Brain(bot);
        brain.GetInput();
        Assert.True(agent.Enabled && agent.IsOnNavMesh);
        brain.GetInput();
        Assert.True(agent.HasPath);
        Assert.InRange(agent.Destination.Z, 5.5f, 6.5f);
    }

    /// <summary>
    /// What the bot's hands are joined to. Scenery stands for a joint without a connected body,
    /// which means the world itself.
    /// </summary>
    public enum Grip { Scenery, Bystander, Target }

    /// <summary>
    /// The bystander differs from the target only in not being the bot's targetActor and in being
    /// conscious. The first GetInput must already decide, so the joints are read after a single
    /// call.
    /// </summary>
    [Theory]
    [InlineData(Grip.Scenery, false)]
    [InlineData(Grip.Bystander, false)]
    [InlineData(Grip.Target, true)]
    public void A_bot_holds_only_its_knocked_out_target_and_lets_go_of_anything_else_in_the_same_step(Grip what, bool kept)
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 0.8f), ControledTypes.Human, 1, 180f);
        var bystander = arena.Spawn(new Vector3(1f, 0f, 0f), ControledTypes.AI, 11, -90f);
        target.actorState = ActorState.Unconscious;
        bot.targetingProcessor!.targetActor = target;
        var held = what switch
        {
            Grip.Target => target.bodyProcessor!.rPart[Part.Chest],
            Grip.Bystander => bystander.bodyProcessor!.rPart[Part.Chest],
            _ => null,
        };
        BotArena.Grip(bot, Part.LeftHand, held);
        BotArena.Grip(bot, Part.RightHand, held);
        BotArena.Brain(bot).GetInput();
        Assert.Equal(kept, bot.bodyProcessor!.leftGrabJoint != null);
        Assert.Equal(kept, bot.bodyProcessor.rightGrabJoint != null);

        // With no throw point in the scene a held target stays held.
        for (int i = 0; i < 100; i++) BotArena.Brain(bot).GetInput();
        Assert.Equal(kept, bot.bodyProcessor.leftGrabJoint != null && bot.bodyProcessor.rightGrabJoint != null);
    }

    /// <summary>
    /// The counterpart of the kept grip above: the same target within reach, but still on its feet,
    /// so the hand must open.
    /// </summary>
    [Fact]
    public void A_conscious_target_is_never_held()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 0.8f), ControledTypes.Human, 1, 180f);
        bot.targetingProcessor!.targetActor = target;
        BotArena.Grip(bot, Part.LeftHand, target.bodyProcessor!.rPart[Part.Chest]);
        // Starts above zero so that the check at the end shows the timer being reset, not merely
        // never started.
        BotArena.Brain(bot).liftTimer = 0.3f;
        BotArena.Brain(bot).GetInput();
        Assert.Null(bot.bodyProcessor!.leftGrabJoint);
        Assert.Equal(0f, BotArena.Brain(bot).liftTimer);
    }

    /// <summary>
    /// Both cases use the same distance of 1.5 m and differ only in the target's state, so the
    /// choice between punching and grabbing hangs on that alone.
    /// </summary>
    [Theory]
    [InlineData(ActorState.Stand, true)]
    [InlineData(ActorState.Unconscious, false)]
    public void Close_to_a_target_that_is_up_a_bot_punches_and_one_that_is_down_it_grabs(ActorState targetState, bool punches)
    {
        using var arena = new BotArena(seed: 3);
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 1.5f), ControledTypes.Human, 1, 180f);
        // On its feet, so that it is not reaching out as in the air.
        bot.bodyProcessor!.cScript[Part.Ball].partOnGround = true;
        target.actorState = targetState;
        bot.targetingProcessor!.targetActor = target;
        var brain = BotArena.Brain(bot);
        int punchStarts = 0, grabbing = 0;
        bool wasPunching = false;
        for (int i = 0; i < 250; i++)
        {
            brain.GetInput();
            bool punching = brain.leftPunch || brain.rightPunch;
            // A punch flag stays up for several steps, so only the change from not punching to
            // punching counts as a new punch.
            if (punching && !wasPunching) punchStarts++;
            wasPunching = punching;
            if (brain.leftGrab && brain.rightGrab) grabbing++;
        }
        // Counting down twice per step halves the cool-downs to between 0.5 and 1.25 s. The 250
        // steps are 5 s, so 5 / 1.25 = 4 and 5 / 0.5 = 10 bound the punch starts. A grabbing count
        // of 250 means both hands reach out from the very first step.
        if (punches)
        {
            // Five seconds of cool-downs of 1 to 2.5 s, counted down twice per step.
            Assert.InRange(punchStarts, 4, 10);
            Assert.Equal(0, grabbing);
        }
        else
        {
            Assert.Equal(0, punchStarts);
            Assert.Equal(250, grabbing);
        }
    }

    /// <summary>
    /// Marks the outer side of the punching range, with 1.5 m above as the inner side. The 150
    /// steps are 3 s, longer than the longest cool-down, so a punch held back only by its timer
    /// would show up.
    /// </summary>
    [Fact]
    public void A_target_two_metres_away_is_not_punched()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 2.05f), ControledTypes.Human, 1, 180f);
        bot.targetingProcessor!.targetActor = target;
        var brain = BotArena.Brain(bot);
        for (int i = 0; i < 150; i++)
        {
            brain.GetInput();
            Assert.False(brain.leftPunch || brain.rightPunch);
        }
    }

    [Fact]
    public void A_knock_out_makes_a_bot_forget_its_target_half_of_the_time()
    {
        using var arena = new BotArena(seed: 7);
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 3f), ControledTypes.Human, 1);
        bot.actorState = ActorState.Unconscious;
        var brain = BotArena.Brain(bot);
        var targeting = bot.targetingProcessor!;
        int dropped = 0;
        const int trials = 400;
        for (int i = 0; i < trials; i++)
        {
            // Set again for each trial, since the previous one may have dropped the target.
            targeting.targetActor = target;
            // The controller reacts to the moment of the knock-out, which this flag signals. The
            // actor state stays Unconscious in both halves of the trial, so the flag alone makes
            // the difference.
            bot.movementProcessor!.stateChange = true;
            brain.GetInput();
            if (targeting.targetActor == null) dropped++;
            // Without a state change the target is kept.
            targeting.targetActor = target;
            bot.movementProcessor.stateChange = false;
            brain.GetInput();
            Assert.Same(target, targeting.targetActor);
        }
        // Allows 160 to 240 drops out of 400. With even odds the standard deviation is 10, so the
        // limits lie four deviations from the mean of 200.
        Assert.InRange(dropped, trials * 0.4, trials * 0.6);
    }

    [Fact]
    public void Knocked_out_a_bot_lets_go_cannot_act_and_holds_its_agent_at_the_body()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 0.8f), ControledTypes.Human, 1, 180f);
        target.actorState = ActorState.Unconscious;
        bot.targetingProcessor!.targetActor = target;
        var brain = BotArena.Brain(bot);
        // Run while the bot is still conscious, so that its agent is enabled and on the grid
        // before the knock-out.
        brain.GetInput();
        BotArena.Grip(bot, Part.LeftHand, target.bodyProcessor!.rPart[Part.Chest]);
        // Raised by hand so that the checks below show the knock-out clearing them.
        brain.leftPunch = brain.leftGrab = brain.leftArmOverride = true;
        bot.actorState = ActorState.Unconscious;
        // Without a state change the target is not dropped at random, so the bot still has one and
        // must hold its agent back all the same.
        bot.movementProcessor!.stateChange = false;
        brain.GetInput();
        Assert.Null(bot.bodyProcessor!.leftGrabJoint);
        Assert.False(brain.leftPunch || brain.leftGrab || brain.leftArmOverride);
        Assert.Equal(1f, brain.jumpDelay);
        var agent = bot.bodyProcessor.agent!;
        // The target stands 0.8 m away, so a destination left at the target would fall outside the
        // half metre.
        Assert.True(Vector3.Distance(agent.Destination, bot.bodyProcessor.tPart[Part.Ball].Position) < 0.5f);
    }

    /// <summary>
    /// The distances fall on either side of two limits: at 0.8 m nothing happens, at 1.5 m the bot
    /// jumps, and at 2.5 m the agent is also brought back.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, false, false)]
    [InlineData(1.5f, true, false, false)]
    [InlineData(2.5f, true, true, false)]
    // Carrying with both hands: no take-off (it would spend the stamina the grips need), but the agent still comes back.
    [InlineData(1.5f, false, false, true)]
    [InlineData(2.5f, false, true, true)]
    public void A_body_behind_its_agent_jumps_and_far_behind_pulls_the_agent_back(float behind, bool jumps, bool pulledBack, bool carrying)
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var brain = BotArena.Brain(bot);
        var agent = bot.bodyProcessor!.agent!;
        brain.GetInput();
        if (carrying)
        {
            var load = arena.Spawn(new Vector3(0f, 0f, -1f), Actor.ControledTypes.Human, id: 3).bodyProcessor!.rPart[Part.Chest];
            BotArena.Grip(bot, Part.LeftHand, load);
            BotArena.Grip(bot, Part.RightHand, load);
        }
        var ball = bot.bodyProcessor.tPart[Part.Ball].Position;
        // The distance is measured from the ball, which sits above the floor, to the agent on it.
        // Pythagoras gives the floor part: with the ball at 0.3 m and 1.5 m wanted, the root of
        // 2.25 - 0.09 is about 1.47 m.
        float floorBehind = MathF.Sqrt(behind * behind - ball.Y * ball.Y);
        Assert.True(agent.Warp(new Vector3(ball.X, 0f, ball.Z + floorBehind)));
        // Called on its own because a full GetInput also lets go of bodies that are not the
        // knocked-out target, which would empty the hands in the carrying cases.
        brain.DirectionCheck();
        Assert.Equal(jumps, bot.actorState == ActorState.Jump);
        Assert.Equal(jumps, brain.jump);
        Assert.Equal(jumps ? ControlProcessorComputer.JumpCoolDown : 0f, brain.jumpDelay);
        float gap = Vector3.Distance(agent.Transform.Position, ball);
        if (pulledBack) Assert.True(gap < 0.5f, $"agent {gap:0.00} m from the body");
        else Assert.InRange(gap, behind - 0.05f, behind + 0.05f);
    }

    /// <summary>
    /// Jump is called three times: during the cool-down, when it is refused; after it, when the bot
    /// takes off; and in the air.
    /// </summary>
    [Fact]
    public void The_jump_waits_for_its_cool_down()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var brain = BotArena.Brain(bot);
        brain.jumpDelay = 0.1f;
        brain.Jump();
        Assert.Equal(ActorState.Stand, bot.actorState);
        Assert.False(brain.jump);
        brain.jumpDelay = 0f;
        brain.Jump();
        Assert.Equal(ActorState.Jump, bot.actorState);
        // Already in the air: wants to jump, changes nothing else.
        brain.jumpDelay = 0f;
        brain.Jump();
        // A take-off sets the delay to JumpCoolDown, so a delay still at zero shows that no second
        // one took place.
        Assert.Equal(0f, brain.jumpDelay);
    }

    /// <summary>
    /// The agent is warped 1.6 m away, a distance at which a standing bot jumps, and the cool-down
    /// is cleared. Only the actor state is left to prevent the take-off.
    /// </summary>
    [Theory]
    [InlineData(ActorState.Unconscious)]
    [InlineData(ActorState.Dead)]
    public void A_knocked_out_or_dead_body_far_from_its_agent_does_not_jump_up(ActorState state)
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var brain = BotArena.Brain(bot);
        brain.GetInput();
        bot.actorState = state;
        brain.jumpDelay = 0f;
        bot.bodyProcessor!.agent!.Warp(new Vector3(0f, 0f, 1.6f));
        brain.GetInput();
        Assert.Equal(state, bot.actorState);
        Assert.False(brain.jump);
    }

    /// <summary>
    /// The bot cannot walk in a world that is not stepped, so the throw point is moved towards it
    /// instead: 5 m is out of reach, 2.5 m is within it.
    /// </summary>
    [Fact]
    public void At_the_throw_point_a_bot_lifts_what_it_holds_and_lets_go_after_half_a_second()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var target = arena.Spawn(new Vector3(0f, 0f, 0.8f), ControledTypes.Human, 1, 180f);
        target.actorState = ActorState.Unconscious;
        var point = new GameObject("ThrowPosition 1") { Tag = TargetingProcessor.ThrowPositionTag };
        point.Transform.Position = new Vector3(5f, 0.5f, 0f);
        var targeting = bot.targetingProcessor!;
        targeting.targetActor = target;
        // Chosen by hand, so the test does not depend on how the targeting picks a point.
        targeting.throwTarget = point;
        var chest = target.bodyProcessor!.rPart[Part.Chest];
        BotArena.Grip(bot, Part.LeftHand, chest);
        BotArena.Grip(bot, Part.RightHand, chest);
        var brain = BotArena.Brain(bot);

        // Out of reach of the point: carried on, not lifted.
        for (int i = 0; i < 40; i++) brain.GetInput();
        Assert.False(brain.leftLift || brain.rightLift);
        Assert.NotNull(bot.bodyProcessor!.leftGrabJoint);

        point.Transform.Position = new Vector3(2.5f, 0.5f, 0f);
        int steps = 0;
        // The limit of 100 steps ends the loop if the grip is never released, and the step count
        // below then fails.
        while (bot.bodyProcessor.leftGrabJoint != null && steps < 100)
        {
            brain.GetInput();
            // Also holds for the step that opens the hands: the lift flags are still up when the
            // joints are gone.
            Assert.True(brain.leftLift && brain.rightLift);
            steps++;
        }
        // 25 steps of 0.02 s make the half second. The 40 steps out of reach were longer than
        // that, so no lift time was gathered there.
        Assert.Equal(25, steps);
        Assert.Null(bot.bodyProcessor.rightGrabJoint);
    }

    /// <summary>
    /// The bot hangs 3 m up without falling, since no physics runs. After 12 calls (0.24 s) it
    /// still counts as jumping, and after 82 (1.64 s) as falling, so the change depends on time in
    /// the air.
    /// </summary>
    [Fact]
    public void In_the_air_a_bot_reaches_out_with_both_hands()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(new Vector3(0f, 3f, 0f));
        var brain = BotArena.Brain(bot);
        brain.GetInput();
        Assert.False(brain.onGround);
        Assert.True(brain.leftGrab && brain.rightGrab);
        brain.GetInput();
        Assert.True(brain.leftArmOverride && brain.rightArmOverride);
        for (int i = 0; i < 10; i++) brain.GetInput();
        Assert.Equal(ActorState.Jump, bot.actorState);
        for (int i = 0; i < 70; i++) brain.GetInput();
        Assert.Equal(ActorState.Fall, bot.actorState);
    }

    /// <summary>
    /// The first OtherCheck, with the body at floor level, must leave every collider on. Only the
    /// chest is then moved below the arena, to y = -2.5, and that is enough to switch the others
    /// off.
    /// </summary>
    [Fact]
    public void Fallen_off_the_arena_only_the_chest_keeps_its_collider()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var brain = BotArena.Brain(bot);
        var colliders = bot.bodyProcessor!.cPart;
        brain.OtherCheck();
        Assert.All(colliders, c => Assert.True(c.Value.Enabled));
        // Switched off first, to show that the check turns the chest's collider on and does not
        // just leave it alone.
        colliders[Part.Chest].Enabled = false;
        bot.bodyProcessor.tPart[Part.Chest].Position = new Vector3(0f, -2.5f, 0f);
        brain.OtherCheck();
        Assert.True(colliders[Part.Chest].Enabled);
        Assert.All(colliders, c => Assert.Equal(c.Key == Part.Chest, c.Value.Enabled));
    }
}
