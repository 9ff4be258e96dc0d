/*
 * Covers the home screen's rewards, its video offer and its waiting overlay, using the real scene
 * from HomeFixture. Rewards are injected by broadcasting the reward event: home opens a tip, and
 * the coins are paid when that tip is closed. The event table and the AdsController statics are
 * shared by the whole process, so tests that touch them must leave them as later tests expect.
 * Timed behaviour is measured in frames, 60 to the second.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Services;
using Wobbleton.Game.Ui.Home;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Tests.Home;

public sealed class HomeRewardTests : IDisposable
{
    readonly HomeFixture home = new(() => MGUserDataController.SetAcceptGDPRStatus(true));

    public void Dispose() => home.Dispose();

    static void Reward(ADSType placement) => EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, placement);

    [Fact]
    public void Two_home_rewards_before_a_close_pay_once_and_every_close_pays_200()
    {
        Reward(ADSType.Home);
        // The second reward arrives while the tip is still open and adds nothing: the balance
        // stays at 0 now and becomes 200, not 400, on closing.
        Reward(ADSType.Home);
        Assert.True(home.Shown(RewardTipNode));
        Assert.Equal(0, MGUserDataController.GetCoins());

        home.Click(CloseRewardTipButton);
        Assert.False(home.Shown(RewardTipNode));
        Assert.Equal(200, MGUserDataController.GetCoins());
        Assert.Equal("200", home.TextOf(CoinText));
        // Calls the button directly because home.Click would fail the test on a refused click, and
        // a refusal is what is wanted: the hidden button must not pay again.
        Assert.False(home.Object(CloseRewardTipButton).GetComponent<Engine.UI.Button>()!.Click());
        Assert.Equal(200, MGUserDataController.GetCoins());

        Reward(ADSType.Home);
        home.Click(CloseRewardTipButton);
        Assert.Equal(400, MGUserDataController.GetCoins());
        Assert.Equal("400", home.TextOf(CoinText));
    }

    [Theory]
    [InlineData(ADSType.InGame)]
    [InlineData(ADSType.None)]
    public void A_reward_for_another_placement_changes_nothing_at_home(ADSType placement)
    {
        // The event reaches home whatever its placement, so home itself has to filter on it.
        Reward(placement);
        home.Frames(2);
        Assert.False(home.Shown(RewardTipNode));
        Assert.Equal(0, MGUserDataController.GetCoins());
        Assert.Equal("0", home.TextOf(CoinText));
    }

    [Fact]
    public void The_home_screen_stops_listening_when_it_is_destroyed()
    {
        GameObject.DestroyImmediate(home.Home.GameObject);
        Assert.Null(UIHomeManager.mInstance);
        // The event's whole entry must be gone from the table, not merely emptied.
        Assert.False(EventCenter.mEventTable.ContainsKey(EGameEvent.eGameEvent_RewardVideoSuccess));
        // There is no assertion after this: broadcasting without a listener must simply not throw.
        Reward(ADSType.Home);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Watch_closes_the_offer_only_when_a_video_can_be_shown_and_always_asks_for_one(bool available)
    {
        var provider = new FakeAdProvider { IsRewardedVideoAvailable = available };
        AdsController.mInstance = null;
        // Set before the component is added, so that the controller finds the fake provider from
        // its first moment.
        AdsController.ProviderFactory = () => provider;
        try
        {
            var ads = new GameObject("Ads").AddComponent<AdsController>();
            home.Click(RewardVideoButton);
            Assert.True(home.Shown(AdsTipNode));
            home.Click(WatchButton);
            // With a video the offer closes; without one it stays open and has to be closed by
            // hand below.
            Assert.Equal(!available, home.Shown(AdsTipNode));
            Assert.Equal(available ? 1 : 0, provider.Count("show video"));
            // Holds in both cases: the request is noted for the home placement even when no video
            // can be shown.
            Assert.Equal(ADSType.Home, ads.rewardType);
            if (!available)
            {
                home.Click(CloseAdsTipButton);
                Assert.False(home.Shown(AdsTipNode));
            }
            GameObject.DestroyImmediate(ads.GameObject);
        }
        finally
        {
            // Both values are static and would otherwise carry over into later tests.
            AdsController.mInstance = null;
            Engine.Diagnostics.Log.Enabled = true;
        }
    }

    [Fact]
    public void The_reward_button_bobs_fifteen_units_up_and_back()
    {
        var button = home.Object(RewardVideoButton).Transform;
        float start = button.LocalPosition.Y;
        float highest = start, lowest = start;
        // Samples one second, frame by frame, to catch the top and the bottom of the swing.
        for (int i = 0; i < 60; i++)
        {
            home.Frames(1);
            highest = MathF.Max(highest, button.LocalPosition.Y);
            lowest = MathF.Min(lowest, button.LocalPosition.Y);
        }
        // It started a frame before this test looked, from the place the scene gave it.
        Assert.Equal(UIHomeManager.RewardButtonBob, highest - lowest, 0.5f);
        // The starting height may already be slightly above the resting place, hence up to 3 units
        // of slack.
        Assert.InRange(start - lowest, 0f, 3f);
    }

    [Fact]
    public void Single_player_play_shows_the_overlay_silences_the_music_and_types_dots()
    {
        var controller = new SceneStateController();
        home.Home.SinglePlayerPlay(new MainMenuState(controller));
        Assert.True(home.Shown(MatchingNode));
        Assert.False(home.Shown(CancelMatchingButton));
        Assert.False(home.Audio.audioSource!.IsPlaying);
        // Collects each distinct text over 100 frames, so the check depends on which texts appear
        // and not on when.
        var seen = new HashSet<string>();
        for (int i = 0; i < 100; i++) { home.Frames(1); seen.Add(home.TextOf(MatchingText)); }
        // Typed one dot at a time and started again; the third lands on the loop's last instant.
        Assert.Superset(new HashSet<string> { "", ".", ".." }, seen);
        Assert.Subset(new HashSet<string> { "", ".", "..", "..." }, seen);
        // The call must still be waiting after 100 frames, about 1.67 s, so lengthening the loop
        // above could break this check.
        Assert.True(home.Home.IsInvoking(nameof(UIHomeManager.JoinGameScene)));
    }

    [Fact]
    public void Multiplayer_offers_cancelling_after_15_seconds_and_cancel_stops_the_search()
    {
        var matchmaking = new CountingMatchmaking();
        // Registered before the search starts, so that the cancel reaches the counting version.
        home.World.Services.Set<IMatchmaking>(matchmaking);
        {
            home.Home.MultiPlayerPlay(new MainMenuState(new SceneStateController()));
            // 840 frames are 14 s, still too early. The next 61 bring the total to 901, one frame
            // past 15 s, which leaves room for rounding in the summed frame times.
            home.Frames(60 * 14);
            Assert.False(home.Shown(CancelMatchingButton));
            home.Frames(61);
            Assert.True(home.Shown(CancelMatchingButton));
            home.Click(CancelMatchingButton);
            Assert.False(home.Shown(MatchingNode));
            Assert.Equal(1, matchmaking.Cancelled);
        }
    }
}
