using System.Globalization;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Timing;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Network;
using Wobbleton.Game.Core.Events;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The match HUD, panel "GameStateInfoUI": kill counter and match clock, pop tips, the ads-point pause with its
/// percentile message and coin gift, the one-time revival offer with its real-time countdown, the results panel,
/// the quit confirmation and the connection-lost notice. Rewarded videos it asks for are paid here when the ads
/// controller reports them, once per video; a revival video that ends without its reward ends the match.
/// </summary>
public partial class GameStateInfoUI : IUserInterface
{
    public enum ADRewardType
    {
        Reward = 0,
        Revival = 1,
    }

    public const string PanelName = "GameStateInfoUI";
    /// <summary>The match clock's label; a panel without it is the quit question alone (the Gym's).</summary>
    public const string ClockName = "TextTime";
    public const string CommonUtilsName = "CommonUtilsUI";
    /// <summary>Whole seconds the revival offer counts down from.</summary>
    public const int RevivalSeconds = 9;
    /// <summary>The countdown value at which the player may decline (after 2 s).</summary>
    public const int ShowDeclineAt = 7;
    /// <summary>Rank of a single-player match that ends with the player's death.</summary>
    public const int DeathRank = 10;
    public const int AdsPointCoins = 200;
    /// <summary>The coin bonus of a finish (rank 1 to 3) that a results video pays four times: 200 coins, as much as a
    /// checkpoint gives and the home screen's video pays.</summary>
    public const int FinishCoinBonus = 50;
    /// <summary>What the checkpoint pop-up's video pays: as much as the checkpoint itself.</summary>
    public const int AdsPointVideoCoins = AdsPointCoins;
    public const string AdsTipFormat = "You have successfully surpassed {0}% of the players";
    /// <summary>Real seconds a video that closed is given for its reward to arrive (some providers report it after the close).</summary>
    public const float RewardGraceSeconds = 0.5f;

    static readonly int[] AdsPointPercentiles = [3, 5, 10, 30, 50, 70, 90];

    /// <summary>Raised when the results panel is shown, with the rank (the scenario report listens).</summary>
    public static event Action<int>? ResultsShown;

    public HashSet<int> killEnemyIds;
    public int addCoins;
    public ADRewardType aDRewardType;
    public CommonUtilsUI? commonUtilsUI;
    /// <summary>Real time (seconds since start-up) when the revival offer appeared.</summary>
    public float startTime;
    /// <summary>Game seconds spent in the match so far; stands still while the game is paused.</summary>
    public float useTime;
    public int revivalCountdown;
    public TimeSpan useTimeSpan;
    public bool isPass;
    public float waitAdsTime;
    public float addWaitTime;
    public bool isWaitTime;
    public bool alreadyRevival;
    public int rank;
    public bool isStartWatchingRevival;
    public bool hasReawrdedEvent;
    public bool hasClosedEvent;
    /// <summary>Coins paid to the player in this match (checkpoints and videos), shown on the results.</summary>
    public int matchCoins;
    /// <summary>The results are up: the clock stands still behind them.</summary>
    public bool resultsShown;

    // The last video this panel asked for: its placement, whether its reward and its end are still to come,
    // and whether it was the revival.
    ADSType requestedPlacement;
    bool awaitingReward;
    bool awaitingEnd;
    bool requestedForRevival;
    // Real time at which a video that ended is judged; below zero when none is waiting.
    float judgeVideoAt = -1f;
    bool released;

    readonly Callback<ADSType> rewardListener;
    readonly Action<ADSType> videoEndedListener;

    public GameStateInfoUI(GlobalManager globalManager) : base(globalManager)
    {
        killEnemyIds = new HashSet<int>();
        waitAdsTime = 60f;
        rank = 6;
        addCoins = FinishCoinBonus;
        rewardListener = RewardVideoSuccess;
        videoEndedListener = OnRewardedVideoEnded;
        Initialize();
    }

