using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Content.Scenes;
using static Wobbleton.Game.Character.Actor;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Bots;

/// <summary>Bots in the Gym, simulated headless for a few seconds of game time each.</summary>
public class BotGymTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bot_eight_metres_away_reaches_the_player_and_starts_punching(int seed)
    {
        using var gym = new BotGym(bots: 1, seed);
        var bot = gym.Bots.Single();
        float start = Vector3.Distance(BotGym.Chest(bot), BotGym.Chest(gym.Lead));
        Assert.InRange(start, 7f, 9f);
        double t0 = gym.Time;
        Assert.True(gym.RunUntil(() => Vector3.Distance(BotGym.Chest(bot), BotGym.Chest(gym.Lead)) < 2f, 10), "the bot did not come within 2 m in 10 s");
        double reached = gym.Time - t0;
        var brain = BotGym.Brain(bot);
        Assert.True(gym.RunUntil(() => brain.leftPunch || brain.rightPunch, 10 - reached), $"came within 2 m after {reached:0.0} s but threw no punch");
        Assert.Same(gym.Lead, bot.targetingProcessor!.targetActor);
    }

    [Fact]
    public void Bots_stand_on_a_ring_around_the_player_facing_it()
    {
        using var gym = new BotGym(bots: 5, seed: 4);
        Assert.Equal(5, gym.Bots.Count);
        Assert.Equal(Enumerable.Range(GymBots.FirstBotId, 5), gym.Bots.Select(b => b.ID));
        foreach (var bot in gym.Bots)
        {
            var toLead = BotGym.Chest(gym.Lead) - BotGym.Chest(bot);
            Assert.True(new Vector2(toLead.X, toLead.Z).Length() >= 4f);
            var facing = bot.bodyProcessor!.tPart[Part.Chest].Forward;
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toLead.X, 0f, toLead.Z)), facing) > 0.9f);
        }
        Assert.Equal(4, GameObject.FindGameObjectsWithTag("Throw Position").Count);
        // The idle character gives way to the bots.
        Assert.DoesNotContain(Actor.actors, a => a.ID == GymScene.IdleId);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void A_body_held_back_jumps_a_metre_behind_its_agent_and_pulls_it_back_at_two(int seed)
    {
        using var gym = new BotGym(bots: 1, seed);
        var bot = gym.Bots.Single();
        var agent = bot.bodyProcessor!.agent!;
        var brain = BotGym.Brain(bot);
        Assert.True(gym.RunUntil(() => bot.actorState == ActorState.Run, 3));
        gym.RunUntil(() => false, 1);
        float Gap() => Vector3.Distance(agent.Transform.Position, BotGym.Ball(bot));
        float widest = 0f, gapAtTakeOff = -1f, lastDelay = brain.jumpDelay;
        bool pulledBack = false;
        // The body is held where it is (its horizontal motion taken away every frame) while the agent walks on.
        gym.RunUntil(() => pulledBack, 6, () =>
        {
            foreach (var (_, body) in bot.bodyProcessor.rPart) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
            float gap = Gap();
            widest = MathF.Max(widest, gap);
            // A take-off restarts the jump cool-down.
            if (gapAtTakeOff < 0f && brain.jumpDelay > lastDelay) gapAtTakeOff = gap;
            lastDelay = brain.jumpDelay;
            pulledBack = widest > 2f && gap < 0.5f;
        });
        // Read after the frame of the take-off, which may also have launched the body.
        Assert.InRange(gapAtTakeOff, 1f, 1.5f);
        Assert.True(pulledBack, $"the agent was never pulled back (widest gap {widest:0.00} m)");
        Assert.InRange(widest, 2f, 2.3f);
    }

    [Fact]
    // Measured: 6 of seeds 1-8 (4 never let go, 5 carried to another point than the nearest).
    public void A_bot_holding_a_knocked_out_player_carries_it_to_the_nearest_throw_point_and_lets_go_there() =>
        SeedRates.AtLeast(5, SeedRates.OneToEight, CarryOnce);

    static void CarryOnce(int seed)
    {
        using var gym = new BotGym(bots: 1, seed);
        var bot = gym.Bots.Single();
        var lead = gym.Lead;
        var body = bot.bodyProcessor!;
        var held = lead.bodyProcessor!.rPart[Part.Chest];
        bool carried = false;
        Vector3 caughtAt = default, releasedAt = default;
        // Kept knocked out for the whole run; the grips are made by hand where the hands have not caught it themselves.
        void KnockedOutAndCaught()
        {
            lead.actorState = ActorState.Unconscious;
            if (carried || Vector3.Distance(BotGym.Chest(bot), BotGym.Chest(lead)) > 1.3f) return;
            if (body.leftGrabJoint == null) BotArena.Grip(bot, Part.LeftHand, held);
            if (body.rightGrabJoint == null) BotArena.Grip(bot, Part.RightHand, held);
            carried = true;
            caughtAt = BotGym.Chest(bot);
        }
        bool released = gym.RunUntil(() =>
        {
            if (!carried || body.leftGrabJoint != null || body.rightGrabJoint != null) return false;
            releasedAt = BotGym.Chest(bot);
            return true;
        }, 40, KnockedOutAndCaught);
        Assert.True(carried, "the bot never came close to the knocked-out player");
        Assert.True(released, "the bot never let go");
        var nearest = GymBots.ThrowPoints.Select(p => GymBots.ArenaCentre + p).MinBy(p => Vector3.Distance(p, caughtAt));
        var point = bot.targetingProcessor!.throwTarget!.Transform.Position;
        Assert.Equal(nearest, point);
        Assert.True(Vector3.Distance(caughtAt, point) > 5f, "caught next to the throw point: nothing was carried");
        Assert.True(Vector3.Distance(releasedAt, point) < 3f, $"let go {Vector3.Distance(releasedAt, point):0.0} m from the throw point");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Two_bots_knock_an_idle_player_out_within_a_minute(int seed)
    {
        using var gym = new BotGym(bots: 2, seed);
        Assert.True(gym.RunUntil(() => gym.Lead.actorState == ActorState.Unconscious, 60), $"the player still stands with {gym.Lead.statusProcessor!.health:0} health");
    }

    // Measured: 16 of seeds 1-24 (6 of seeds 1-8, 4 with another broad-phase margin that kept the 16 of 24: eight
    // seeds are too few for this rate). The others mostly end with two bots holding the player and none letting go.
    [Fact]
    public void Bots_knock_the_player_out_then_one_carries_it_to_the_nearest_throw_point_and_lets_go_there() =>
        SeedRates.AtLeast(12, OneToTwentyFour, KnockOutAndCarryOnce);

    static readonly int[] OneToTwentyFour = Enumerable.Range(1, 24).ToArray();

    static void KnockOutAndCarryOnce(int seed)
    {
        using var gym = new BotGym(bots: 2, seed);
        var lead = gym.Lead;
        Assert.True(gym.RunUntil(() => lead.actorState == ActorState.Unconscious, 60), "no knock-out");
        bool Holds(Actor b) => b.bodyProcessor!.leftGrabJoint?.ConnectedBody?.Transform.Root == lead.Transform
            || b.bodyProcessor.rightGrabJoint?.ConnectedBody?.Transform.Root == lead.Transform;
        var caughtAt = new Dictionary<Actor, Vector3>();
        var held = new HashSet<Actor>();
        Actor? thrower = null;
        // The bots' hands reach for whatever body part is nearest, their own kind's too, and let go of anything but the target.
        bool letGo = gym.RunUntil(() =>
        {
            foreach (var b in gym.Bots)
            {
                bool holds = Holds(b);
                if (holds && !caughtAt.ContainsKey(b)) caughtAt[b] = BotGym.Chest(b);
                if (!holds && held.Contains(b) && b.bodyProcessor!.leftGrabJoint == null && b.bodyProcessor.rightGrabJoint == null
                    && BotGym.Brain(b).liftTimer >= ControlProcessorComputer.LiftTime) thrower = b;
                if (holds) held.Add(b); else held.Remove(b);
            }
            return thrower != null;
        }, 8);
        Assert.True(letGo, $"no bot let go of the player at a throw point (held by {caughtAt.Count} bots)");
        Assert.Equal(ActorState.Unconscious, lead.actorState);
        var point = thrower!.targetingProcessor!.throwTarget!.Transform.Position;
        var from = caughtAt[thrower];
        // The targeting picks the point from where the bot stands when it chooses, a little way from where its hand first
        // closed, so points within half a metre of the nearest count as a tie.
        float nearest = GymBots.ThrowPoints.Min(p => Vector3.Distance(GymBots.ArenaCentre + p, from));
        Assert.True(Vector3.Distance(from, point) <= nearest + 0.5f, $"carried to {point}, {Vector3.Distance(from, point):0.00} m away; the nearest was {nearest:0.00} m");
        Assert.True(Vector3.Distance(from, point) > 4f, $"caught {Vector3.Distance(from, point):0.0} m from the throw point: hardly carried");
        Assert.True(Vector3.Distance(BotGym.Chest(thrower), point) < 3f, $"let go {Vector3.Distance(BotGym.Chest(thrower), point):0.0} m from the throw point");
    }
}
