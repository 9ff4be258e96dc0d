using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

/// <summary>The Gym has no match to time or end, so no HUD; Escape (or the pad's Start) still pauses there as in a match:
/// the quit question comes up with the controls overlay above it.</summary>
public class GymPauseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_start_opens_the_quit_question_with_the_controls_and_closes_it_again(bool pad)
    {
        using var gym = new GameHarness(startScene: GymScene.Name);
        gym.Seconds(1);
        var input = gym.World.GetSystem<InputSystem>().Scripted;
        void Tap()
        {
            if (pad)
            {
                input.PressGamepadButton(GamepadButton.Start);
                gym.Frames(1);
                input.ReleaseGamepadButton(GamepadButton.Start);
            }
            else input.TapKey(KeyCode.Escape);
            gym.Frames(2);
        }
        var question = UITool.FindOptionalUIObject(ControlsOverlay.PauseNodeName);
        var overlay = UITool.FindOptionalUIObject(ControlsOverlay.NodeName);
        Assert.NotNull(question);
        Assert.NotNull(overlay);
        Assert.False(question.ActiveInHierarchy);

        Tap();
        Assert.True(question.ActiveInHierarchy, "the quit question did not come up");
        Assert.True(overlay.ActiveSelf, "the controls overlay is not shown with it");
        Assert.Equal("Leave the Gym?", UITool.GetUIComponent<Text>(question, "Text (ExitTip)")?.Value);
        Tap();
        Assert.False(question.ActiveInHierarchy, "the second press did not close it");
        Assert.False(overlay.ActiveSelf);

        // The widgets of the match HUD the Gym leaves out are not looked for (a lookup that misses logs a warning).
        lock (gym.Log) Assert.DoesNotContain(gym.Log, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void Leave_goes_home_from_the_Gym()
    {
        using var gym = new GameHarness(startScene: GymScene.Name);
        gym.Seconds(1);
        var hud = GlobalManager.Instance.GetGameStateInfoUI()!;
        hud.buttonBack!.Click();
        Assert.True(hud.exitTipNode!.ActiveSelf);
        hud.buttonYes!.Click();
        Assert.True(gym.RunUntil(() => gym.State is MainMenuState, 60 * 5) >= 0, $"still in {gym.State}");
    }
}