    public override void Initialize()
    {
        AudioSourceManager.mInstance?.PlayBGMInGame();
        FindWidgets();
        resultNode?.SetActive(false);
        revivalNode?.SetActive(false);
        exitTipNode?.SetActive(false);
        disconnectedTipNode?.SetActive(false);

        var tips = new GameObject(CommonUtilsName);
        commonUtilsUI = tips.AddComponent<CommonUtilsUI>();
        commonUtilsUI.textPop = textPopTip;
        commonUtilsUI.textRevivalCountdown = textRevivalCountdown;
        textPopTip?.GameObject.SetActive(false);

        globalManager.RegisterGameEvent(ENUM_GameEvent.EnemyKilled, new EnemyKilledObserverGameStateInfoUI(this));
        EventCenter.AddListener(EGameEvent.eGameEvent_RewardVideoSuccess, rewardListener);
        AdsController.RewardedVideoEnded += videoEndedListener;
        InRoomNetworkManager.PopDisconnectedTipNode = PopDisconnectedTipNode;
        if (rootUI != null) BindDialogKeys();
        Time.TimeScale = 1f;
    }

    public override void Release()
    {
        if (released) return;
        released = true;
        base.Release();
        try { EventCenter.RemoveListener(EGameEvent.eGameEvent_RewardVideoSuccess, rewardListener); }
        catch (EventCenter.ListenerException e) { Log.Warning($"GameStateInfoUI: reward listener already gone ({e.Message})."); }
        AdsController.RewardedVideoEnded -= videoEndedListener;
        if (InRoomNetworkManager.PopDisconnectedTipNode == PopDisconnectedTipNode) InRoomNetworkManager.PopDisconnectedTipNode = null;
        UnbindDialogKeys();
    }

    // ---- every frame ----

    public override void Update()
    {
        if (isWaitTime)
        {
            addWaitTime += Time.DeltaTime;
            if (addWaitTime >= waitAdsTime)
            {
                isWaitTime = false;
                addWaitTime = 0f;
            }
        }

        if (!isPass && !resultsShown)
        {
            useTime += Time.DeltaTime;
            useTimeSpan = ToUseTimeSpan(useTime);
            if (textTime != null)
            {
                Span<char> clock = stackalloc char[16];
                textTime.SetValue(clock[..FormatUseTime(useTimeSpan, clock)]);
            }
        }

        if (globalManager.GameState == EGameState.GamePause && Time.TimeScale == 0f && !isStartWatchingRevival)
        {
            revivalCountdown = RevivalSeconds - (int)(Time.UnscaledTime - startTime);
            if (revivalCountdown < 0) ShowIsRevival_NotRevival();
            else
            {
                if (textRevivalCountdown != null) textRevivalCountdown.Value = revivalCountdown.ToString(CultureInfo.InvariantCulture);
                if (revivalCountdown == ShowDeclineAt) buttonNotRevival?.GameObject.SetActive(true);
            }
        }

        if (judgeVideoAt >= 0f && Time.UnscaledTime >= judgeVideoAt) JudgeEndedVideo();
    }

    /// <summary>Game seconds as the clock's time span, to the nearest millisecond.</summary>
    public static TimeSpan ToUseTimeSpan(float seconds)
        => TimeSpan.FromMilliseconds(Math.Round(Math.Max(0.0, float.IsFinite(seconds) ? seconds : 0f) * 1000.0));

    /// <summary>
    /// The clock label: "hh:mm:ss" from one hour on; below it "mm:ss:" and two digits of the milliseconds, the first
    /// two of a three-digit count, else the count with two digits (5.456 s and 5.045 s both end in ":45").
    /// </summary>
    public static string FormatUseTime(TimeSpan span)
    {
        Span<char> clock = stackalloc char[16];
        return new string(clock[..FormatUseTime(span, clock)]);
    }

