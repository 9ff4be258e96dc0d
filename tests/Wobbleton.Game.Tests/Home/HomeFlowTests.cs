/*
 * Presses the two play buttons in a booted game and follows the matching overlay, the game mode
 * and the current state. Whether multiplayer is available depends on the static
 * MainMenuState.StartMatchmaking: null means no, a delegate means yes. The tests set it before the
 * frames that load home, so that the badge and the button both see it. It outlives the harness, so
 * they put the old value back in a finally block.
 */
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Home;
using Wobbleton.Game.Ui.Match;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Tests.Home;

/// <summary>The home screen inside the whole game: booted, with the platform services of the first scene.</summary>
public sealed class HomeFlowTests
{
    [Fact]
    public void Without_multiplayer_the_online_button_only_warns_and_is_marked_as_coming()
    {
        using var expected = LogExpect.Warnings("multiplayer is not available in this build");
        using var game = new GameHarness();
        var original = MainMenuState.StartMatchmaking;
        MainMenuState.StartMatchmaking = null;
        try
        {
            game.Frames(3);
            var home = UIHomeManager.mInstance!;
            Assert.True(home.multiplaySoonBadge!.ActiveInHierarchy);
            UITool.GetButton(MultiplayButton)!.Click();
            // Gives a hand-over that was started by mistake two frames to show itself before the
            // state is checked.
            game.Frames(2);
            Assert.False(home.matchingNode!.ActiveSelf);
            Assert.IsType<MainMenuState>(game.State);
            Assert.Contains(game.Log, l => l.level == LogLevel.Warning && l.message.Contains("multiplayer is not available"));
        }
        finally { MainMenuState.StartMatchmaking = original; }
    }

    [Fact]
    public void With_multiplayer_the_online_button_starts_matchmaking_behind_the_overlay()
    {
        using var game = new GameHarness();
        var original = MainMenuState.StartMatchmaking;
        int started = 0;
        MainMenuState.StartMatchmaking = _ => started++;
        try
        {
            game.Frames(3);
            var home = UIHomeManager.mInstance!;
            Assert.False(home.multiplaySoonBadge!.ActiveInHierarchy);
            UITool.GetButton(MultiplayButton)!.Click();
            // No frame has run since the click, so the delegate must be called from within it, and
            // only once.
            Assert.Equal(1, started);
            Assert.Equal(EGameMode.Multiplayer, GlobalManager.Instance.GameMode);
            Assert.True(home.matchingNode!.ActiveSelf);
            // The overlay opens without a way to cancel; that button is offered only after a wait.
            Assert.False(home.cancelmatchingNodeButton!.GameObject.ActiveSelf);
        }
        finally { MainMenuState.StartMatchmaking = original; }
    }

    [Fact]
    public void Play_shows_the_matching_overlay_until_the_course_loads()
    {
        using var game = new GameHarness();
        game.Frames(3);
        UITool.GetButton(PlayButton)!.Click();
        // The overlay has to be up as soon as the click returns, because the course follows only
        // after a delay.
        Assert.True(UIHomeManager.mInstance!.matchingNode!.ActiveSelf);
        // The real course is loaded here. The limit of 180 frames, 3 s, covers the longest delay
        // of 2 s; a timeout gives -1 and fails the check.
        Assert.True(game.RunUntil(() => game.State is BattleState, 60 * 3) > 0);
    }
}
