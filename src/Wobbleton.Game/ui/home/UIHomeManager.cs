using System.Globalization;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Tweening;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Controller of the home scene: coins, best course time, nickname, the live character in its skin with the skin
/// arrows, the sound and vibration switches, the rewarded video that pays 200 coins, the matching overlay and the
/// hand-over to a match; and the settings, country, privacy and rate panels (the other parts of this class).
/// Widgets not set by the scene are found by name under "Canvas" when the controller is created; a missing one is
/// logged and its feature left out. The live controller is <see cref="mInstance"/>; a second one removes itself.
/// </summary>
public partial class UIHomeManager : Component
{
    /// <summary>Where the displayed character stands (world metres) and how it is turned.</summary>
    public static readonly Vector3 CharacterPosition = new(-0.3f, -0.59f, 1.8f);
    public static readonly Quaternion CharacterRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
    public const int HomeRewardCoins = 200;
    /// <summary>The rewarded-video button bobs this many units up and back every <see cref="RewardButtonBobSeconds"/>.</summary>
    public const float RewardButtonBob = 15f;
    public const float RewardButtonBobSeconds = 0.4f;
    public const float MatchingDotsSeconds = 1.5f;
    public const float CancelMatchDelaySeconds = 15f;
    public const string HomeRewardAnalyticsName = "首页金币";

    /// <summary>The live instance of the current world (null outside a world).</summary>
    public static UIHomeManager? mInstance
    {
        get => WorldServices.OfCurrent<UIHomeManager>();
        set => WorldServices.SetOfCurrent(value);
    }

    public Text? coinText;
    public Text? scoreText;
    public Text? gameTitleText;
    public Text? textRateTip;
    /// <summary>Shows which of the skins is on display ("7 / 39").</summary>
    public Text? skinText;
    public MainMenuState? mainMenuState;
    public GameObject? characterObject;
    public Button? buttonSound;
    public Button? buttonVibrator;
    public Button? buttonPlay;
    public Button? buttonLeaderboard;
    public GameObject? matchingNode;
    public Text? textMatching;
    public Text? textMatchingPlayers;
    (int inRoom, int needed) shownPlayers;
    public Button? cancelmatchingNodeButton;
    public Button? buttonLeftSkin;
    public Button? buttonRightSkin;
    public InputField? nicknameInput;
    public int curSelectSkinIndex = 1;
    public Button? buttonRewardVideoAds;
    public GameObject? adsTipNode;
    public Button? buttonWatch;
    public Button? butttonCloseAdsTip;
    public GameObject? rewardTipNode;
    public Button? buttonCloseReawrdTip;
    public Button? buttonGDPR;
    public Button? buttonRate;
    public Button? buttonSetting;
    /// <summary>Marks the multiplayer button while this build has no multiplayer.</summary>
    public GameObject? multiplaySoonBadge;

    /// <summary>The world's multiplayer, or null while this build has none.</summary>
    IMatchmaking? Matchmaking => IMatchmaking.Of(World);

    Callback<ADSType>? rewardListener;
    HomeKeyBindings? homeKeys;
    GameObject? canvas;