    /// <summary>The clock label written into <paramref name="into"/> (at least 16 characters); the count written. Allocates nothing.</summary>
    public static int FormatUseTime(TimeSpan span, Span<char> into)
    {
        bool hours = span.TotalHours >= 1;
        int first = hours ? Math.Min(99, (int)span.TotalHours) : span.Minutes;
        int second = hours ? span.Minutes : span.Seconds;
        int ms = span.Milliseconds;
        int third = hours ? span.Seconds : ms >= 100 ? ms / 10 : ms;
        int n = 0;
        Two(first, into, ref n);
        into[n++] = ':';
        Two(second, into, ref n);
        into[n++] = ':';
        Two(third, into, ref n);
        return n;

        static void Two(int value, Span<char> into, ref int n)
        {
            into[n++] = (char)('0' + value / 10 % 10);
            into[n++] = (char)('0' + value % 10);
        }
    }

    // ---- kills ----

    /// <summary>A character was eliminated and its killer is known (from the <see cref="ENUM_GameEvent.EnemyKilled"/> observer).</summary>
    public void EnemyKilledRefresh(Actor? lastContactActor)
    {
        if (lastContactActor == null) return;
        if (globalManager.GameMode == EGameMode.Multiplayer)
        {
            // Only the killer's own peer counts the kill.
            MatchRemoteCalls.ToOwner(lastContactActor, "PunRpc_LeadSelfKill", lastContactActor.lastKillActorId);
            return;
        }
        if (lastContactActor.IsMine) CountKill(lastContactActor.lastKillActorId);
    }

    /// <summary>The local player's character eliminated character <paramref name="ID"/> (reported by its peer).</summary>
    public void PunRpc_LeadSelfKillTwo(int ID) => CountKill(ID);

    void CountKill(int victimId)
    {
        if (!killEnemyIds.Add(victimId)) return;
        if (textKillNum != null) textKillNum.Value = killEnemyIds.Count.ToString(CultureInfo.InvariantCulture);
        if (globalManager.GameState == EGameState.GameOver) return;
        globalManager.SetVibrator();
        globalManager.PopTextTip(CommonUtilsUI.TipType.Godlike, true);
    }

    // ---- ads points and the finish ----

    /// <summary>The share of players beaten at ads point 1 to 7 (3 … 90 %); 0 for any other number.</summary>
    public static int GetAdsPointPercentile(int adsPoint) => adsPoint >= 1 && adsPoint <= AdsPointPercentiles.Length ? AdsPointPercentiles[adsPoint - 1] : 0;

    /// <summary>The lead character reached ads point <paramref name="adsPoint"/>: pause, message, 200 coins.</summary>
    public virtual void ShowFinishAdsPoint(int adsPoint)
    {
        if (globalManager.GameMode != EGameMode.SinglePlayer) return;
        AudioSourceManager.mInstance?.PlayAdsPointSound();
        if (!isWaitTime)
        {
            AdsController.mInstance?.ShowInterstisial(100);
            isWaitTime = true;
        }
        Time.TimeScale = 0f;
        if (textAdsTip != null) textAdsTip.Value = string.Format(CultureInfo.InvariantCulture, AdsTipFormat, GetAdsPointPercentile(adsPoint));
        adsTipNode?.SetActive(true);
        PayCoins(AdsPointCoins);
        TAData.ChallengeFinish(adsPoint, useTime);
    }

    /// <summary>The lead character reached the end point: the clock stops, the time is kept if it is the best, victory.</summary>
    public virtual void OnPassLevel()
    {
        if (isPass) return;
        TAData.ChallengeFinish(TAData.EndPointIndex, useTime);
        isPass = true;
        MGUserDataController.SetPassTime(useTime);
        ShowGameOver(1);
        globalManager.GameState = EGameState.GameOver;
    }

