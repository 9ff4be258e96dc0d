/*
 * Runs a character through scripted input in the Gym and judges its movement from recorded
 * samples. Each test creates a GymSession with a seed and timed events, advances it with RunTo,
 * then reads the lead character's samples from a given time on with LeadFrom, so a session has to
 * run past the stretch it measures. Limits are shares, ratios or tolerances rather than exact
 * values, and two behaviours are tried over eight seeds, of which seven must succeed.
 */
using System.Numerics;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Character;

/// <summary>The character's behaviours in the Gym, simulated headless with scripted input (short runs).</summary>
public class CharacterSimulationTests
{
    /// <summary>
    /// Leaves height out, so that bobbing up and down does not count as drifting away.
    /// </summary>
    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Standing_holds_upright_in_place()
    {
        using var gym = new GymSession(seed: 1);
        gym.RunTo(8);
        // The first 2 s are left for settling, and the first sample after them is the reference
        // for head height and drift. Only the chest is judged from 0.5 s on.
        var settled = gym.LeadFrom(2);
        var first = settled[0].a;
        Assert.True(settled.Count(s => s.a.State == "Stand") >= 0.95 * settled.Count);
        Assert.All(gym.LeadFrom(0.5), s => Assert.True(s.a.ChestUp >= 0.8f, $"chest up {s.a.ChestUp} at {s.t}"));
        Assert.All(settled, s => Assert.True(s.a.Head.Y >= 0.85f * first.Head.Y, $"head at {s.a.Head.Y} at {s.t}"));
        Assert.All(settled, s => Assert.True(HorizontalDistance(s.a.Hips, first.Hips) < 0.5f));
    }

    [Fact]
    public void Stick_back_runs_towards_minus_z() =>
        // Measured: 8 of 8 run back at 1.5 m/s or more, upright.
        SeedRates.AtLeast(7, SeedRates.OneToEight, RunBackOnce);

    static void RunBackOnce(int seed)
    {
        // Away from the idle character ahead, which stands in the way of a run towards +z.
        using var gym = new GymSession(seed, ScenarioEvent.Stick(1, 0, -1));
        gym.RunTo(7);
        // Taken at 0.5 s, before the stick moves at 1 s, so it is the height when standing.
        double standingHead = gym.LeadFrom(0.5)[0].a.Head.Y;
        var running = gym.LeadFrom(1.5);
        Assert.True(running.Count(s => s.a.State == "Run") >= 0.9 * running.Count, "not running");
        Assert.DoesNotContain(running, s => s.a.State is "Fall" or "Unconscious");
        Assert.All(running, s => Assert.True(s.a.Head.Y >= 0.6 * standingHead, $"head at {s.a.Head.Y} at {s.t}"));
        var (t0, a0) = gym.LeadFrom(2.5)[0];
        var (t1, a1) = running[^1];
        // Running towards -z lowers Z, so start minus end is positive. Over the 4.5 s from 2.5 to
        // 7, the limit of 1.5 m/s means about 6.75 m.
        double speed = (a0.Hips.Z - a1.Hips.Z) / (t1 - t0);
        Assert.True(speed >= 1.5, $"ran {speed:0.00} m/s towards -z");
    }

    [Fact]
    public void Stick_sideways_turns_the_run_within_a_second_and_a_half() =>
        // Measured: 8 of 8 within 45° (0-16°).
        SeedRates.AtLeast(7, SeedRates.OneToEight, TurnOnce);

    static void TurnOnce(int seed)
    {
        // Away from the idle character ahead first, then a quarter turn.
        using var gym = new GymSession(seed, ScenarioEvent.Stick(0.5, 0, -1), ScenarioEvent.Stick(3.5, 1, 0));
        gym.RunTo(5);
        var after = gym.LeadFrom(4.7);
        var v = after[^1].a.Hips - after[0].a.Hips;
        // Angle between the path and +x, to either side: 0.5 m along x with 0.1 m along z gives
        // about 11°, while a character still running straight back gives 90°. Only the last 0.3 s
        // count, 1.2 s after the stick turns.
        float angle = MathF.Atan2(MathF.Abs(v.Z), v.X) * 180f / MathF.PI;
        Assert.True(angle < 45f, $"heading {angle:0}° off +x");
    }

    [Fact]
    public void Holding_jump_while_running_sprints_faster()
    {
        var jump = new ScenarioEvent(3.5, ScenarioEventKind.Down, "jump", Vector3.Zero);
        using var gym = new GymSession(5, ScenarioEvent.Stick(0.5, 0, 1), jump);
        gym.RunTo(3.5);
        Assert.False(gym.Lead.controlProcessor!.run);
        gym.RunTo(7);
        Assert.True(gym.Lead.controlProcessor!.run);
        double Speed(double from, double to)
        {
            var span = gym.LeadFrom(from).Where(s => s.t <= to).ToList();
            return (span[^1].a.Hips.Z - span[0].a.Hips.Z) / (span[^1].t - span[0].t);
        }
        // Both spans begin 1 s after their input, at 0.5 s and 3.5 s, which keeps the speeding up
        // out of the averages.
        double walk = Speed(1.5, 3.5), sprint = Speed(4.5, 7);
        Assert.True(sprint >= 1.2 * walk, $"sprint {sprint:0.00} m/s against walk {walk:0.00} m/s");
    }

    [Fact]
    public void A_hard_push_topples_the_character_and_it_gets_back_up()
    {
        using var gym = new GymSession(4, ScenarioEvent.Push(2, new Vector3(150, 0, 0)));
        gym.RunTo(7.5);
        var after = gym.LeadFrom(2);
        int down = after.FindIndex(s => s.a.ChestUp < 0.5f);
        Assert.True(down >= 0, "the push did not topple the character");
        // With no match, FirstOrDefault returns a default tuple whose time is 0, hence the check
        // for t > 0. The limit of 7 is the push at 2 s plus 5 s.
        var back = after.Skip(down).FirstOrDefault(s => s.a.State == "Stand" && s.a.ChestUp > 0.8f);
        Assert.True(back.t > 0 && back.t <= 7, $"not back up within 5 s (up at {back.t})");
    }
}