    protected override void Awake()
    {
        if (mInstance != null && mInstance != this && !mInstance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        mInstance = this;
        FindWidgets();
    }

    protected override void Start()
    {
        if (mInstance != this) return;
        rewardListener = RewardVideoSuccess;
        EventCenter.AddListener(EGameEvent.eGameEvent_RewardVideoSuccess, rewardListener);
        gdprNode?.SetActive(!MGUserDataController.GetAcceptGDPRStatus());
        curSelectSkinIndex = MGUserDataController.GetEquipedSkinID();
        homeKeys = HomeKeyBindings.Add(World.GetSystem<InputSystem>().Bindings);
        SetButtons();
        RefreshUI();
        LoadPlayerModel(curSelectSkinIndex);
        InitCountrySettingNode();
    }

    protected override void Update()
    {
        RefreshCountryPreview();
        RefreshMatchingPlayers();
    }

    protected override void OnDestroy()
    {
        if (rewardListener != null)
        {
            try { EventCenter.RemoveListener(EGameEvent.eGameEvent_RewardVideoSuccess, rewardListener); }
            catch (EventCenter.ListenerException e) { Log.Warning($"UIHomeManager: {e.Message}"); }
            rewardListener = null;
        }
        homeKeys?.Remove();
        homeKeys = null;
        if (mInstance == this) mInstance = null;
    }

    // ---- wiring ----

    /// <summary>Plays the button sound; every button and toggle of the home screen does this first.</summary>
    public void ButtonClickCommon(Button? button) => AudioSourceManager.mInstance?.PlayButtonAudio();

    void Wire(Button? button, Action handler) => button?.OnClick.AddListener(() =>
    {
        ButtonClickCommon(button);
        handler();
    });

    void Wire(Toggle? toggle, Action handler) => toggle?.OnValueChanged.AddListener(_ =>
    {
        ButtonClickCommon(null);
        handler();
    });

    /// <summary>Gives every button its action and hides the leaderboard, then wires the panels.</summary>
    public void SetButtons()
    {
        Wire(buttonGDPR, ButtonClickGDPR);
        Wire(buttonSound, ButtonClickSound);
        Wire(buttonRate, ButtonClickRate);
        Wire(buttonVibrator, ButtonClickVibrator);
        Wire(buttonPlay, static () => { });
        Wire(buttonSetting, ButtonClickSetting);
        Wire(cancelmatchingNodeButton, ButtonClickCancelMatch);
        Wire(buttonCountrySetting, ButtonClickCountrySetting);
        Wire(buttonCloseCountrySetting, ButtonClickCloseCountrySetting);
        Wire(buttonOKCountrySetting, ButtonClickOkCountrySetting);
        buttonLeaderboard?.GameObject.SetActive(false);
        SetGDPRButtons();
        SetRateButtons();
        SetAdsButtons();
        SetSettingButtons();
        SetCharactorButtons();
    }

    public void SetCharactorButtons()
    {
        Wire(buttonLeftSkin, ButtonClickLeftSkin);
        Wire(buttonRightSkin, ButtonClickRightSkin);
        nicknameInput?.OnEndEdit.AddListener(_ => InputEndEditNickname());
    }

    public void SetAdsButtons()
    {
        if (buttonRewardVideoAds != null)
        {
            var t = buttonRewardVideoAds.Transform;
            t.LocalMoveYTo(t.LocalPosition.Y + RewardButtonBob, RewardButtonBobSeconds).SetLoops(-1, LoopType.Yoyo);
        }
        Wire(buttonRewardVideoAds, ButtonClickRewardVideoAds);
        Wire(buttonWatch, ButtonClickWatch);
        Wire(butttonCloseAdsTip, ButtonClickCloseAdsTip);
        Wire(buttonCloseReawrdTip, ButtonClickCloseReawrdTip);
    }

    // ---- refresh ----

    public void RefreshUI()
    {
        if (coinText != null) coinText.Value = MGUserDataController.GetCoins().ToString(CultureInfo.InvariantCulture);
        if (scoreText != null) scoreText.Value = FormatBestTime(MGUserDataController.GetPassTime());
        nicknameInput?.SetTextWithoutNotify(MGUserDataController.GetNickName());
        RefreshRewardVideoUI();
        RefreshAudioStatus();
        RefreshVibratorStatus();
        RefreshCharactorSkinUI();
        if (gameTitleText != null) gameTitleText.Value = LanguageSetting.GetString("GameTitle_GP");
        if (textRateTip != null) textRateTip.Value = LanguageSetting.GetString("Common_EvaluateTips_GP");
        multiplaySoonBadge?.SetActive(Matchmaking == null);
    }

    public void RefreshRewardVideoUI() => buttonRewardVideoAds?.GameObject.SetActive(true);

    /// <summary>Music on exactly when sound is on: the player's source is switched to match and the home music restarts.</summary>
    public void RefreshAudioStatus()
    {
        bool on = MGUserDataController.GetSoundStatus();
        var audio = AudioSourceManager.mInstance;
        if (audio?.audioSource != null) audio.audioSource.Enabled = on;
        audio?.PlayBGMInHome();
        SetSprite(buttonSound, HomeIcons.SoundPath + (on ? HomeIcons.On : HomeIcons.Off));
    }

    public void RefreshVibratorStatus()
        => SetSprite(buttonVibrator, HomeIcons.VibrationPath + (MGUserDataController.GetVibratorStatus() ? HomeIcons.On : HomeIcons.Off));

    /// <summary>Every skin is free, so the skin on show is stored as both the shown and the worn one.</summary>
    public void RefreshCharactorSkinUI()
    {
        MGUserDataController.SetSelectedSkinID(curSelectSkinIndex);
        MGUserDataController.SetEquipedSkinID(curSelectSkinIndex);
        if (skinText != null) skinText.Value = $"{curSelectSkinIndex} / {MGUserDataController.skinTotalNum}";
    }

    /// <summary>Puts the character on the stage; it reads its skin from the store itself, so <paramref name="skinIndex"/> is not used.</summary>
    public void LoadPlayerModel(int skinIndex)
    {
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath);
        if (prefab == null) return;
        characterObject = prefab.Instantiate(CharacterPosition, CharacterRotation);
        characterObject.GetComponent<Actor>()?.bodyProcessor?.SetUpHeadTransform();
    }

