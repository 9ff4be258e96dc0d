/*
 * Runs the match HUD in a MatchSession and checks its clock, ads points, results, pop-ups and kill
 * count. Tests call the HUD directly, click its buttons or tap keys, then run frames where the
 * effect is delayed. An ads point sets Time.TimeScale to 0, so a test must close it or restore the
 * scale before game time runs on. Coins are compared as differences from a value read at a chosen
 * moment, since several steps pay.
 */
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Core.Events;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

public class MatchHudTests
{
    /// <summary>
    /// Below an hour the last pair is the first two digits of the millisecond count: 456 gives 45
    /// and 500 gives 50, while 5 is padded to 05. From an hour on the fraction is dropped: 3723 s
    /// is 1 h, 2 min and 3 s.
    /// </summary>
    [Theory]
    [InlineData(3723f, "01:02:03")]
    [InlineData(65.456f, "01:05:45")]
    [InlineData(65.045f, "01:05:45")]    // the millisecond count has two digits here and is shown as they are
    [InlineData(5.005f, "00:05:05")]
    [InlineData(0f, "00:00:00")]
    [InlineData(3599.5f, "59:59:50")]
    [InlineData(36061f, "10:01:01")]
    public void The_clock_shows_minutes_seconds_and_hundredths_below_an_hour_and_hours_from_then_on(float seconds, string shown)
        => Assert.Equal(shown, GameStateInfoUI.FormatUseTime(GameStateInfoUI.ToUseTimeSpan(seconds)));

