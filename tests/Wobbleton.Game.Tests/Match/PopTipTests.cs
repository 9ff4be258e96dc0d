/*
 * Checks the short text tips of the match HUD by stepping frames, where 60 make a second and a
 * tip's 1.4 seconds are 84. Each test builds its own match, raises a tip through the manager or
 * directly on the tip UI, then reads the text's active flag, value, scale and height. At rest the
 * text is inactive, empty and at height 50; a showing tip grows from scale zero and rises to 150.
 */
using System.Numerics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

public class PopTipTests
{
    [Fact]
    public void A_tip_pops_up_rises_and_goes_away_after_1_4_seconds()
    {
        using var match = new MatchSession();
        var tips = match.Hud.commonUtilsUI!;
        var text = tips.textPop!;
        Assert.False(text.GameObject.ActiveSelf);

        match.Manager.PopTextTip(CommonUtilsUI.TipType.Perfect);
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal("Perfect!", text.Value);
        Assert.Equal(new Color(1f, 0f, 1f, 1f), text.Color);
        // The text is already active but still at scale zero, because no frame has run since the
        // call; the growth comes with the frames.
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);

        match.Frames(25);                               // 0.42 s: risen and full size
        Assert.Equal(150f, text.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        match.Frames(54);                               // 1.32 s: still there
        Assert.True(text.GameObject.ActiveSelf);
        match.Frames(8);                                // 1.45 s: gone and back at rest
        Assert.False(text.GameObject.ActiveSelf);
        Assert.Equal("", text.Value);
        Assert.Equal(50f, text.Transform.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void A_new_tip_replaces_the_showing_one_and_keeps_its_full_time()
    {
        using var match = new MatchSession();
        var tips = match.Hud.commonUtilsUI!;
        var text = tips.textPop!;
        tips.PopTextTip(CommonUtilsUI.TipType.Perfect);
        match.Frames(30);
        // Raised half a second into the first tip, so the text must start over from scale zero and
        // height 50 instead of going on from where it had risen.
        tips.PopTextTip(CommonUtilsUI.TipType.Survived);
        Assert.Equal("Survived!", text.Value);
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        Assert.Equal(50f, text.Transform.LocalPosition.Y, 0.01f);
        match.Frames(66);                               // 1.6 s after the first tip: the first one's reset is not run
        Assert.True(text.GameObject.ActiveSelf);
        // Makes 86 frames since the second tip, just past its own 84.
        match.Frames(20);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_delayed_tip_is_dropped_when_the_match_ends_within_the_delay()
    {
        using var match = new MatchSession();
        var shown = new List<CommonUtilsUI.TipType>();
        var heard = match.Game.World.Signals.On<TipShown>(e => shown.Add(e.Type));
        try
        {
            match.Manager.PopTextTip(CommonUtilsUI.TipType.Godlike, delay: true);
            match.Frames(6);
            match.Manager.GameState = EGameState.GameOver;
            // Now 18 frames, 0.3 s, have passed since the request, which is longer than the delay,
            // so the tip is dropped and not merely late.
            match.Frames(12);
            Assert.Empty(shown);
            Assert.False(match.Hud.commonUtilsUI!.textPop!.GameObject.ActiveSelf);

            match.Manager.GameState = EGameState.InGame;
            match.Manager.PopTextTip(CommonUtilsUI.TipType.Godlike, delay: true);
            // Silent after 11 frames and shown after 13 puts the delay at about 0.2 s.
            match.Frames(11);
            Assert.Empty(shown);
            match.Frames(2);
            Assert.Equal([CommonUtilsUI.TipType.Godlike], shown);
            Assert.Equal("Godlike!", match.Hud.commonUtilsUI.textPop.Value);
        }
        finally { heard.Dispose(); }
    }

    [Fact]
    public void A_tip_raised_in_a_pause_waits_for_the_game()
    {
        using var match = new MatchSession();
        var text = match.Hud.commonUtilsUI!.textPop!;
        Engine.Timing.Time.TimeScale = 0f;
        match.Manager.PopTextTip(CommonUtilsUI.TipType.Great);
        // More than two tip lifetimes of frames, yet the scale stays zero: the tip runs on scaled
        // time.
        match.Frames(200);
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        Engine.Timing.Time.TimeScale = 1f;
        match.Frames(90);
        Assert.False(text.GameObject.ActiveSelf);
    }
}
