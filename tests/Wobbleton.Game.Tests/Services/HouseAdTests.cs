/*
 * Runs AdsController together with the real HouseAdProvider and checks the ad overlay it puts on
 * screen: countdown, early closing, skipping and draw order. The constructor waits until both
 * kinds of ad are loaded, so each test can show one at once. Rewards arrive through EventCenter
 * and are collected in a list. Since provider callbacks need real time as well as frames, outcomes
 * are awaited with RunUntil, and fixed frame counts serve for the countdowns.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Tests.Services;

public sealed class HouseAdTests : IDisposable
{
    const float Frame = 0.1f;
    readonly GameWorld world = new();
    readonly List<ADSType> rewards = new();
    readonly AdsController controller;

    public HouseAdTests()
    {
        AdsController.mInstance = null;
        AdsController.ProviderFactory = () => new HouseAdProvider();
        // The table is cleared before the listener is added; the other way round the rewards would
        // go unheard.
        EventCenter.mEventTable.Clear();
        EventCenter.AddListener<ADSType>(EGameEvent.eGameEvent_RewardVideoSuccess, rewards.Add);
        controller = new GameObject("Ads").AddComponent<AdsController>();
        Assert.True(RunUntil(() => controller.Provider!.IsRewardedVideoAvailable && controller.Provider.IsInterstitialReady));
    }

    public void Dispose()
    {
        world.Dispose();
        AdsController.mInstance = null;
        EventCenter.mEventTable.Clear();
        Engine.Diagnostics.Log.Enabled = true;
    }

    /// <summary>Runs frames (giving the provider's worker callbacks time to arrive) until the condition holds: at least
    /// 30 s of frames, and on a busy machine as long as 10 s of wall time.</summary>
    bool RunUntil(Func<bool> condition)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 300 || wall.Elapsed.TotalSeconds < 10; i++)
        {
            if (condition()) return true;
            // Frames advance game time only; the short sleep gives the worker callbacks real time
            // to arrive.
            Thread.Sleep(1);
            world.RunFrame(Frame);
        }
        // Looks once more, as the last frame may have brought the change.
        return condition();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) world.RunFrame(Frame); }

    /// <summary>
    /// Searched anew at each use, so it turns null once the overlay has gone.
    /// </summary>
    static HouseAdOverlay? Overlay => GameObject.FindObjectOfType<HouseAdOverlay>();

    [Fact]
    public void A_rewarded_video_counts_down_then_pays_and_is_reloaded()
    {
        // Game time stands still, so the countdown passes only if it does not depend on the time
        // scale.
        world.Clock.TimeScale = 0f;
        controller.ShowRewardedVideo(ADSType.Home);
        Assert.NotNull(Overlay);
        // Showing the video uses it up at once, which is why the test later waits for a reload.
        Assert.False(controller.Provider!.IsRewardedVideoAvailable);
        // Stops five frames, or 0.5 s, short of the end, where no reward may have been paid yet.
        Frames((int)(HouseAdOverlay.RewardSeconds / Frame) - 5);
        Assert.Empty(rewards);
        Assert.NotNull(Overlay);

        Assert.True(RunUntil(() => rewards.Count == 1));
        Assert.Equal([ADSType.Home], rewards);
        Assert.True(RunUntil(() => Overlay == null && controller.Provider.IsRewardedVideoAvailable));
    }

    [Fact]
    public void Closing_the_video_early_forfeits_the_reward()
    {
        controller.ShowRewardedVideo(ADSType.InGame);
        Frames(10);
        Assert.True(Overlay!.CloseButton!.Click());
        Assert.True(RunUntil(() => Overlay == null && controller.Provider!.IsRewardedVideoAvailable));
        // Another 6 s of frames give a reward that comes late the chance to show up and fail the
        // test.
        Frames(60);
        Assert.Empty(rewards);
    }

    [Fact]
    public void An_interstitial_can_be_skipped_after_three_seconds()
    {
        controller.ShowInterstisial(100);
        var overlay = Overlay!;
        Assert.Equal(HouseAdOverlay.Kind.Interstitial, overlay.AdKind);
        Frames(5);
        // After 0.5 s the click is refused, which Click reports as false.
        Assert.False(overlay.CloseButton!.Click());
        // The cast may lose a frame to rounding; the five frames already run make up for it.
        Frames((int)(HouseAdOverlay.SkipAfterSeconds / Frame));
        Assert.True(overlay.CloseButton.Click());
        Assert.True(RunUntil(() => Overlay == null && controller.Provider!.IsInterstitialReady));
        Assert.Empty(rewards);
    }

    [Fact]
    public void The_overlay_covers_every_other_canvas()
    {
        var game = UIBuilder.CreateCanvas("Game");
        controller.ShowRewardedVideo(ADSType.None);
        world.RunFrame(Frame);
        var order = world.GetSystem<UISystem>().CanvasesInDrawOrder();
        Assert.Equal(HouseAdOverlay.ObjectName, order[^1].Name);
        // Makes sure that the game canvas took part in the ordering, as being last means little in
        // a list without it.
        Assert.Contains(game, order);
    }
}
