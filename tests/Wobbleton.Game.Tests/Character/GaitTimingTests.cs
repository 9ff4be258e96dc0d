/*
 * Checks the walking cycle by calling RunCycleUpdate in steps of 0.02 s on a bare
 * MovementProcessorHuman, with no world or actor. StartGait must come first, as it sets the
 * starting poses. One test counts the steps in a phase, the other follows all four limbs through a
 * full cycle.
 */
using Wobbleton.Game.Character.Movement;
using Pose = Wobbleton.Game.Character.Movement.MovementProcessor.Pose;

namespace Wobbleton.Game.Tests.Character;

public class GaitTimingTests
{
    /// <summary>
    /// The counts are larger than cycleSpeed divided by the step: 0.23 / 0.02 is 11.5 but the phase
    /// takes 13 steps, and 0.18 / 0.02 is 9 but it takes 11.
    /// </summary>
    [Theory]
    [InlineData(0.23f, 13)]
    [InlineData(0.18f, 11)]
    public void A_phase_lasts_its_number_of_steps(float cycleSpeed, int steps)
    {
        var gait = new MovementProcessorHuman { cycleSpeed = cycleSpeed };
        gait.StartGait(0);
        // From a fresh phase, count steps until the poses advance, twice in a row.
        for (int phase = 0; phase < 2; phase++)
        {
            var before = gait.leftLegPose;
            int n = 0;
            // The step that changes the pose is counted too. The second round starts right at that
            // change, so it also shows that no time carries over between phases.
            do { gait.RunCycleUpdate(0.02f); n++; } while (gait.leftLegPose == before && n < 100);
            Assert.Equal(steps, n);
        }
    }

    [Fact]
    public void Limbs_advance_together_through_the_cycle_and_keep_their_offsets()
    {
        var gait = new MovementProcessorHuman { cycleSpeed = 0.18f };
        gait.StartGait(1);
        Assert.Equal((Pose.Bent, Pose.Straight, Pose.Straight, Pose.Bent),
            (gait.leftLegPose, gait.rightLegPose, gait.leftArmPose, gait.rightArmPose));
        var seen = new List<Pose>();
        // At 11 steps a phase, 44 steps are exactly four phases. The left leg changes on steps 11,
        // 22, 33 and 44, so the last step brings Bent back as the fifth entry.
        for (int i = 0; i < 11 * 4; i++)
        {
            gait.RunCycleUpdate(0.02f);
            if (seen.Count == 0 || seen[^1] != gait.leftLegPose) seen.Add(gait.leftLegPose);
            // Each arm mirrors the opposite leg; the legs stay two phases apart.
            Assert.Equal(gait.rightLegPose, gait.leftArmPose);
            Assert.Equal(gait.leftLegPose, gait.rightArmPose);
            Assert.Equal(((int)gait.leftLegPose + 2) % 4, (int)gait.rightLegPose);
        }
        Assert.Equal([Pose.Bent, Pose.Forward, Pose.Straight, Pose.Behind, Pose.Bent], seen);
    }
}
