using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Services;

namespace Wobbleton.Game.Services;

/// <summary>
/// The game's one contact with the ad provider: starts it once per process, keeps one rewarded video and one
/// interstitial loaded (reloading after each use, retrying failed loads after 2, 4, 8 … 64 seconds of game
/// time), shows them on request, and turns the provider's reward into an <see cref="EGameEvent.eGameEvent_RewardVideoSuccess"/>
/// broadcast carrying the placement of the request. It pays nothing itself. Provider callbacks may come
/// from any thread; whatever touches game state is posted to the main-thread queue first.
/// Lives on an object that survives scene loads; a second controller removes itself.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>Seconds an availability check waits before it asks for another rewarded-video load.</summary>
    public const double AvailabilityReloadSeconds = 3;

    /// <summary>The live instance of the current world (null outside a world).</summary>
    public static AdsController? mInstance
    {
        get => WorldServices.OfCurrent<AdsController>();
        set => WorldServices.SetOfCurrent(value);
    }

    /// <summary>Makes the provider a new controller of the current world starts; the build's setting chooses by default.</summary>
    public static Func<IAdProvider> ProviderFactory
    {
        get => DeviceSeams.Current.AdProvider;
        set => DeviceSeams.Current.AdProvider = value;
    }

    /// <summary>Local wall clock of the availability throttle (replaced in tests).</summary>
    internal static Func<DateTime> LocalNow
    {
        get => DeviceSeams.Current.LocalNow;
        set => DeviceSeams.Current.LocalNow = value;
    }

    internal static DateTime rewardedVideoRequestingTime
    {
        get => DeviceSeams.Current.RewardedVideoRequestingTime;
        set => DeviceSeams.Current.RewardedVideoRequestingTime = value;
    }

    public string appKey = ServiceSettings.Current.AdAppKey;
    public ADSType rewardType = ADSType.None;
    public int retryAttempt;
    public int retryAttemptInterstitial;
    bool _isRewardVideoReadyForPlay;
    IAdProvider? provider;

    internal IAdProvider? Provider => provider;

    /// <summary>Asks the provider whether a rewarded video can be shown; while none can, asks for a load at most every 3 seconds.</summary>
    public bool isRewardVideoReadyForPlay
    {
        get
        {
            _isRewardVideoReadyForPlay = provider?.IsRewardedVideoAvailable ?? false;
            var now = LocalNow();
            if (!_isRewardVideoReadyForPlay && (now - rewardedVideoRequestingTime).TotalSeconds >= AvailabilityReloadSeconds)
            {
                rewardedVideoRequestingTime = now;
                LoadRewardedVideo();
            }
            return _isRewardVideoReadyForPlay;
        }
        set => _isRewardVideoReadyForPlay = value;
    }

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Log.Enabled = false;
        if (mInstance != null && !mInstance.IsDestroyed)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        mInstance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        Init();
    }

    protected override void OnDestroy()
    {
        if (mInstance != this) return;
        mInstance = null;
        if (provider != null) Unsubscribe(provider);
    }

    /// <summary>Subscribes to the provider and starts it with <see cref="appKey"/>.</summary>
    public void Init()
    {
        provider = ProviderFactory();
        Subscribe(provider);
        provider.ValidateIntegration();
        provider.SetUserId(InstallIdentity.Get(Application.PersistentDataPath));
        provider.SetManualLoadRewardedVideo(true);
        provider.SetMetaData("is_deviceid_optout", "true");
        provider.SetMetaData("is_child_directed", "true");
        provider.Init(appKey);
    }

    /// <summary>Passes the application's pause state on to the provider.</summary>
    public void OnApplicationPause(bool isPaused) => provider?.OnApplicationPause(isPaused);

    /// <summary>Shows a rewarded video for <paramref name="type"/> when one is available; otherwise only logs.</summary>
    public void ShowRewardedVideo(ADSType type)
    {
        rewardType = type;
        if (provider?.IsRewardedVideoAvailable == true) provider.ShowRewardedVideo();
        else Log.Info($"Rewarded video for {type} requested, but none is available.");
    }

    /// <summary>Shows an interstitial on <paramref name="rate"/> draws of 99 (100 always, 0 never); loads one when none is ready.</summary>
    public void ShowInterstisial(int rate)
    {
        int r = SharedRandom.Range(1, 100);
        if (r > rate || provider == null) return;
        if (provider.IsInterstitialReady) provider.ShowInterstitial();
        else
        {
            Log.Info("Interstitial requested, but none is ready; loading one.");
            LoadInterstitial();
        }
    }

    public void LoadRewardedVideo() => provider?.LoadRewardedVideo();
    public void LoadInterstitial() => provider?.LoadInterstitial();

    /// <summary>The game shows no banners.</summary>
    public void LoadBanner() { }

    /// <summary>Seconds before the next load after <paramref name="failures"/> consecutive failures: 2, 4, 8 … 64.</summary>
    internal static float RetryDelaySeconds(int failures) => 1 << Math.Clamp(failures, 1, 6);

    // ---- provider events (any thread) ----

    void SdkInitializationCompletedEvent()
    {
        LoadRewardedVideo();
        LoadInterstitial();
    }

    void RewardedVideoOnAdReadyEvent() => OnMainThread(() => retryAttempt = 0);

    void RewardedVideoOnAdLoadFailedEvent(AdError error) => OnMainThread(() =>
    {
        retryAttempt++;
        Invoke(nameof(LoadRewardedVideo), RetryDelaySeconds(retryAttempt));
    });

    void RewardedVideoOnAdClosedEvent() => OnMainThread(() =>
    {
        LoadRewardedVideo();
        World.Signals.Raise(new RewardedVideoEnded(rewardType));
    });

    void RewardedVideoOnAdRewardedEvent() => OnMainThread(() => EventCenter.Broadcast(EGameEvent.eGameEvent_RewardVideoSuccess, rewardType));

    void RewardedVideoOnAdShowFailedEvent(AdError error) => OnMainThread(() => World.Signals.Raise(new RewardedVideoEnded(rewardType)));

    void InterstitialAdReadyEvent() => OnMainThread(() => retryAttemptInterstitial = 0);

    void InterstitialAdLoadFailedEvent(AdError error)
    {
        Log.Info($"Interstitial failed to load: {error}");
        OnMainThread(() =>
        {
            retryAttemptInterstitial++;
            Invoke(nameof(LoadInterstitial), RetryDelaySeconds(retryAttemptInterstitial));
        });
    }

    void InterstitialAdClosedEvent() => OnMainThread(LoadInterstitial);

    static void InterstitialAdShowSucceededEvent() => Log.Info("Interstitial shown.");
    static void InterstitialAdShowFailedEvent(AdError error) => Log.Info($"Interstitial failed to show: {error}");
    static void InterstitialAdClickedEvent() => Log.Info("Interstitial clicked.");
    static void InterstitialAdOpenedEvent() => Log.Info("Interstitial opened.");

    /// <summary>Runs <paramref name="work"/> on the main thread during the next frame, unless the controller is gone by then.</summary>
    void OnMainThread(Action work) => World.MainThread.Enqueue(() =>
    {
        if (!IsDestroyed) work();
    });

    void Subscribe(IAdProvider p)
    {
        p.InitializationCompleted += SdkInitializationCompletedEvent;
        p.InterstitialReady += InterstitialAdReadyEvent;
        p.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        p.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        p.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        p.InterstitialClicked += InterstitialAdClickedEvent;
        p.InterstitialOpened += InterstitialAdOpenedEvent;
        p.InterstitialClosed += InterstitialAdClosedEvent;
        p.RewardedVideoReady += RewardedVideoOnAdReadyEvent;
        p.RewardedVideoLoadFailed += RewardedVideoOnAdLoadFailedEvent;
        p.RewardedVideoClosed += RewardedVideoOnAdClosedEvent;
        p.RewardedVideoShowFailed += RewardedVideoOnAdShowFailedEvent;
        p.RewardedVideoRewarded += RewardedVideoOnAdRewardedEvent;
    }

    void Unsubscribe(IAdProvider p)
    {
        p.InitializationCompleted -= SdkInitializationCompletedEvent;
        p.InterstitialReady -= InterstitialAdReadyEvent;
        p.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        p.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        p.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        p.InterstitialClicked -= InterstitialAdClickedEvent;
        p.InterstitialOpened -= InterstitialAdOpenedEvent;
        p.InterstitialClosed -= InterstitialAdClosedEvent;
        p.RewardedVideoReady -= RewardedVideoOnAdReadyEvent;
        p.RewardedVideoLoadFailed -= RewardedVideoOnAdLoadFailedEvent;
        p.RewardedVideoClosed -= RewardedVideoOnAdClosedEvent;
        p.RewardedVideoShowFailed -= RewardedVideoOnAdShowFailedEvent;
        p.RewardedVideoRewarded -= RewardedVideoOnAdRewardedEvent;
    }

    internal static IAdProvider DefaultProvider() => ServiceSettings.Current.AdProvider == "none" ? new NoAdsProvider() : new HouseAdProvider();
}

/// <summary>
/// A rewarded video has closed or could not be shown, with the placement of its request (raised on the main thread).
/// The reward broadcast of a watched video comes first, so a listener that has heard no reward by now (or shortly
/// after, for providers that report the other way round) knows the video paid nothing.
/// </summary>
public readonly record struct RewardedVideoEnded(ADSType Placement);
