/*
 * Loads the course scene with a fixed seed, moves the lead to the end point and checks that the
 * finish travels from the lead through the HUD to the results signal and the stored pass time.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

/// <summary>The single-player course played headless as a match.</summary>
public class CourseMatchTests
{
    [Fact]
    public void Carrying_the_lead_through_the_end_point_shows_rank_1_and_stores_the_time()
    {
        using var game = new GameHarness(startScene: CourseScene.Name, seed: 2);
        var ranks = new List<int>();
        using var resultsHeard = game.World.Signals.On<ResultsShown>(e => ranks.Add(e.Rank));
        {
            // The match is under way as soon as the lead exists; only then does the HUD hear of the finish.
            game.Seconds(1);
            var lead = Actor.leadActor!;
            Assert.Equal(EGameState.InGame, GlobalManager.Instance.GameState);
            var endPoint = GameObject.Find("EndPoint")!.Transform.Position;
            var hips = lead.bodyProcessor!.tPart[BodyProcessor.Part.Hips].Position;
            // The shift is measured from the hips, so they land on the end point in x and z and
            // 0.2 below it in y.
            BodyCarry.Carry(lead, new Vector3(endPoint.X - hips.X, endPoint.Y - 0.2f - hips.Y, endPoint.Z - hips.Z));
            // RunUntil gives a negative number when the limit runs out, here 120 frames or 2 s of
            // game time.
            int frames = game.RunUntil(() => ranks.Count > 0, 60 * 2);
            Assert.True(frames >= 0, "no results after reaching the end point");
            Assert.Equal([1], ranks);
            Assert.True(lead.isPassLevel);
            Assert.Equal(EGameState.GameOver, GlobalManager.Instance.GameState);
            Assert.True(MGUserDataController.GetPassTime() > 0f);
        }
    }
}
