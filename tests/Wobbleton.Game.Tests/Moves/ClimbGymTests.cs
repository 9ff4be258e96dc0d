using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>
/// Jumping at the Gym's 1.5 m ledge with grab on, driven the way a player would: run up to it, stop, and once the
/// feet are steady jump towards it and switch grab on. The jump flies well over the ledge, so the hands catch its
/// edge on the way down.
/// </summary>
public class ClimbGymTests
{
    static ScenarioEvent Press(string control, ScenarioEventKind kind) => new(0, kind, control, Vector3.Zero);

    /// <summary>Chest x (world metres) at which the run-up stops: about half a metre short of the ledge's face, so the
    /// body comes down beside it with the hands over its edge.</summary>
    const float StopX = 3f;

    /// <summary>How one approach went: whether the hands caught the ledge, for how long they held it (seconds, up to
    /// 2), how much of that was spent in Climb, and how far jump held then raised the chest (metres).</summary>
    readonly record struct Approach(int Seed, bool Caught, double Held, double Climbing, float Pulled, bool TookOff = true)
    {
        public bool Hung => Held >= 2 && Climbing >= 1.5;
        public override string ToString() => TookOff
            ? $"seed {Seed}: caught {Caught}, held {Held:0.00} s, Climb {Climbing:0.00} s, pulled up {Pulled:0.00} m"
            : $"seed {Seed}: the jump did not take off";
    }

    // The flight is chaotic (the jump clears the ledge by two metres): of seeds 1 to 14, 13 approaches caught the ledge,
    // 10 held it for 2 s and 6 spent 1.5 s of that in Climb and then pulled up; the others stood on the floor with the
    // hands on the edge, or tore the grip loose. With the camera that keeps its heading while framing the idle
    // character, seeds 1 to 12 gave 11 take-offs, 9 catches and 6 full climbs. So the test asks for most take-offs,
    // most catches and some full climbs of twelve.
    [Fact]
    public void Jumping_at_the_ledge_with_grab_on_catches_it_hangs_and_jump_held_pulls_up()
    {
        var approaches = Enumerable.Range(1, 12).Select(Run).ToList();
        string all = string.Join("; ", approaches);
        // A jump pressed on a body still bobbing after the stop can find no floor under it; that is rare.
        Assert.True(approaches.Count(a => a.TookOff) >= 11, all);
        Assert.True(approaches.Count(a => a.Caught) >= 9, all);
        Assert.True(approaches.Count(a => a.Hung && a.Pulled >= 0.15f) >= 3, all);
    }

    static Approach Run(int seed)
    {
        using var gym = new GymSession(seed);
        double t = 1;
        gym.RunTo(t);
        var lead = gym.Lead;
        var body = lead.bodyProcessor!;
        var control = lead.controlProcessor!;
        var status = lead.statusProcessor!;
        void Step() => gym.RunTo(t += GameHarness.Frame);
        void Apply(ScenarioEvent e) => ScenarioInput.Apply(lead, e);

        Apply(ScenarioEvent.Stick(0, 1f, 0f));
        while (body.tPart[Part.Chest].Position.X < StopX && t < 4) Step();
        Apply(ScenarioEvent.Stick(0, 0f, 0f));
        // A body that has just stopped bobs on its feet; a jump let go while the ground check has lost the floor is no jump.
        for (int steady = 0; steady < 15; Step())
        {
            Assert.True(t < 8, $"seed {seed}: never stood steadily in front of the ledge");
            steady = lead.actorState == Actor.ActorState.Stand && control.onGround ? steady + 1 : 0;
        }

        Apply(ScenarioEvent.Stick(0, 1f, 0f));
        Apply(Press("jump", ScenarioEventKind.Down));
        for (int i = 0; i < 6; i++) Step();
        float stamina = status.stamina;
        Apply(Press("jump", ScenarioEventKind.Up));
        Apply(Press("grab", ScenarioEventKind.Click));
        Apply(ScenarioEvent.Stick(0, 0f, 0f));
        double tookOff = t;
        Step();
        if (status.stamina - status.staminaDamage > stamina - 40f) return new Approach(seed, false, 0, 0, 0, TookOff: false);

        while (!HoldsLedge(body))
        {
            if (t > tookOff + 3) return new Approach(seed, false, 0, 0, 0);
            Step();
        }

        // Hanging: the grip holds for two seconds, spent (nearly) all in Climb.
        double caught = t, climbing = 0;
        while (t < caught + 2)
        {
            Step();
            if (!HoldsLedge(body)) return new Approach(seed, true, t - caught, climbing, 0);
            if (lead.actorState == Actor.ActorState.Climb) climbing += GameHarness.Frame;
        }

        // Jump held while hanging pulls the chest up.
        float hanging = body.tPart[Part.Chest].Position.Y;
        Apply(Press("jump", ScenarioEventKind.Down));
        float highest = hanging;
        for (double until = t + 1.5; t < until; Step()) highest = MathF.Max(highest, body.tPart[Part.Chest].Position.Y);
        return new Approach(seed, true, 2, climbing, highest - hanging);
    }

    /// <summary>A hand grips the ledge: a grab joint on static scenery with the hand at the ledge's box (world).</summary>
    static bool HoldsLedge(BodyProcessor body)
    {
        var margin = new Vector3(0.15f);
        var min = GymScene.LedgeCenter - GymScene.LedgeSize / 2f - margin;
        var max = GymScene.LedgeCenter + GymScene.LedgeSize / 2f + margin;
        bool AtLedge(Part hand)
        {
            var p = body.tPart[hand].Position;
            return p.X >= min.X && p.X <= max.X && p.Y >= min.Y + 0.3f && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
        }
        return (body.leftGrabJoint != null && body.leftGrabRigidbody == null && AtLedge(Part.LeftHand))
            || (body.rightGrabJoint != null && body.rightGrabRigidbody == null && AtLedge(Part.RightHand));
    }
}
