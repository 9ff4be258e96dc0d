/*
 * Plays the lead character's death through to its outcome: a revival offer that pauses the game,
 * then either a revival by rewarded video or the results with rank 10. Most tests call Die to set
 * up the death and fix the random draw, press a HUD button, let the fake ad provider report, and
 * step frames until the game state settles. Rewards travel over the static EventCenter with an
 * ADSType, and the revival and the results video both answer to ADSType.None. The results video
 * and the HUD's unsubscribing are covered as well.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Character;

namespace Wobbleton.Game.Tests.Match;

public class RevivalTests
{
    /// <summary>A seed whose first draw from 0 to 99 offers the revival (below 50) or refuses it.</summary>
    static int SeedDrawing(bool offer)
    {
        // Tries seeds upward from 0 and compares "below 50" with the wanted answer, so a draw of
        // 49 offers and 50 refuses. The loop has no upper limit, as about half of all seeds fit
        // either way.
        for (int seed = 0; ; seed++)
            if (new Random(seed).Next(0, 100) < 50 == offer) return seed;
    }

    /// <summary>The lead character dies in the match with <paramref name="othersAlive"/> others still standing,
    /// with the revival draw fixed; returns after the HUD has answered.</summary>
    static void Die(MatchSession match, int othersAlive = 2, bool drawOffers = true)
    {
        // The id grows with the live set, so each bot gets its own.
        for (int i = 0; i < othersAlive; i++) MatchSession.Bot(10 + Actor.actors.Count);
        match.Manager.GameState = EGameState.InGame;
        match.Lead.actorState = Actor.ActorState.Dead;
        // Seeded right before the HUD is asked, so that no other use of the shared random source
        // can take the first draw.
        SharedRandom.InitState(SeedDrawing(drawOffers));
        match.Hud.ShowIsRevival();
    }

    [Fact]
    public void The_offer_pauses_and_counts_down_from_9_on_real_time_then_ends_the_match_with_rank_10()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        Die(match);
        Assert.Equal(EGameState.GamePause, match.Manager.GameState);
        // Scaled time stands still from here on, so the countdown below can only advance on
        // unscaled time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(hud.revivalNode!.ActiveSelf);
        Assert.False(hud.buttonNotRevival!.GameObject.ActiveSelf);

        var shown = new List<(int frame, string text, bool decline)>();
        // Ten digits of one second each make 600 frames; one more is allowed for rounding. The
        // loop also stops once the pause ends, which makes the last entry the frame that ended the
        // offer.
        for (int frame = 1; frame <= 601 && match.Manager.GameState == EGameState.GamePause; frame++)
        {
            match.Frames(1);
            shown.Add((frame, hud.textRevivalCountdown!.Value, hud.buttonNotRevival.GameObject.ActiveSelf));
        }
        // Reads the text at a time given in seconds: 1.5 becomes frame 90, half way through the
        // second digit, well away from the moments when the text changes.
        string At(double seconds) => shown.First(s => s.frame >= (int)Math.Round(seconds * 60)).text;
        Assert.Equal("9", At(0.5));
        Assert.Equal("8", At(1.5));
        Assert.Equal("7", At(2.5));
        Assert.Equal("0", At(9.5));
        // The decline button stays hidden for the first two seconds and comes with the 7.
        Assert.False(shown.First(s => s.text == "8").decline);
        Assert.True(shown.First(s => s.text == "7").decline);

        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
        Assert.InRange(shown[^1].frame, 600, 601);
        Assert.Equal(10, hud.rank);
        Assert.True(hud.resultNode!.ActiveSelf);
        Assert.True(hud.titleDefeat!.ActiveSelf);
        Assert.False(hud.revivalNode.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(1, true)]      // only one other character left
    [InlineData(2, false)]     // the draw refuses
    public void No_offer_with_fewer_than_two_others_alive_or_on_a_refusing_draw(int othersAlive, bool drawOffers)
    {
        using var match = new MatchSession();
        Die(match, othersAlive, drawOffers);
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
        Assert.Equal(10, match.Hud.rank);
        Assert.False(match.Hud.revivalNode!.ActiveSelf);
    }

    [Fact]
    public void Declining_resumes_the_game_for_one_frame_before_the_results()
    {
        using var match = new MatchSession();
        Die(match);
        // 2.5 seconds, so the decline button has already appeared.
        match.Frames(150);
        match.Hud.buttonNotRevival!.Click();
        // Checked before any frame runs: the click itself resumes the game, and the results follow
        // on the next frame.
        Assert.Equal(EGameState.InGame, match.Manager.GameState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(match.Hud.revivalNode!.ActiveSelf);
        match.Frames(1);
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
        Assert.Equal(10, match.Hud.rank);
    }

    [Fact]
    public void A_watched_revival_video_revives_once_and_a_second_death_gets_no_offer()
    {
        using var match = new MatchSession(spawnPoints: 3);
        var hud = match.Hud;
        var lead = match.Lead;
        // The positions are read before the death, as the list of places where the revived
        // character may stand.
        var spawns = match.Manager.GetGameStateSystem()!.SpawnPositions.Select(t => t.Position).ToList();
        // The body lies far below the floor, where a kill zone would be.
        BodyCarry.Carry(lead, new System.Numerics.Vector3(3f, -20f, 5f));
        // Puts the status into that of a dying character, so that the full health and cleared flag
        // checked later must come from the revival.
        lead.statusProcessor!.health = 0f;
        lead.statusProcessor.canDie = true;
        Die(match);
        // One second, which takes the countdown from 9 to 8.
        match.Frames(60);

        hud.buttonRevival!.Click();
        Assert.Equal(1, match.Ads.Count("show video"));
        Assert.False(hud.revivalNode!.ActiveSelf);
        match.Frames(120);                              // watching: the countdown has stopped
        Assert.Equal(EGameState.GamePause, match.Manager.GameState);
        // Three seconds have passed since the offer; a countdown still running would be past 7 by
        // now.
        Assert.Equal("8", hud.textRevivalCountdown!.Value);

        match.WatchVideo(rewarded: true);
        // The report takes effect on a frame of the game, not within the call that raises it.
        match.Frames(1);
        Assert.Equal(EGameState.InGame, match.Manager.GameState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Actor.ActorState.Stand, lead.actorState);
        // Every part came along, at rest, not just the root: no checkpoint passed, so on a start spawn point.
        Assert.Contains(lead.Transform.Position, spawns);
        foreach (var (part, body) in lead.bodyProcessor!.rPart)
        {
            Assert.True(System.Numerics.Vector3.Distance(body.Position, lead.Transform.Position) < 2f, $"{part} left at {body.Position}");
            Assert.True(body.Velocity.Length() < 3f, $"{part} moves at {body.Velocity}");
        }
        // A death call still pending would kill the character again after the revival.
        Assert.False(lead.IsInvoking(nameof(Actor.Die)));
        Assert.Equal(100f, lead.statusProcessor.health);
        Assert.False(lead.statusProcessor.canDie);

        // A second report of the same video pays nothing more.
        lead.Transform.Position += new System.Numerics.Vector3(0f, 0f, 30f);
        var moved = lead.Transform.Position;
        EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, ADSType.None);
        Assert.Equal(moved, lead.Transform.Position);
        match.Frames(60);
        Assert.Equal(EGameState.InGame, match.Manager.GameState);

        // Set without Die: the match has to notice this death by itself within one frame. Both
        // bots are still alive, so the results do not come from a lack of others.
        lead.actorState = Actor.ActorState.Dead;
        match.Frames(1);
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
        Assert.Equal(10, hud.rank);
    }

    [Fact]
    public void A_revival_video_closed_before_its_reward_ends_the_match()
    {
        using var match = new MatchSession();
        Die(match);
        match.Hud.buttonRevival!.Click();
        match.WatchVideo(rewarded: false);
        match.Frames(1);
        // The close is only noted at first. The game stays paused for a short grace time, which
        // has run out by the 41st frame, and then the match ends.
        Assert.True(match.Hud.hasClosedEvent);
        Assert.Equal(EGameState.GamePause, match.Manager.GameState);    // the reward may still be on its way
        match.Frames(40);
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
        Assert.Equal(10, match.Hud.rank);
        Assert.Equal(1f, Time.TimeScale);

        // A reward that turns up after the results does not bring the character back.
        EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, ADSType.None);
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
    }

    [Fact]
    public void With_no_video_to_show_the_revival_is_refused_instead_of_pausing_for_ever()
    {
        using var match = new MatchSession();
        // The offer is still made without a video; it is the click that finds none and leads to
        // the results.
        match.Ads.IsRewardedVideoAvailable = false;
        Die(match);
        match.Hud.buttonRevival!.Click();
        Assert.Equal(0, match.Ads.Count("show video"));
        match.Frames(40);
        Assert.Equal(EGameState.GameOver, match.Manager.GameState);
        Assert.Equal(10, match.Hud.rank);
    }

    [Fact]
    public void A_reward_for_another_screen_is_ignored()
    {
        using var match = new MatchSession();
        Die(match);
        match.Hud.buttonRevival!.Click();
        // The revival waits for ADSType.None, so neither of these two types may bring the
        // character back or end the pause.
        EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, ADSType.Home);
        EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, ADSType.InGame);
        match.Frames(40);
        Assert.Equal(EGameState.GamePause, match.Manager.GameState);
        Assert.Equal(Actor.ActorState.Dead, match.Lead.actorState);
    }

    [Fact]
    public void A_results_video_pays_coins_once_and_a_closed_one_changes_nothing()
    {
        using var match = new MatchSession();
        var hud = match.Hud;
        hud.ShowGameOver(5);
        match.Manager.GameState = EGameState.GameOver;
        // Taken after the results are up, so that the differences below hold only what the video
        // pays.
        int coins = MGUserDataController.GetCoins();

        hud.buttonWatchDefeat!.Click();
        Assert.False(hud.buttonWatchDefeat.GameObject.ActiveSelf);
        match.WatchVideo(rewarded: false);
        match.Frames(40);
        Assert.Equal(coins, MGUserDataController.GetCoins());
        Assert.Equal(5, hud.rank);

        // The handler is called directly because the first click has hidden its button.
        hud.ButtonClickWatchDefeat();                   // once more, as if offered again
        match.WatchVideo(rewarded: true);
        match.Frames(1);
        int paid = MGUserDataController.GetCoins() - coins;
        Assert.Contains(paid, new[] { 50, 100 });
        Assert.False(hud.imageVictoryAddCoinBg!.ActiveSelf);
        // A repeated report must leave the coins at the amount already paid.
        EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, ADSType.None);
        Assert.Equal(coins + paid, MGUserDataController.GetCoins());
        Assert.Equal(5, hud.rank);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_house_ad_watching_to_the_end_revives_and_closing_early_ends_the_match(bool watch)
    {
        using var match = new MatchSession(ads: () => new HouseAdProvider());
        // Done before the death, since the frames spent waiting would otherwise use up the
        // ten-second countdown.
        Assert.True(match.RunUntil(() => AdsController.mInstance!.isRewardVideoReadyForPlay));
        Die(match);
        match.Hud.buttonRevival!.Click();
        Assert.True(match.RunUntil(() => GameObject.Find(HouseAdOverlay.ObjectName) != null));
        // With watch true nothing is clicked and the ad plays to its end; with false the overlay's
        // own Close button cuts it short.
        if (!watch) Wobbleton.Game.Ui.Match.UITool.GetUIComponent<Engine.UI.Button>(GameObject.Find(HouseAdOverlay.ObjectName), "Close")!.Click();
        Assert.True(match.RunUntil(() => match.Manager.GameState != EGameState.GamePause));
        Assert.Equal(watch ? EGameState.InGame : EGameState.GameOver, match.Manager.GameState);
        Assert.Equal(watch ? Actor.ActorState.Stand : Actor.ActorState.Dead, match.Lead.actorState);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void After_the_match_the_hud_no_longer_listens_for_rewards()
    {
        using var match = new MatchSession();
        match.Manager.Release();
        // The event's key itself must be gone from the table, so one listener left behind would
        // fail this.
        Assert.False(EventCenter.mEventTable.ContainsKey(EGameEvent.eGameEvent_RewardVideoSuccess));
    }
}
