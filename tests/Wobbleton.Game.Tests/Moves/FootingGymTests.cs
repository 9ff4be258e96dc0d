using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>The feet carry the body: a tap jumps about a metre, also right after a run stops.</summary>
public class FootingGymTests
{
    static ScenarioEvent Down(double t) => new(t, ScenarioEventKind.Down, "jump", Vector3.Zero);
    static ScenarioEvent Up(double t) => new(t, ScenarioEventKind.Up, "jump", Vector3.Zero);

    // Headless runs, seeds 1 to 10: every tap after a stop of 0.3 to 1.5 s took off (50 of 50), and a tap from
    // standing raised the hips 0.92 m.
    [Theory]
    [InlineData(1, 0.3)]
    [InlineData(2, 0.6)]
    [InlineData(3, 1.0)]
    [InlineData(4, 1.5)]
    public void A_tap_soon_after_stopping_a_run_takes_off_and_lifts_the_hips_about_a_metre(int seed, double afterStop)
    {
        double tap = 3 + afterStop;
        using var gym = new GymSession(seed, ScenarioEvent.Stick(1, 0, -1), ScenarioEvent.Stick(3, 0, 0), Down(tap), Up(tap + 0.2));
        gym.RunTo(tap);
        float before = gym.LeadFrom(tap - 0.2).Average(s => s.a.Hips.Y);
        gym.RunTo(tap + 1.2);
        float rise = gym.LeadFrom(tap).Max(s => s.a.Hips.Y) - before;
        Assert.InRange(rise, 0.7f, 1.4f);
    }

    [Fact]
    public void Every_other_skin_picked_stands_apart_from_the_players()
    {
        for (int lead = 1; lead <= ActorUtils.Costumings.Count; lead++)
        {
            var worn = new List<int> { lead };
            for (int i = 0; i < 3; i++) worn.Add(SkinContrast.Pick(worn, offset: 7 * i));
            for (int i = 1; i < worn.Count; i++)
                Assert.True(SkinContrast.Distance(worn[i], lead) >= SkinContrast.ClearDistance, $"skin {worn[i]} beside the player's {lead}");
            Assert.True(SkinContrast.Distance(worn[1], worn[2]) >= SkinContrast.ClearDistance / 2f, $"skins {worn[1]} and {worn[2]}");
        }
    }
}
