using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Movement;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>Jumps in the Gym, simulated headless with scripted taps of the jump button.</summary>
public class JumpGymTests
{
    static ScenarioEvent Down(double t) => new(t, ScenarioEventKind.Down, "jump", Vector3.Zero);
    static ScenarioEvent Up(double t) => new(t, ScenarioEventKind.Up, "jump", Vector3.Zero);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_jumps_lands_back_standing_and_a_second_tap_costs_stamina_again(int seed)
    {
        using var gym = new GymSession(seed, Down(3), Up(3.2));
        gym.RunTo(3);
        var status = gym.Lead.statusProcessor!;
        float standing = gym.LeadFrom(2.5).Average(s => s.a.Hips.Y);
        // Stamina the status will be left with once it has charged what was spent.
        float Left() => status.stamina - status.staminaDamage;
        float before = Left();

        gym.RunTo(6.2);
        var flight = gym.LeadFrom(3.2);
        float peak = flight.Max(s => s.a.Hips.Y);
        Assert.True(peak - standing >= 0.4f, $"hips rose {peak - standing:0.00} m");
        Assert.Contains(flight, s => s.a.State == "Stand" && s.t > 3.4);

        // A landing from that height bounces for a moment (airborne steps count as a jump); once the character has
        // stood for a fifth of a second, tap again.
        double settled = 6.2;
        for (int standingSteps = 0; standingSteps < 12 && settled < 9; settled += GameHarness.Frame)
        {
            gym.RunTo(settled);
            standingSteps = gym.Lead.actorState == Actor.ActorState.Stand ? standingSteps + 1 : 0;
        }
        double landedAt = settled;
        Assert.True(landedAt < 9, "never stood still again");

        // Right after landing: a second take-off, charged like the first.
        float beforeSecond = Left();
        ScenarioInput.Apply(gym.Lead, Down(0));
        gym.RunTo(landedAt + 0.3);
        ScenarioInput.Apply(gym.Lead, Up(0));
        float lowest = Left();
        for (double t = landedAt + 0.3; t < landedAt + 1.5; t += GameHarness.Frame)
        {
            gym.RunTo(t);
            lowest = MathF.Min(lowest, Left());
        }
        Assert.True(beforeSecond - lowest >= MovementProcessorHuman.TakeOffStaminaCost - 5f, $"second take-off cost {beforeSecond - lowest:0.0}");
        Assert.True(gym.LeadFrom(landedAt + 0.3).Max(s => s.a.Hips.Y) - standing >= 0.4f, "the second tap did not jump");
        Assert.True(before >= MovementProcessorHuman.TakeOffStaminaMinimum);
    }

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
}
