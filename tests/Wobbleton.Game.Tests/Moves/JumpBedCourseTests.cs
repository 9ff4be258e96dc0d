/*
 * Checks in the running course scene that a jump bed carries a runner over the first gap and that
 * the plank lane beside it does not. The layout test only compares collider bounds along x. The
 * two crossing tests have PlaceLead wait for the static leadActor and shift its body, then push
 * the stick towards +z and judge the run by the hips' height and position.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Level;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>The course's jump beds and the planks beside them: two ways over each gap, a bed's launch or a walk along
/// the plank, whose lane stays clear of beds.</summary>
public class JumpBedCourseTests
{
    [Fact]
    public void Every_plank_lane_is_clear_of_the_jump_beds()
    {
        using var game = new GameHarness(startScene: CourseScene.Name, seed: 1);
        Assert.True(game.RunUntil(() => GameObject.Find("Plank (Gap 2)") != null, 120) >= 0);
        var beds = GameObject.FindObjectsOfType<JumpBedLogic>().Select(b => b.GameObject.GetComponent<BoxCollider>()!.Bounds).ToList();
        Assert.Equal(2, beds.Count);
        foreach (var name in new[] { "Plank (Gap 1)", "Plank (Gap 2)" })
        {
            var plank = GameObject.Find(name)!.GetComponent<BoxCollider>()!.Bounds;
            // Only the bed's high-x edge is compared with the plank's low-x edge, so this holds
            // only for planks on the +x side of the beds; 1e-4 absorbs float rounding.
            foreach (var bed in beds) Assert.True(bed.Max.X + CourseScene.BedClearance <= plank.Min.X + 1e-4f, $"a bed reaches into the lane of {name}");
        }
    }

    /// <summary>The lead, past the first checkpoint (whose pause would stop the clock) at <paramref name="x"/>, facing
    /// down the course, one second later.</summary>
    static Actor PlaceLead(GameHarness game, float x)
    {
        Assert.True(game.RunUntil(() => Actor.leadActor != null, 120) >= 0);
        var lead = Actor.leadActor!;
        var hips = lead.bodyProcessor!.tPart[Part.Hips].Position;
        // Measured from the hips, with y left at 0 to keep the body's height: hips at (0.5, 1, 2)
        // and x = 0 give a shift of (-0.5, 0, 11.5).
        var offset = new Vector3(x - hips.X, 0f, 13.5f - hips.Z);
        BodyCarry.Carry(lead, offset);
        game.Seconds(1);
        return lead;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Running_onto_the_first_bed_throws_the_runner_across_the_gap(int seed)
    {
        using var game = new GameHarness(startScene: CourseScene.Name, seed: seed);
        var lead = PlaceLead(game, x: 0f);
        ScenarioInput.Apply(lead, ScenarioEvent.Stick(0, 0f, 1f));
        var hips = lead.bodyProcessor!.tPart[Part.Hips];
        float highest = 0f;
        // Until the body is down again past the bed's deck, or dead.
        game.RunUntil(() =>
        {
            // The peak must pass 3 m before a low hip height counts as landing; otherwise hips
            // below 1.5 m before the launch would end the run at once.
            highest = MathF.Max(highest, hips.Position.Y);
            return (highest > 3f && hips.Position.Y < 1.5f) || lead.actorState == Actor.ActorState.Dead;
        }, 60 * 10);
        Assert.NotEqual(Actor.ActorState.Dead, lead.actorState);
        Assert.InRange(highest, 6f, 30f);
        Assert.True(hips.Position.Z > 27f, $"came down at z = {hips.Position.Z:0.0}, short of the far deck at 26");
    }

    [Fact]
    public void Walking_the_plank_lane_over_the_first_gap_is_never_launched()
    {
        using var game = new GameHarness(startScene: CourseScene.Name, seed: 1);
        var lead = PlaceLead(game, CourseScene.PlankX);

        ScenarioInput.Apply(lead, ScenarioEvent.Stick(0, 0f, 1f));
        var hips = lead.bodyProcessor!.tPart[Part.Hips];
        float highest = 0f;
        // The result is not asserted: a walker that gets stuck runs out the limit and fails the
        // final z check instead.
        game.RunUntil(() =>
        {
            // Keeping the peak exposes a launch even when the body has come down again before z =
            // 28.
            highest = MathF.Max(highest, hips.Position.Y);
            return hips.Position.Z > 28f || lead.actorState == Actor.ActorState.Dead;
        }, 60 * 10);
        Assert.True(highest < 2f, $"thrown up to {highest:0.0} m");
        Assert.NotEqual(Actor.ActorState.Dead, lead.actorState);
        Assert.True(hips.Position.Z > 28f, "did not cross the gap on the plank");
    }
}
