namespace Wobbleton.Engine.Services;

/// <summary>
/// An advertisement source of rewarded videos and interstitials. Loads and shows are requests: their outcome
/// arrives later through the events, which a provider may raise on any thread (callers hand them to the main
/// thread before touching game state).
/// </summary>
public interface IAdProvider
{
    event Action? InitializationCompleted;

    event Action? RewardedVideoReady;
    event Action<AdError>? RewardedVideoLoadFailed;
    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<AdError>? RewardedVideoShowFailed;
    /// <summary>The player watched enough of the video to earn its reward.</summary>
    event Action? RewardedVideoRewarded;
    event Action? RewardedVideoClicked;

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;

    /// <summary>Checks the provider's own set-up and logs what is missing.</summary>
    void ValidateIntegration();
    void SetUserId(string userId);
    /// <summary>With manual loading on, rewarded videos load only when <see cref="LoadRewardedVideo"/> asks.</summary>
    void SetManualLoadRewardedVideo(bool manual);
    void SetMetaData(string key, string value);
    /// <summary>Starts the provider with the application key; <see cref="InitializationCompleted"/> follows.</summary>
    void Init(string appKey);
    void OnApplicationPause(bool paused);

    bool IsRewardedVideoAvailable { get; }
    void LoadRewardedVideo();
    void ShowRewardedVideo();

    bool IsInterstitialReady { get; }
    void LoadInterstitial();
    void ShowInterstitial();
}