    static void SetSprite(Button? button, string path)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.Sprite = ResourceRegistry.Load<Sprite>(path);
    }

    /// <summary>
    /// The best time as minutes, seconds and the first two digits of the milliseconds ("01:23:45" for 83.456 s);
    /// whole hours are dropped. No time yet (0), a negative or an unreadable time shows "00:00:00".
    /// </summary>
    public static string FormatBestTime(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return "00:00:00";
        // Multiplied as a float, like the stored time: 83.1 s (stored as 83.0999985) is 83100 ms, not 83099.
        float product = seconds * 1000f;
        double ms = Math.Floor(Math.Min(product, TimeSpan.MaxValue.TotalMilliseconds - 1));
        var time = TimeSpan.FromMilliseconds(ms);
        var millis = time.Milliseconds.ToString(CultureInfo.InvariantCulture);
        var cents = millis.Length >= 3 ? millis[..2] : time.Milliseconds.ToString("00", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}",
            time.Minutes.ToString("00", CultureInfo.InvariantCulture), time.Seconds.ToString("00", CultureInfo.InvariantCulture), cents);
    }

    // ---- handlers ----

    public void ButtonClickSound()
    {
        MGUserDataController.SetSoundStatus(!MGUserDataController.GetSoundStatus());
        RefreshAudioStatus();
    }

    public void ButtonClickVibrator()
    {
        MGUserDataController.SetVibratorStatus(!MGUserDataController.GetVibratorStatus());
        VibratorDirector.SetVibrator();
        RefreshVibratorStatus();
    }

    public void ButtonClickLeftSkin()
    {
        curSelectSkinIndex = PreviousSkin(curSelectSkinIndex);
        ReplaceCharacter();
    }

    public void ButtonClickRightSkin()
    {
        curSelectSkinIndex = NextSkin(curSelectSkinIndex);
        ReplaceCharacter();
    }

    public static int PreviousSkin(int index) => index - 1 < 1 ? MGUserDataController.skinTotalNum : index - 1;
    public static int NextSkin(int index) => index + 1 > MGUserDataController.skinTotalNum ? 1 : index + 1;

    /// <summary>The old character goes at once (not at the end of the frame) and the new one wears the stored skin.</summary>
    void ReplaceCharacter()
    {
        GameObject.DestroyImmediate(characterObject);
        characterObject = null;
        RefreshCharactorSkinUI();
        LoadPlayerModel(curSelectSkinIndex);
    }

    /// <summary>Stores the nickname exactly as typed (an empty one too) and shows what was stored.</summary>
    public void InputEndEditNickname()
    {
        if (nicknameInput == null) return;
        MGUserDataController.SetNickName(nicknameInput.Text);
        nicknameInput.SetTextWithoutNotify(MGUserDataController.GetNickName());
    }

    // ---- matching and the hand-over to a match ----

    /// <summary>Shows the matching overlay and enters the course after a whole 1 or 2 seconds.</summary>
    public void SinglePlayerPlay(MainMenuState state)
    {
        mainMenuState = state;
        ShowMatching();
        Invoke(nameof(JoinGameScene), SharedRandom.Range(1, 3));
        AudioSourceManager.mInstance?.PlayMatching();
    }

    /// <summary>Shows the matching overlay while the lobby looks for a room; offers cancelling after 15 s.</summary>
    public void MultiPlayerPlay(MainMenuState state)
    {
        mainMenuState = state;
        ShowMatching();
        Invoke(nameof(ShowCancelMatchButton), CancelMatchDelaySeconds);
        AudioSourceManager.mInstance?.PlayMatching();
    }

    public void ShowCancelMatchButton() => cancelmatchingNodeButton?.GameObject.SetActive(true);

    public void ButtonClickCancelMatch()
    {
        cancelmatchingNodeButton?.GameObject.SetActive(false);
        matchingNode?.SetActive(false);
        Matchmaking?.Cancel();
    }

    public void JoinGameScene() => mainMenuState?.GoToSinglePlayer();

    void ShowMatching()
    {
        matchingNode?.SetActive(true);
        cancelmatchingNodeButton?.GameObject.SetActive(false);
        shownPlayers = (0, 0);
        if (textMatchingPlayers != null) textMatchingPlayers.Value = "";
        if (textMatching != null)
        {
            // A cancelled search may have left some dots; each search types them from none.
            textMatching.KillTweens();
            textMatching.Value = "";
            textMatching.TextTo("...", MatchingDotsSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
    }

    /// <summary>"Players 2/4" under the dots once a room is joined; rewritten only when the count changes.</summary>
    void RefreshMatchingPlayers()
    {
        if (textMatchingPlayers == null || matchingNode is not { ActiveSelf: true }) return;
        var now = Matchmaking?.Players ?? (0, 0);
        if (now == shownPlayers) return;
        shownPlayers = now;
        textMatchingPlayers.Value = now.inRoom > 0 ? $"Players {now.inRoom}/{now.needed}" : "";
    }

    // ---- rewarded video ----

    public void ButtonClickRewardVideoAds() => adsTipNode?.SetActive(true);

    /// <summary>Closes the offer when a video can be shown, and asks for the video in every case.</summary>
    public void ButtonClickWatch()
    {
        var ads = AdsController.mInstance;
        if (ads == null)
        {
            Log.Warning("UIHomeManager: no ads controller, so no rewarded video.");
            return;
        }
        if (ads.isRewardVideoReadyForPlay) adsTipNode?.SetActive(false);
        ads.ShowRewardedVideo(ADSType.Home);
    }

    public void ButtonClickCloseAdsTip() => adsTipNode?.SetActive(false);

    /// <summary>A granted home reward shows the notice; the coins come when the notice is closed. Other placements are not ours.</summary>
    public void RewardVideoSuccess(ADSType aDSType)
    {
        if (aDSType != ADSType.Home) return;
        TAData.AdsShowFinish(0, HomeRewardAnalyticsName);
        rewardTipNode?.SetActive(true);
    }

    public void ButtonClickCloseReawrdTip()
    {
        rewardTipNode?.SetActive(false);
        MGUserDataController.AddCoins(HomeRewardCoins);
        if (coinText != null) coinText.Value = MGUserDataController.GetCoins().ToString(CultureInfo.InvariantCulture);
    }

    // ---- widget lookup ----

    /// <summary>Fills every widget field the scene left empty from the objects of that name under "Canvas".</summary>
    void FindWidgets()
    {
        canvas = GameObject.Find(Ui.Match.UITool.CanvasName);
        if (canvas == null) Log.Warning("UIHomeManager: the home scene has no \"Canvas\"; the home screen stays empty.");
        coinText ??= Find<Text>(CoinText);
        scoreText ??= Find<Text>(ScoreText);
        gameTitleText ??= Find<Text>(TitleText);
        textRateTip ??= Find<Text>(RateTipText);
        skinText ??= Find<Text>(SkinText);
        buttonSound ??= Find<Button>(SoundButton);
        buttonVibrator ??= Find<Button>(VibratorButton);
        buttonPlay ??= Find<Button>(PlayButton);
        buttonLeaderboard ??= Find<Button>(LeaderboardButton);
        matchingNode ??= FindObject(MatchingNode);
        textMatching ??= Find<Text>(MatchingText);
        textMatchingPlayers ??= Find<Text>(MatchingPlayersText);
        cancelmatchingNodeButton ??= Find<Button>(CancelMatchingButton);
        buttonLeftSkin ??= Find<Button>(LeftSkinButton);
        buttonRightSkin ??= Find<Button>(RightSkinButton);
        nicknameInput ??= Find<InputField>(NicknameInput);
        buttonRewardVideoAds ??= Find<Button>(RewardVideoButton);
        adsTipNode ??= FindObject(AdsTipNode);
        buttonWatch ??= Find<Button>(WatchButton);
        butttonCloseAdsTip ??= Find<Button>(CloseAdsTipButton);
        rewardTipNode ??= FindObject(RewardTipNode);
        buttonCloseReawrdTip ??= Find<Button>(CloseRewardTipButton);
        buttonGDPR ??= Find<Button>(GdprButton);
        buttonRate ??= Find<Button>(RateButton);
        buttonSetting ??= Find<Button>(SettingButton);
        multiplaySoonBadge ??= FindObject(MultiplaySoonBadge, optional: true);
        FindSettingWidgets();
        FindCountryWidgets();
        FindPrivacyWidgets();
    }

    /// <summary>The object of that name under the canvas, inactive ones included; a warning and null when there is none.</summary>
    GameObject? FindObject(string name, bool optional = false)
    {
        if (canvas == null) return null;
        if (canvas.Name == name) return canvas;
        foreach (var t in canvas.Transform.Descendants())
            if (t.Name == name) return t.GameObject;
        if (!optional) Log.Warning($"UIHomeManager: the home screen has no \"{name}\"; it is left out.");
        return null;
    }

    T? Find<T>(string name) where T : class
    {
        var obj = FindObject(name);
        if (obj == null) return null;
        var component = obj.GetComponent<T>();
        if (component == null) Log.Warning($"UIHomeManager: \"{name}\" has no {typeof(T).Name}; it is left out.");
        return component;
    }
}