    /// <summary>
    /// The results panel for <paramref name="rank"/>: the victory title for rank 1, the defeat title otherwise, and for
    /// both the rank (or, for a single-player death, the last checkpoint reached), the match time and the coins won.
    /// The clock stops.
    /// </summary>
    public virtual void ShowGameOver(int rank)
    {
        this.rank = rank;
        resultsShown = true;
        resultNode?.SetActive(true);
        if (exitTipNode != null && exitTipNode.ActiveSelf) exitTipNode.SetActive(false);
        bool victory = rank == 1;
        titleVictory?.SetActive(victory);
        titleDefeat?.SetActive(!victory);
        imageScoreBg?.SetActive(true);
        if (textResultKillNum != null) textResultKillNum.Value = textTime?.Value ?? FormatUseTime(useTimeSpan);
        if (textResultRank != null) textResultRank.Value = RankText(rank, Actor.leadActor?.adsPointIndex ?? 0);
        if (textVictoryCoins != null) textVictoryCoins.Value = "+" + (addCoins * 4).ToString(CultureInfo.InvariantCulture);
        ShowMatchCoins();
        ResultsShown?.Invoke(rank);
    }

    /// <summary>The results' rank line: "Rank n", or for a single-player death (rank 10) how far the player got.</summary>
    public static string RankText(int rank, int lastCheckpoint)
    {
        var c = CultureInfo.InvariantCulture;
        if (rank != DeathRank) return "Rank " + rank.ToString(c);
        return lastCheckpoint > 0 ? "Out after checkpoint " + lastCheckpoint.ToString(c) : "Out before the first checkpoint";
    }

    void PayCoins(int coins)
    {
        MGUserDataController.AddCoins(coins);
        matchCoins += coins;
        ShowMatchCoins();
    }

