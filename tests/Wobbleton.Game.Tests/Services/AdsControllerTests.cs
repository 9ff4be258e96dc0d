/*
 * Checks how AdsController talks to an ad provider and to the rest of the game, with
 * FakeAdProvider in place of a real one. Each test raises a provider event or calls the
 * controller, runs frames where the effect has to pass through the main thread, and then reads the
 * provider's call record or the controller's counters. Two clocks are in play: reload delays are
 * measured in the world's game time, while the availability check reads a wall clock that the
 * tests move by hand.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Tests.Services;

public sealed class AdsControllerTests : IDisposable
{
    const float Frame = 0.25f;
    readonly GameWorld world = new();
    readonly FakeAdProvider provider = new();
    readonly AdsController controller;
    /// <summary>
    /// The LocalNow lambda reads this field at each call, so assigning a later time here is all it
    /// takes to let wall time pass.
    /// </summary>
    DateTime clock = new(2024, 5, 1, 12, 0, 0);

    public AdsControllerTests()
    {
        // The statics must be in place before AddComponent, which already starts the controller
        // up. A leftover instance would make the new controller remove itself.
        AdsController.mInstance = null;
        AdsController.ProviderFactory = () => provider;
        AdsController.LocalNow = () => clock;
        // Starts the 3-second request window at the test's own time, so the first availability
        // check does not ask for a load by itself.
        AdsController.rewardedVideoRequestingTime = clock;
        EventCenter.mEventTable.Clear();
        provider.Now = () => world.Clock.GameTime;
        controller = new GameObject("Ads").AddComponent<AdsController>();
    }

    public void Dispose()
    {
        world.Dispose();
        AdsController.mInstance = null;
        EventCenter.mEventTable.Clear();
        Engine.Diagnostics.Log.Enabled = true;
    }

    void Frames(int n) { for (int i = 0; i < n; i++) world.RunFrame(Frame); }

    /// <summary>Runs frames until the provider is asked for another video; returns the game seconds that took.</summary>
    double SecondsUntilNextVideoLoad()
    {
        int before = provider.RewardedLoadTimes.Count;
        double start = world.Clock.GameTime;
        // 400 frames of 0.25 s are 100 game seconds, enough for the longest delay of 64 s. The
        // bound ends the loop when no reload ever comes.
        for (int i = 0; i < 400 && provider.RewardedLoadTimes.Count == before; i++) world.RunFrame(Frame);
        Assert.True(provider.RewardedLoadTimes.Count > before, "no reload was requested");
        return provider.RewardedLoadTimes[^1] - start;
    }

    /// <summary>
    /// One step of the back-off: each call adds a failure to the controller's counter, so calls in
    /// a row return growing delays.
    /// </summary>
    double FailAndTimeReload()
    {
        provider.RaiseVideoLoadFailed();
        return SecondsUntilNextVideoLoad();
    }

    [Fact]
    public void Start_up_configures_the_provider_in_order_and_loads_both_kinds()
    {
        Assert.Same(controller, AdsController.mInstance);
        Assert.True(controller.GameObject.Persistent);
        Assert.Equal(
            ["validate", "user 32", "manual True", "meta is_deviceid_optout=true", "meta is_child_directed=true", "init 7c3e5f92a"],
            provider.Calls);
        // No frame runs before the counts, so both loads must be requested from within the
        // callback.
        provider.RaiseInitialized();
        Assert.Equal(1, provider.Count("load video"));
        Assert.Equal(1, provider.Count("load interstitial"));
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_and_a_ready_resets()
    {
        var delays = new[] { FailAndTimeReload(), FailAndTimeReload(), FailAndTimeReload() };
        Assert.Equal(3, controller.retryAttempt);
        provider.RaiseVideoReady();
        Frames(1);
        Assert.Equal(0, controller.retryAttempt);
        var afterReset = FailAndTimeReload();

        // A due reload is only seen when a frame runs, so it may come up to one frame late: 2 to
        // 2.25 s for the first delay.
        Assert.Collection(delays,
            d => Assert.InRange(d, 2, 2 + Frame),
            d => Assert.InRange(d, 4, 4 + Frame),
            d => Assert.InRange(d, 8, 8 + Frame));
        Assert.InRange(afterReset, 2, 2 + Frame);
    }

    [Fact]
    public void Seven_or_more_failures_keep_the_delay_at_64_seconds()
    {
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], Enumerable.Range(1, 8).Select(AdsController.RetryDelaySeconds));
        // Six failures are preset, so the next two are the seventh and eighth. Doubling on would
        // give 128 s and 256 s.
        controller.retryAttempt = 6;
        Assert.InRange(FailAndTimeReload(), 64, 64 + Frame);
        Assert.InRange(FailAndTimeReload(), 64, 64 + Frame);
    }

    [Fact]
    public void Interstitial_failures_back_off_on_their_own_counter()
    {
        provider.RaiseInterstitialLoadFailed();
        provider.RaiseInterstitialLoadFailed();
        Frames(1);
        Assert.Equal(2, controller.retryAttemptInterstitial);
        Assert.Equal(0, controller.retryAttempt);
    }

    [Fact]
    public void Provider_callbacks_touch_the_game_only_on_the_main_thread()
    {
        // The raise returns after the handlers have run, yet the counter is still 0: the handler
        // only queued its work, and the next frame carries it out.
        provider.RaiseVideoLoadFailed();
        Assert.Equal(0, controller.retryAttempt);
        Assert.True(world.MainThread.Count > 0);
        Frames(1);
        Assert.Equal(1, controller.retryAttempt);
    }

    [Fact]
    public void The_availability_check_asks_for_a_load_at_most_every_3_seconds()
    {
        // The limit is inclusive and counts from the last request: nothing at 2.9 s, a load at 3.0
        // s, nothing 2 s later, and a second load once another full 3 s have passed.
        clock = clock.AddSeconds(2.9);
        Assert.False(controller.isRewardVideoReadyForPlay);
        Assert.Equal(0, provider.Count("load video"));
        clock = clock.AddSeconds(0.1);
        Assert.False(controller.isRewardVideoReadyForPlay);
        clock = clock.AddSeconds(2);
        Assert.False(controller.isRewardVideoReadyForPlay);
        Assert.Equal(1, provider.Count("load video"));
        clock = clock.AddSeconds(1);
        Assert.False(controller.isRewardVideoReadyForPlay);
        Assert.Equal(2, provider.Count("load video"));

        provider.IsRewardedVideoAvailable = true;
        // Even long after the window has ended, a video that is available is reported without
        // asking for another load.
        clock = clock.AddSeconds(10);
        Assert.True(controller.isRewardVideoReadyForPlay);
        Assert.Equal(2, provider.Count("load video"));
    }

    [Fact]
    public void The_reward_is_broadcast_for_the_latest_request()
    {
        var heard = new List<ADSType>();
        EventCenter.AddListener<ADSType>(EGameEvent.eGameEvent_RewardVideoSuccess, heard.Add);
        provider.IsRewardedVideoAvailable = true;
        // Both calls show a video, but the second overwrites the remembered type, so the single
        // reward event is broadcast as InGame.
        controller.ShowRewardedVideo(ADSType.Home);
        controller.ShowRewardedVideo(ADSType.InGame);
        provider.RaiseVideoRewarded();
        Assert.Empty(heard);
        Frames(1);
        Assert.Equal([ADSType.InGame], heard);
        Assert.Equal(2, provider.Count("show video"));

        provider.RaiseVideoClosed();
        Frames(1);
        Assert.Equal(1, provider.Count("load video"));
    }

    [Fact]
    public void No_video_is_shown_when_none_is_available()
    {
        controller.ShowRewardedVideo(ADSType.Home);
        Assert.Equal(0, provider.Count("show video"));
        // The type is remembered even though nothing could be shown.
        Assert.Equal(ADSType.Home, controller.rewardType);
    }

    [Fact]
    public void Interstitial_rate_100_always_shows_and_0_never()
    {
        provider.IsInterstitialReady = true;
        // The rate is a percentage, and its two ends must hold on every call, hence the many
        // repetitions.
        for (int i = 0; i < 200; i++) controller.ShowInterstisial(100);
        Assert.Equal(200, provider.Count("show interstitial"));
        for (int i = 0; i < 200; i++) controller.ShowInterstisial(0);
        Assert.Equal(200, provider.Count("show interstitial"));

        provider.IsInterstitialReady = false;
        controller.ShowInterstisial(100);
        // With no ad ready the call turns into a load request. A count of 1 also shows that none
        // of the 400 calls before asked for one.
        Assert.Equal(1, provider.Count("load interstitial"));
    }

    [Fact]
    public void A_second_controller_removes_itself_without_starting_the_provider_again()
    {
        var second = new GameObject("Ads again").AddComponent<AdsController>();
        Assert.True(second.IsDestroyed);
        Assert.Same(controller, AdsController.mInstance);
        Assert.Equal(1, provider.Calls.Count(c => c.StartsWith("init")));
    }
}
