using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>A punch in the Gym: the fist is cocked back, driven out as a harmful part, and tagged back at rest.</summary>
public class PunchGymTests
{
    /// <summary>Where a point lies in the chest's own frame (metres; +z ahead of the chest).</summary>
    static Vector3 InChestFrame(Transform chest, Vector3 point) => Vector3.Transform(point - chest.Position, Quaternion.Inverse(chest.Rotation));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_punch_cocks_the_fist_behind_the_chest_and_swings_it_out(int seed)
    {
        using var gym = new GymSession(seed, new ScenarioEvent(3, ScenarioEventKind.Click, "attack", Vector3.Zero));
        gym.RunTo(2.99);
        var c = gym.Lead.controlProcessor!;
        var body = gym.Lead.bodyProcessor!;
        float back = float.MaxValue, swing = 0f;
        Vector3 cocked = default;
        bool struckHarmful = false, sawPunch = false;
        Part hand = Part.LeftHand;
        for (double t = 3; t < 3.7; t += GameHarness.Frame)
        {
            gym.RunTo(t);
            if (!sawPunch && (c.leftPunch || c.rightPunch))
            {
                sawPunch = true;
                hand = c.leftPunch ? Part.LeftHand : Part.RightHand;
            }
            if (!sawPunch) continue;
            var p = InChestFrame(body.tPart[Part.Chest], body.tPart[hand].Position);
            if (p.Z < back) (back, cocked) = (p.Z, p);
            swing = MathF.Max(swing, Vector3.Distance(p, cocked));
            struckHarmful |= body.tPart[hand].GameObject.Tag == "Body (Harmful)";
        }
        Assert.True(sawPunch, "no punch started");
        Assert.True(back < -0.15f, $"fist cocked only to {back:0.00} m");
        // Straight ahead, or at the idle character beside the player when the targeting picked it.
        Assert.True(swing > 0.5f, $"fist swung {swing:0.00} m");
        Assert.True(struckHarmful);
        Assert.Equal("Body (Low Priority)", body.tPart[hand].GameObject.Tag);
        Assert.Equal(Actor.ActorState.Stand, gym.Lead.actorState);
    }
}
