/*
 * Calls to start, load or show return at once and queue one callback on the thread pool, which
 * raises the matching completion or failure event. No state is kept between calls, so a show needs
 * no earlier load or start.
 */
namespace Wobbleton.Engine.Services;

/// <summary>
/// The provider of a build without advertisements: it starts, never has an ad, and answers every load with
/// a "no fill" failure. Like a real provider it calls back from a worker thread.
/// </summary>
public sealed class NoAdsProvider : IAdProvider
{
    public static readonly AdError NoFill = new(509, "no ads in this build");

    public event Action? InitializationCompleted;
    /// <summary>
    /// Empty accessors drop the handler: this event is never raised, so nothing needs to hold its
    /// subscribers.
    /// </summary>
    public event Action? RewardedVideoReady { add { } remove { } }
    public event Action<AdError>? RewardedVideoLoadFailed;
    public event Action? RewardedVideoOpened { add { } remove { } }
    public event Action? RewardedVideoClosed { add { } remove { } }
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoRewarded { add { } remove { } }
    public event Action? RewardedVideoClicked { add { } remove { } }
    public event Action? InterstitialReady { add { } remove { } }
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded { add { } remove { } }
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action? InterstitialOpened { add { } remove { } }
    public event Action? InterstitialClosed { add { } remove { } }

    public bool IsRewardedVideoAvailable => false;
    public bool IsInterstitialReady => false;

    public void ValidateIntegration() { }
    public void SetUserId(string userId) { }
    public void SetManualLoadRewardedVideo(bool manual) { }
    public void SetMetaData(string key, string value) { }
    public void OnApplicationPause(bool paused) { }

    /// <summary>
    /// The event is read when the queued callback runs, so a handler added just after this call may
    /// still be notified.
    /// </summary>
    public void Init(string appKey) => Later(() => InitializationCompleted?.Invoke());
    public void LoadRewardedVideo() => Later(() => RewardedVideoLoadFailed?.Invoke(NoFill));
    /// <summary>
    /// Only the failure event follows a show, never opened or closed, so callers must resume from
    /// it.
    /// </summary>
    public void ShowRewardedVideo() => Later(() => RewardedVideoShowFailed?.Invoke(NoFill));
    public void LoadInterstitial() => Later(() => InterstitialLoadFailed?.Invoke(NoFill));
    public void ShowInterstitial() => Later(() => InterstitialShowFailed?.Invoke(NoFill));

    /// <summary>
    /// Queued callbacks may overlap or run out of order, and an exception thrown by a handler goes
    /// unhandled on the pool thread.
    /// </summary>
    static void Later(Action callback) => ThreadPool.QueueUserWorkItem(static c => ((Action)c!)(), callback);
}
