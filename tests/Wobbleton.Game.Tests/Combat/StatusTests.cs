/*
 * Checks StatusProcessor on a bare character by stepping a GameWorld in frames of 1/60 s. A test
 * writes healthDamage or staminaDamage, or calls Kill, and the next frame turns that into health,
 * stamina and an actor state, so nearly every step is followed by Frames(1). Kill arms canDie,
 * which decides whether running out of health means death or a knock-out. Durations are read from
 * the world's game clock, not from real time.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using static Wobbleton.Game.Character.Actor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>Health, knock-outs and death, frame by frame on a character without a body.</summary>
public class StatusTests
{
    sealed class Subject : IDisposable
    {
        public readonly GameWorld World = new();
        public readonly Actor Actor;
        public readonly StatusProcessor Status;

        public Subject()
        {
            // The object stays inactive until both components exist, the actor knows its status
            // and the state is Stand, so nothing runs on a half-built character. One frame is then
            // run before a test starts.
            var obj = new GameObject("Bot", active: false);
            Actor = obj.AddComponent<Actor>();
            Status = obj.AddComponent(new StatusProcessor());
            Actor.statusProcessor = Status;
            Actor.actorState = ActorState.Stand;
            obj.SetActive(true);
            Frames(1);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) World.RunFrame(1f / 60f); }
        /// <summary>
        /// Rounding keeps a product just below a whole number from losing a frame: 4.9 s is 294
        /// frames.
        /// </summary>
        public void Seconds(double s) => Frames((int)Math.Round(s * 60));
        public double Time => World.Clock.GameTime;

        /// <summary>Seconds until the state is no longer <paramref name="state"/>.</summary>
        public double Lasting(ActorState state)
        {
            double start = Time;
            // The cap of 1200 frames, 20 s, turns a state that never ends into a failed assertion
            // instead of a hang. A state that has already passed gives 0.
            for (int i = 0; i < 60 * 20 && Actor.actorState == state; i++) Frames(1);
            return Time - start;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Knock_outs_in_quick_succession_last_8_10_then_12_seconds()
    {
        using var s = new Subject();
        var lengths = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            s.Status.healthDamage = 100f;
            s.Frames(1);
            Assert.Equal(ActorState.Unconscious, s.Actor.actorState);
            lengths.Add(s.Lasting(ActorState.Unconscious));
            // Wakes falling, with everything refilled.
            Assert.Equal(ActorState.Fall, s.Actor.actorState);
            Assert.Equal((100f, 100f), (s.Status.health, s.Status.stamina));
        }
        // Each knock-out adds 2 s up to a limit of 12, which the fourth one shows. Rounding to a
        // tenth absorbs the 1/60 s frame step.
        Assert.Equal(new[] { 8.0, 10.0, 12.0, 12.0 }, lengths.Select(l => Math.Round(l, 1)));

        // Every 16 s awake takes a second off, down to 8 s.
        s.Seconds(64);
        s.Status.healthDamage = 100f;
        s.Frames(1);
        // 64 s awake takes 4 s off the last 12 and this knock-out adds its 2, giving 10.
        Assert.Equal(10.0, Math.Round(s.Lasting(ActorState.Unconscious), 1));
        // At one second per 16, 200 s would take off about 12, so this length shows the floor of
        // 8.
        s.Seconds(200);
        s.Status.healthDamage = 100f;
        s.Frames(1);
        Assert.Equal(8.0, Math.Round(s.Lasting(ActorState.Unconscious), 1));
    }

    [Fact]
    public void Damage_while_unconscious_counts_a_quarter_and_cannot_kill()
    {
        using var s = new Subject();
        // 150 more than there is to lose: health stops at 0, and the excess does not turn the
        // knock-out into a death.
        s.Status.healthDamage = 250f;
        s.Frames(1);
        Assert.Equal((ActorState.Unconscious, 0f), (s.Actor.actorState, s.Status.health));
        s.Status.healthDamage = 1000f;
        s.Frames(1);
        Assert.Equal((ActorState.Unconscious, 0f), (s.Actor.actorState, s.Status.health));

        // Regenerating again 5 s after the last damage; a hit then costs a quarter.
        s.Seconds(6);
        float before = s.Status.health;
        // 6 s is one second past the five-second pause, so about 10 health has come back.
        Assert.InRange(before, 8f, 12f);
        // A quarter of 8 is 2, so from 10 health the frame ends near 8.17.
        s.Status.healthDamage = 8f;
        s.Frames(1);
        // The frame's regeneration (10/60) still comes in before the hit is taken off.
        Assert.Equal(before + 10f / 60f - 2f, s.Status.health, 0.01f);
        Assert.Equal(ActorState.Unconscious, s.Actor.actorState);
    }

    [Fact]
    public void Health_regenerates_ten_a_second_after_five_seconds_without_damage()
    {
        using var s = new Subject();
        s.Status.healthDamage = 30f;
        s.Frames(1);
        Assert.Equal(70f, s.Status.health);
        // 4.9 s ends just inside the pause. The 1.1 s that follow bring the total to 6 s, one of
        // them regenerating: 70 + 10 = 80.
        s.Seconds(4.9);
        Assert.Equal(70f, s.Status.health);
        s.Seconds(1.1);
        Assert.InRange(s.Status.health, 78f, 81f);
        // A new hit stops it again for five seconds.
        s.Status.healthDamage = 1f;
        s.Frames(1);
        float after = s.Status.health;
        s.Seconds(4);
        Assert.Equal(after, s.Status.health);
        s.Seconds(30);
        Assert.Equal(100f, s.Status.health);
    }

    [Fact]
    public void A_kill_zone_kills_on_the_next_health_update_and_credits_the_last_toucher()
    {
        using var s = new Subject();
        var killer = new GameObject("Human").AddComponent<Actor>();
        s.Actor.ID = 4;
        s.Actor.lastContactByActorTransform = killer.Transform;
        // Kill only prepares the death; the character still stands until the frame below updates
        // its health.
        s.Status.Kill();
        Assert.Equal(ActorState.Stand, s.Actor.actorState);
        s.Frames(1);
        Assert.Equal(ActorState.Dead, s.Actor.actorState);
        Assert.Equal(0f, s.Status.health);
        Assert.Equal(4, killer.lastKillActorId);

        // A dead character ignores a second kill.
        s.Status.canDie = false;
        s.Status.Kill();
        Assert.False(s.Status.canDie);
        Assert.Equal(0f, s.Status.healthDamage);
    }

    [Fact]
    public void An_unconscious_character_with_more_than_a_quarter_of_its_health_survives_the_first_kill_update()
    {
        using var s = new Subject();
        s.Status.healthDamage = 100f;
        s.Frames(1);
        // 5 s of pause and 2.8 s at ten a second give about 28 health, just before the 8 s
        // knock-out would end. That is above the quarter, 25, that a full 100 damage costs while
        // unconscious.
        s.Seconds(7.8);
        Assert.Equal(ActorState.Unconscious, s.Actor.actorState);
        Assert.InRange(s.Status.health, 26f, 30f);
        s.Status.Kill();
        s.Frames(1);
        Assert.Equal(ActorState.Unconscious, s.Actor.actorState);
        Assert.True(s.Status.health > 0f);
        // Killable now: the next time health runs out it dies.
        s.Status.healthDamage = 40f;
        s.Frames(1);
        Assert.Equal(ActorState.Dead, s.Actor.actorState);
    }

    [Fact]
    public void A_revival_makes_running_out_of_health_a_knock_out_again()
    {
        using var s = new Subject();
        s.Status.Kill();
        // The damage from Kill stays pending and only the permission to die is withdrawn, so the
        // next frame still empties health.
        s.Status.ResetCanDie();
        s.Frames(1);
        Assert.Equal(ActorState.Unconscious, s.Actor.actorState);
    }

    [Fact]
    public void Stamina_regenerates_a_hundred_a_second_and_a_debt_stops_at_minus_ten()
    {
        using var s = new Subject();
        s.Status.stamina = 40f;
        s.Seconds(0.5);
        Assert.Equal(90f, s.Status.stamina, 0.5f);
        s.Seconds(1);
        Assert.Equal(100f, s.Status.stamina);
        s.Status.stamina = 5f;
        s.Status.staminaDamage = 100f;
        // Passing 0 keeps regeneration out of the result: 5 - 100 would be -95, and the limit
        // holds it at -10.
        s.Status.UpdateStamina(0f);
        Assert.Equal(-10f, s.Status.stamina);
        // Spending needs something to spend: at zero or below nothing more is taken.
        s.Status.staminaDamage = 100f;
        s.Status.UpdateStamina(0f);
        Assert.Equal(-10f, s.Status.stamina);
    }
}
