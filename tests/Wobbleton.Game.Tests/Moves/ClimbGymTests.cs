using System.Numerics;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>
/// Jumping at the Gym's 1.5 m ledge the way a player would: run up to it, tap jump a couple of metres short, switch
/// grab on in the air, then hold jump to pull up.
/// </summary>
public class ClimbGymTests
{
    static ScenarioEvent Press(string control, ScenarioEventKind kind) => new(0, kind, control, Vector3.Zero);

    /// <summary>Chest x (world metres) at which the runner taps jump: 1.2 m short of the ledge's face.</summary>
    const float TakeOffX = 2.3f;

    /// <summary>How one approach went: whether a hand caught the ledge's edge and how high the chest rose above the
    /// ledge's top (metres) within 5 s of holding jump.</summary>
    readonly record struct Approach(int Seed, bool Caught, float AboveTop)
    {
        public override string ToString() => $"seed {Seed}: caught {Caught}, chest {AboveTop:0.00} m above the top";
    }

    // Twelve approaches: every one caught the edge and pulled the chest about half a metre over the top (0.39 to
    // 0.69 m); the pull-up does not yet carry the body onto the ledge.
    [Fact]
    public void Jumping_at_the_ledge_with_grab_on_catches_its_edge_and_jump_held_pulls_the_chest_over_it()
    {
        var approaches = Enumerable.Range(1, 12).Select(Run).ToList();
        string all = string.Join("; ", approaches);
        Assert.True(approaches.Count(a => a.Caught) >= 9, all);
        Assert.True(approaches.Count(a => a.Caught && a.AboveTop >= 0.3f) >= 9, all);
    }

    static Approach Run(int seed)
    {
        using var gym = new GymSession(seed);
        double t = 1;
        gym.RunTo(t);
        var lead = gym.Lead;
        var body = lead.bodyProcessor!;
        void Step() => gym.RunTo(t += GameHarness.Frame);
        void Apply(ScenarioEvent e) => ScenarioInput.Apply(lead, e);

        Apply(ScenarioEvent.Stick(0, 1f, 0f));
        while (body.tPart[Part.Chest].Position.X < TakeOffX && t < 5) Step();
        Apply(Press("jump", ScenarioEventKind.Down));
        Step();
        Step();
        Apply(Press("jump", ScenarioEventKind.Up));
        Apply(Press("grab", ScenarioEventKind.Click));
        for (int i = 0; i < 10; i++) Step();
        Apply(Press("jump", ScenarioEventKind.Down));

        float top = GymScene.LedgeCenter.Y + GymScene.LedgeSize.Y / 2f;
        bool caught = false;
        float highest = float.NegativeInfinity;
        for (double until = t + 5; t < until; Step())
        {
            caught |= HoldsLedge(body);
            highest = MathF.Max(highest, body.tPart[Part.Chest].Position.Y);
        }
        return new Approach(seed, caught, highest - top);
    }

    /// <summary>A hand grips the ledge: a grab joint on static scenery with the hand at the ledge's box (world).</summary>
    static bool HoldsLedge(Wobbleton.Game.Character.BodyProcessor body)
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
