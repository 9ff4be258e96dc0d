/*
 * Plays whole fights in the Gym and checks damage, knock-out, recovery and death as they unfold
 * over time. Each test owns a GymSession, advances it one frame at a time and notes the game time
 * at which a state first appears, with -1 meaning not yet. Characters are found through the static
 * Actor lists, so they can be read only while a session is alive.
 */
using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;
using Xunit.Abstractions;
using static Wobbleton.Game.Character.Actor;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>Hits, knock-outs and the kill zone in the Gym, simulated headless.</summary>
public class CombatSimulationTests(ITestOutputHelper output)
{
    static Actor Idle => Actor.actors.First(a => a.ID == GymScene.IdleId);

    /// <summary>
    /// Runs to an absolute time and does not advance the caller's clock; each loop adds the same
    /// 1/60 s to now itself.
    /// </summary>
    static void Frame(GymSession gym, double now) => gym.RunTo(now + 1.0 / 60.0);

    [Fact]
    public void Fists_at_6_m_s_deal_about_10_and_ten_of_them_knock_the_idle_character_out_until_it_stands_again()
    {
        using var gym = new GymSession(seed: 11);
        gym.RunTo(1.5);
        var idle = Idle;
        var status = idle.statusProcessor!;
        var chest = idle.bodyProcessor!.tPart[Part.Chest];
        var fist = new Fist();
        var hits = new List<float>();
        double now = 1.5, down = -1;
        while (down < 0 && now < 30)
        {
            // From the front (the idle character faces −z), at chest height, every 0.6 s.
            fist.Throw(chest.Position, chest.Position - new Vector3(0f, 0f, 1f), 6f);
            // Damage from fists adds up under this key, so one throw's damage is the total
            // afterwards minus this reading. Before the first hit the key is absent and counts as
            // 0.
            int hate = idle.hateDamages.GetValueOrDefault("Human Fist");
            for (double end = now + 0.6; now < end && down < 0; now += 1.0 / 60.0)
            {
                Frame(gym, now);
                if (idle.actorState == ActorState.Unconscious) down = idle.World.Clock.GameTime;
            }
            hits.Add(idle.hateDamages.GetValueOrDefault("Human Fist") - hate);
        }
        Assert.True(down > 0, "never knocked out");
        // A throw that missed was recorded as 0 and is dropped, so misses do not pull the average
        // down.
        var landed = hits.Where(h => h > 0).ToList();
        Assert.All(landed, h => Assert.InRange(h, 5f, 15f));
        output.WriteLine($"hits {string.Join(" ", hits)}; knocked out at {down:0.00} s");
        Assert.InRange(landed.Average(), 8.5, 11.5);

        // Down for the first knock-out's 8 s, with the stars over its head, lying low.
        gym.RunTo(down + 3);
        Assert.Equal(ActorState.Unconscious, idle.actorState);
        Assert.True(idle.effectProcessor!.stunnedCirclingStars!.ActiveInHierarchy);
        Assert.True(chest.Position.Y < 0.8f, $"chest at {chest.Position.Y}");
        double woke = -1;
        for (now = down + 3; now < down + 10 && woke < 0; now += 1.0 / 60.0)
        {
            Frame(gym, now);
            if (idle.actorState != ActorState.Unconscious) woke = idle.World.Clock.GameTime;
        }
        output.WriteLine($"woke after {woke - down:0.000} s in {idle.actorState}");
        // The margin of 0.05 s is three frames either side of 8 s.
        Assert.InRange(woke - down, 7.95, 8.05);
        Assert.Equal(100f, status.health);
        // The stars are checked one frame after waking, not in the frame where the state changes.
        Frame(gym, now);
        Assert.False(idle.effectProcessor.stunnedCirclingStars.ActiveInHierarchy);
        double stood = -1;
        for (; now < woke + 5 && stood < 0; now += 1.0 / 60.0)
        {
            Frame(gym, now);
            // The state alone is not enough, as it may say Stand while the body is still rising.
            // An up vector above 0.8 means the chest leans less than about 37 degrees.
            if (idle.actorState == ActorState.Stand && chest.Up.Y > 0.8f) stood = idle.World.Clock.GameTime;
        }
        output.WriteLine($"standing upright {stood - woke:0.00} s after waking");
        Assert.True(stood > 0, $"not up again: {idle.actorState}, chest up {chest.Up.Y}");
    }

    [Fact]
    public void Running_into_the_kill_zone_kills_on_the_next_health_update()
    {
        // No later event centres the stick, so the character keeps running until it reaches the
        // zone.
        using var gym = new GymSession(seed: 12, ScenarioEvent.Stick(1, -1, 0));
        gym.RunTo(0.5);
        var lead = gym.Lead;
        double killedAt = -1, deadAt = -1;
        for (double now = 0.5; now < 12 && deadAt < 0; now += 1.0 / 60.0)
        {
            Frame(gym, now);
            // Both flags are sampled after the same frame, so a death in the frame that set canDie
            // gives two equal times. A lag of one frame, about 0.017 s, would fail the
            // three-decimal comparison below.
            if (killedAt < 0 && lead.statusProcessor!.canDie) killedAt = lead.World.Clock.GameTime;
            if (lead.actorState == ActorState.Dead) deadAt = lead.World.Clock.GameTime;
        }
        Assert.True(killedAt > 0, "the character never reached the kill zone");
        // The zone's call marks it killable inside a physics step; the health update of that same frame kills it.
        Assert.Equal(killedAt, deadAt, 3);
        Assert.Equal(0f, lead.statusProcessor!.health);
        // Confirms where it died: the hips are within 2 m of the zone's centre along x.
        Assert.InRange(lead.bodyProcessor!.tPart[Part.Hips].Position.X, GymScene.KillZoneCenter.X - 2f, GymScene.KillZoneCenter.X + 2f);
    }
}
