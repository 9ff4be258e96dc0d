/*
 * Plays the start of the course from a JSON script: ScenarioInput applies the script before each
 * world frame and ScenarioReport collects events after it. The end state then shows one paid
 * checkpoint, a pause that was lifted and a clock that ran on. A second test has the parser refuse
 * a button event whose name is empty or a number.
 */
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Profile;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Match;

public class CheckpointScenarioTests
{
    [Fact]
    public void Running_into_the_first_checkpoint_pauses_pays_200_coins_and_a_scripted_button_carries_on()
    {
        using var game = new GameHarness(startScene: CourseScene.Name, seed: 2);
        // The stick is let go after the checkpoint, before the gap behind it (a kill zone) could end the run.
        var script = ScenarioScript.Parse("""[{"t": 0.5, "stick": [0, 1]}, {"t": 1, "button": "Button(CloseAdsTip)"}, {"t": 6.5, "stick": [0, 0]}]""");
        var input = new ScenarioInput(script);
        var report = new ScenarioReport(Path.Combine(Path.GetTempPath(), "unused-checkpoint-report.json"));
        int coins = MGUserDataController.GetCoins();
        bool paused = false;
        // Counting 720 frames instead of watching the game clock ends the loop even if the game
        // stays paused.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            input.BeforeFrame(game.World);
            game.World.RunFrame(GameHarness.Frame);
            report.AfterFrame(game.World);
            // The pause is over by the last frame, so it has to be caught while it lasts.
            paused |= Time.TimeScale == 0f;
        }
        var checkpoint = Assert.Single(report.Events, e => e.Type == "checkpoint");
        Assert.Equal(1, checkpoint.Number);
        Assert.True(paused, "the checkpoint did not pause the game");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.World.Clock.GameTime > checkpoint.Time + 1, "the game did not carry on after the button");
        Assert.Equal(coins + 200, MGUserDataController.GetCoins());
    }

    [Theory]
    [InlineData("""[{"t": 1, "button": ""}]""")]
    [InlineData("""[{"t": 1, "button": 3}]""")]
    public void A_button_event_needs_a_name(string json)
        => Assert.Throws<ScenarioFormatException>(() => ScenarioScript.Parse(json));
}
