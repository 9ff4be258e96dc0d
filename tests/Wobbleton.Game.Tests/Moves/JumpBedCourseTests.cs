using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Level;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>The course's jump beds and the planks beside them: a bed's launch throws a body off the course, so the
/// way onto each plank stays clear of beds.</summary>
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
            foreach (var bed in beds) Assert.True(bed.Max.X + CourseScene.BedClearance <= plank.Min.X + 1e-4f, $"a bed reaches into the lane of {name}");
        }
    }

    [Fact]
    public void Walking_the_plank_lane_over_the_first_gap_is_never_launched()
    {
        using var game = new GameHarness(startScene: CourseScene.Name, seed: 1);
        Assert.True(game.RunUntil(() => Actor.leadActor != null, 120) >= 0);
        var lead = Actor.leadActor!;
        // Past the first checkpoint (whose pause would stop the clock), in the plank's lane, facing down the course.
        var hips = lead.bodyProcessor!.tPart[Part.Hips].Position;
        var offset = new Vector3(CourseScene.PlankX - hips.X, 0f, 13.5f - hips.Z);
        var moved = new HashSet<Rigidbody>();
        foreach (var (_, body) in lead.bodyProcessor.rPart)
            if (moved.Add(body)) body.Position += offset;
        game.Seconds(1);

        ScenarioInput.Apply(lead, ScenarioEvent.Stick(0, 0f, 1f));
        float highest = 0f;
        game.RunUntil(() =>
        {
            highest = MathF.Max(highest, lead.bodyProcessor.tPart[Part.Hips].Position.Y);
            return lead.bodyProcessor.tPart[Part.Hips].Position.Z > 28f || lead.actorState == Actor.ActorState.Dead;
        }, 60 * 10);
        Assert.True(highest < 2f, $"thrown up to {highest:0.0} m");
        Assert.NotEqual(Actor.ActorState.Dead, lead.actorState);
        Assert.True(lead.bodyProcessor.tPart[Part.Hips].Position.Z > 28f, "did not cross the gap on the plank");
    }
}