    /// <summary>
    /// Points 1 to 7 have a percentage; a number outside that range gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 30)]
    [InlineData(7, 90)]
    [InlineData(8, 0)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Ads_point_percentiles(int adsPoint, int percent) => Assert.Equal(percent, GameStateInfoUI.GetAdsPointPercentile(adsPoint));

    [Fact]
    public void The_clock_runs_on_game_time_and_stands_still_in_a_pause()
    {
        using var match = new MatchSession();
        match.Frames(60);
        float t = match.Hud.useTime;
        // Sixty frames are one second; the upper bound leaves room for a few frames spent while
        // the session was being built.
        Assert.InRange(t, 0.99f, 1.05f);
        Assert.Equal(GameStateInfoUI.FormatUseTime(GameStateInfoUI.ToUseTimeSpan(t)), match.Hud.textTime!.Value);
        Time.TimeScale = 0f;
        match.Frames(60);
        // Exact equality is meant: at time scale 0 not even a small step may be added.
        Assert.Equal(t, match.Hud.useTime);
    }

    [Fact]
    public void An_ads_point_pauses_pays_and_asks_for_an_interstitial_at_most_once_a_minute()
    {
        using var match = new MatchSession();
        match.Ads.IsInterstitialReady = true;
        int coins = MGUserDataController.GetCoins();
        var hud = match.Hud;

        // Point 4 stands for 30 %. Entering it pays 200 coins, stops game time and, being the
        // first, asks for an interstitial.
        match.Lead.OnAdsPointEnter(4, System.Numerics.Vector3.Zero);
        Assert.Equal("You have successfully surpassed 30% of the players", hud.textAdsTip!.Value);
        Assert.True(hud.adsTipNode!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(coins + 200, MGUserDataController.GetCoins());
        Assert.Equal(1, match.Ads.Count("show interstitial"));

        hud.buttonCloseAdsTip!.Click();
        Assert.False(hud.adsTipNode.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        match.Frames(60);
        // Only one second has passed, so the second point pays its 200 again but the count of
        // interstitials stays at 1. Point 8 has no percentage and shows 0 %.
        hud.ShowFinishAdsPoint(8);
        Assert.Equal("You have successfully surpassed 0% of the players", hud.textAdsTip.Value);
        Assert.Equal(1, match.Ads.Count("show interstitial"));
        Assert.Equal(coins + 400, MGUserDataController.GetCoins());

        hud.isWaitTime = true;
        // Puts the wait 0.01 s short of its end, so two frames of about 0.033 s together carry it
        // over without playing a whole minute. The time scale must be 1 again, because the ads
        // point above stopped it.
        hud.addWaitTime = hud.waitAdsTime - 0.01f;
        Time.TimeScale = 1f;
        match.Frames(2);
        Assert.False(hud.isWaitTime);
    }

    [Fact]
    public void The_ads_point_video_pays_coins_even_after_a_revival_was_chosen()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        // Leaves a revival as the chosen reward, so the test fails if showing the ads point does
        // not replace that choice.
        hud.aDRewardType = GameStateInfoUI.ADRewardType.Revival;
        hud.ShowFinishAdsPoint(1);
        // Read after the ads point is shown, because showing it pays coins of its own that must
        // not count as the video's.
        int coins = MGUserDataController.GetCoins();
        var position = match.Lead.Transform.Position;

        hud.buttonRewardAds!.Click();
        Assert.Equal(1, match.Ads.Count("show video"));
        match.WatchVideo(rewarded: true);
        match.Frames(1);
        Assert.Equal(GameStateInfoUI.AdsPointVideoCoins, MGUserDataController.GetCoins() - coins);
        // The unmoved lead shows that the video was not taken for a revival.
        Assert.Equal(position, match.Lead.Transform.Position);
        // The results' own video offer is still to come.
        Assert.True(hud.buttonWatchVictory!.GameObject.ActiveSelf);
        Assert.True(hud.imageVictoryAddCoinBg!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Rank 1", 200)]      // a finish: the bonus of 50, four times
    [InlineData(3, "Rank 3", 200)]
    [InlineData(10, "Out after checkpoint 2", -1)]   // a single-player death: 50 or 100
    public void The_results_show_rank_time_and_coins_the_clock_stops_and_the_video_pays(int rank, string rankText, int videoCoins)
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        // Passing point 2 gives the defeat text its "checkpoint 2" and pays the 200 coins that the
        // results list later.
        match.Lead.OnAdsPointEnter(2, System.Numerics.Vector3.Zero);
        // Closing the tip lets game time run again; otherwise the next 30 frames would leave the
        // clock at its old value.
        hud.ButtonClickCloseAdsTip();
        match.Frames(30);
        // Taken after the ads point has paid, so the difference below holds only what the results
        // and their video add.
        int coins = MGUserDataController.GetCoins();
        hud.ShowGameOver(rank);
        match.Manager.GameState = EGameState.GameOver;
        string clock = hud.textTime!.Value;
        match.Frames(30);
        Assert.Equal(clock, hud.textTime.Value);
        Assert.Equal(clock, hud.textResultKillNum!.Value);
        Assert.True(hud.imageScoreBg!.ActiveSelf);
        Assert.Equal(rankText, hud.textResultRank!.Value);
        Assert.Equal("Coins +200", hud.textResultCoins!.Value);
        if (rank == 1) Assert.Equal("+200", hud.textVictoryCoins!.Value);

        (rank == 1 ? hud.buttonWatchVictory! : hud.buttonWatchDefeat!).Click();
        match.WatchVideo(rewarded: true);
        match.Frames(1);
        int paid = MGUserDataController.GetCoins() - coins;
        // A negative videoCoins marks the case where the amount is one of two values and cannot be
        // fixed in the test data.
        if (videoCoins > 0) Assert.Equal(videoCoins, paid);
        else Assert.Contains(paid, new[] { 50, 100 });
        // The label adds the video's coins to the 200 already shown; a rank 1 finish ends at
        // "Coins +400".
        Assert.Equal("Coins +" + (200 + paid), hud.textResultCoins.Value);
        Assert.False(hud.imageVictoryAddCoinBg!.ActiveSelf);
    }

    [Fact]
    public void Finishing_the_course_stops_the_clock_keeps_the_best_time_and_shows_victory_once()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        var ranks = new List<int>();
        var heard = match.Game.World.Signals.On<ResultsShown>(e => ranks.Add(e.Rank));
        try
        {
            match.Frames(30);
            // Setting the flag by hand replaces the run to the end point. The next frame in the
            // InGame state notices it and ends the match.
            match.Lead.isPassLevel = true;
            match.Manager.GameState = EGameState.InGame;
            match.Frames(1);
            float t = hud.useTime;
            Assert.Equal(EGameState.GameOver, match.Manager.GameState);
            Assert.Equal(t, MGUserDataController.GetPassTime());
            Assert.True(hud.resultNode!.ActiveSelf);
            Assert.True(hud.titleVictory!.ActiveSelf);
            Assert.False(hud.titleDefeat!.ActiveSelf);
            Assert.True(hud.imageScoreBg!.ActiveSelf);
            Assert.Equal(hud.textTime!.Value, hud.textResultKillNum!.Value);
            // A second notice of the same finish must change nothing: the time stays and the list
            // of ranks still holds a single 1.
            hud.OnPassLevel();
            match.Frames(10);
            Assert.Equal(t, hud.useTime);
            Assert.Equal([1], ranks);
        }
        finally { heard.Dispose(); }
    }

    [Fact]
    public void Leaving_asks_first_and_continue_goes_home()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        hud.buttonBack!.Click();
        Assert.True(hud.exitTipNode!.ActiveSelf);
        hud.buttonNo!.Click();
        Assert.False(hud.exitTipNode.ActiveSelf);
        // The question is opened again so that the results have something to close.
        hud.buttonBack.Click();
        hud.ShowGameOver(4);
        Assert.False(hud.exitTipNode.ActiveSelf);
        Assert.True(hud.titleDefeat!.ActiveSelf);
        Assert.True(hud.imageScoreBg!.ActiveSelf);     // a defeat shows its time too
        // Showing the results does not by itself end the game for the manager; only the continue
        // button does.
        Assert.False(match.Manager.ThisGameIsOver());
        hud.buttonContinue!.Click();
        Assert.True(match.Manager.ThisGameIsOver());
        match.Frames(3);
        Assert.IsType<MainMenuState>(match.Game.State);
    }

    [Fact]
    public void Enter_and_escape_answer_the_pop_ups()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        void Tap(Engine.Input.KeyCode key) { match.Input.TapKey(key); match.Frames(1); }

        hud.ShowFinishAdsPoint(2);
        Tap(Engine.Input.KeyCode.Enter);
        Assert.False(hud.adsTipNode!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // With no other pop-up open, Escape brings up the quit question, and a second press takes
        // it away.
        Tap(Engine.Input.KeyCode.Escape);
        Assert.True(hud.exitTipNode!.ActiveSelf);
        Tap(Engine.Input.KeyCode.Escape);
        Assert.False(hud.exitTipNode.ActiveSelf);
        hud.ShowGameOver(2);
        // Enter answers whatever is open: above it closed the ads tip, here it acts as the
        // continue button of the results.
        Tap(Engine.Input.KeyCode.Enter);
        Assert.True(match.Manager.ThisGameIsOver());
    }

    [Fact]
    public void Kills_count_once_per_victim_and_only_the_local_players()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        var tips = new List<CommonUtilsUI.TipType>();
        var heard = match.Game.World.Signals.On<TipShown>(e => tips.Add(e.Type));
        try
        {
            var lead = match.Lead;
            var bot = MatchSession.Bot(11);
            void Kill(Actor killer, int victim)
            {
                // The event passes only the killer, so the victim's id has to be on the killer
                // before the notice goes out.
                killer.lastKillActorId = victim;
                match.Manager.NotifyGameEvent(ENUM_GameEvent.EnemyKilled, killer);
            }

            Kill(lead, 11);
            Kill(lead, 11);                             // the same bot again, e.g. after a revival
            Assert.Equal("1", hud.textKillNum!.Value);
            Kill(bot, 12);                              // a bot's kill is not the player's
            Kill(lead, 12);
            Assert.Equal("2", hud.textKillNum.Value);
            // The remote call goes through the same check for known victims: 12 is already
            // counted, so the set stays at 11 and 12.
            hud.PunRpc_LeadSelfKillTwo(12);
            Assert.Equal(2, hud.killEnemyIds.Count);

            Assert.Empty(tips);
            // Thirteen frames are about 0.217 s, just past the delay. Two new victims give two
            // tips; the repeated kill and the bot's kill give none.
            match.Frames(13);                           // the praise waits 0.2 s
            Assert.Equal([CommonUtilsUI.TipType.Godlike, CommonUtilsUI.TipType.Godlike], tips);

            // After the end of the match a new victim still raises the count to 3 but brings no
            // further praise.
            match.Manager.GameState = EGameState.GameOver;
            Kill(lead, 13);
            match.Frames(13);
            Assert.Equal("3", hud.textKillNum.Value);
            Assert.Equal(2, tips.Count);
        }
        finally { heard.Dispose(); }
    }