    void ShowMatchCoins()
    {
        if (textResultCoins != null) textResultCoins.Value = "Coins +" + matchCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The connection was lost (the game state is already game over).</summary>
    public void PopDisconnectedTipNode() => disconnectedTipNode?.SetActive(true);

    // ---- revival ----

    /// <summary>
    /// The single-player lead character is dead (called every frame while it is and the game is on): once per match,
    /// on an even draw and only while at least two other characters live, pause and offer a revival; otherwise the results.
    /// </summary>
    public virtual void ShowIsRevival()
    {
        int alive = globalManager.CountAliveCharacters();
        int playerNum = globalManager.GetGameStateSystem()?.PlayerNum ?? 6;
        int c = Math.Clamp(alive + 1, 1, playerNum);
        if (alreadyRevival || SharedRandom.Range(0, 100) >= 50 || c < 3)
        {
            ShowIsRevival_NotRevival();
            return;
        }
        Time.TimeScale = 0f;
        alreadyRevival = true;
        revivalNode?.SetActive(true);
        globalManager.GameState = EGameState.GamePause;
        startTime = Time.UnscaledTime;
        buttonNotRevival?.GameObject.SetActive(false);
    }

    /// <summary>No revival: defeat results with rank 10, the game running again, the match over.</summary>
    public void ShowIsRevival_NotRevival()
    {
        ShowGameOver(DeathRank);
        revivalNode?.SetActive(false);
        Time.TimeScale = 1f;
        globalManager.GameState = EGameState.GameOver;
    }

    // ---- rewarded videos ----

    /// <summary>Asks for a rewarded video of <paramref name="placement"/>. With no video to show, it counts as one closed unwatched.</summary>
    void RequestRewardedVideo(ADSType placement, bool forRevival)
    {
        hasReawrdedEvent = false;
        hasClosedEvent = false;
        judgeVideoAt = -1f;
        requestedPlacement = placement;
        awaitingReward = awaitingEnd = true;
        requestedForRevival = forRevival;
        var ads = AdsController.mInstance;
        if (ads != null && !ads.IsDestroyed && ads.isRewardVideoReadyForPlay)
        {
            ads.ShowRewardedVideo(placement);
            return;
        }
        Log.Info($"GameStateInfoUI: no rewarded video to show for {placement}.");
        OnRewardedVideoEnded(placement);
    }

    /// <summary>Listener of the reward broadcast: pays the video this panel asked for, once; anything else is not ours.</summary>
    public void RewardVideoSuccess(ADSType aDSType)
    {
        if (!awaitingReward || aDSType != requestedPlacement) return;
        awaitingReward = false;
        hasReawrdedEvent = true;
        ProcessAdsReward();
    }

    /// <summary>The ads controller reports a video closed (or never shown); its reward gets a short grace before the judgement.</summary>
    void OnRewardedVideoEnded(ADSType placement)
    {
        if (!awaitingEnd || placement != requestedPlacement) return;
        awaitingEnd = false;
        hasClosedEvent = true;
        judgeVideoAt = Time.UnscaledTime + RewardGraceSeconds;
    }

    void JudgeEndedVideo()
    {
        judgeVideoAt = -1f;
        // A reward arriving later than this is not paid, so that no late revival follows the results.
        awaitingReward = false;
        if (!requestedForRevival) return;
        requestedForRevival = false;
        DelayToJudgeIsNeedToShowNotRevival();
    }

    /// <summary>The revival video was closed: without its reward, no revival.</summary>
    public void DelayToJudgeIsNeedToShowNotRevival()
    {
        if (!hasReawrdedEvent) ShowIsRevival_NotRevival();
    }

    /// <summary>Pays a watched video: the revival (back on a spawn point, the game on) or the results' coins.</summary>
    public void ProcessAdsReward()
    {
        if (aDRewardType == ADRewardType.Revival)
        {
            Time.TimeScale = 1f;
            globalManager.GameState = EGameState.InGame;
            revivalNode?.SetActive(false);
            globalManager.GetGameStateSystem()?.ReSpawnLeadActor();
            // A kill zone armed the lead to die; the revived character falls unconscious again instead.
            if (Actor.leadActor?.statusProcessor is { } status) status.canDie = false;
            return;
        }
        // The checkpoint pop-up's video pays its own coins and leaves the results' offer for later.
        if (requestedPlacement == ADSType.InGame)
        {
            PayCoins(AdsPointVideoCoins);
            return;
        }
        if (rank > 3) PayCoins(SharedRandom.Range(0, 1000) <= 500 ? 100 : 50);
        else if (addCoins > 0) PayCoins(addCoins * 4);
        buttonWatchDefeat?.GameObject.SetActive(false);
        buttonWatchVictory?.GameObject.SetActive(false);
        imageVictoryAddCoinBg?.SetActive(false);
    }

    // ---- buttons ----

    static void PlayButtonSound() => AudioSourceManager.mInstance?.PlayButtonAudio();

    public void ButtonClickContinue()
    {
        PlayButtonSound();
        AdsController.mInstance?.ShowInterstisial(70);
        globalManager.ChangeToMainMenu();
    }

    public void ButtonClickWatchDefeat() => WatchForReward(buttonWatchDefeat);
    public void ButtonClickWatchVictory() => WatchForReward(buttonWatchVictory);

    void WatchForReward(Button? pressed)
    {
        PlayButtonSound();
        aDRewardType = ADRewardType.Reward;
        RequestRewardedVideo(ADSType.None, forRevival: false);
        pressed?.GameObject.SetActive(false);
    }

    public void ButtonClickNotRevival()
    {
        PlayButtonSound();
        Time.TimeScale = 1f;
        globalManager.GameState = EGameState.InGame;
        revivalNode?.SetActive(false);
    }

    public void ButtonClickRevival()
    {
        PlayButtonSound();
        isStartWatchingRevival = true;
        aDRewardType = ADRewardType.Revival;
        revivalNode?.SetActive(false);
        RequestRewardedVideo(ADSType.None, forRevival: true);
    }

    public void ButtonClickBack()
    {
        PlayButtonSound();
        exitTipNode?.SetActive(true);
    }

    public void ButtonClickNo()
    {
        PlayButtonSound();
        exitTipNode?.SetActive(false);
    }

    public void ButtonClickCloseAdsTip()
    {
        PlayButtonSound();
        adsTipNode?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void ButtonClickRewardAds()
    {
        PlayButtonSound();
        // The ads-point video pays coins; an earlier revival choice must not make it respawn the character.
        aDRewardType = ADRewardType.Reward;
        RequestRewardedVideo(ADSType.InGame, forRevival: false);
    }
}