    [Fact]
    public void In_multiplayer_a_kill_is_reported_to_the_killers_owner()
    {
        using var match = new MatchSession();
        // The recorder is installed before the kill so that the message to the owner lands in this
        // list.
        var sent = RecordingNetwork.Install().ToOwner;
        match.Manager.GameMode = EGameMode.Multiplayer;
        var killer = MatchSession.Bot(20);
        killer.lastKillActorId = 7;
        match.Hud.EnemyKilledRefresh(killer);
        // The single message goes through the killer and carries the victim's id, 7. The local set
        // stays empty because the killer is not this player's character.
        Assert.Single(sent);
        Assert.Same(killer, sent[0].via);
        Assert.Equal("PunRpc_LeadSelfKill", sent[0].method);
        Assert.Equal(new object?[] { 7 }, sent[0].args);
        Assert.Empty(match.Hud.killEnemyIds);
    }

    [Fact]
    public void The_hud_runs_without_a_canvas_and_without_a_lead()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var noSpawn = Match.ExpectedLines.NoSpawnPoint();
        using var match = new MatchSession(spawnPoints: 0, canvas: false);
        var hud = match.Hud;
        // Without a canvas there is no root to attach to, so the calls below work with no widgets
        // at all. They must not throw, and the match still ends in GameOver.
        Assert.Null(hud.RootUI);
        match.Frames(5);
        hud.ShowFinishAdsPoint(2);
        hud.ShowGameOver(3);
        hud.ShowIsRevival();
        hud.ProcessAdsReward();
        hud.PopDisconnectedTipNode();
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
    }
}
