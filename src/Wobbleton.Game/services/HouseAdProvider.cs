/*
 * Answers each ad request with events raised later from the thread pool, while the ad itself is an
 * overlay opened directly by the show call. Init must come before a load and a load before a show,
 * or the matching failure event is raised. A load sets a flag that one show uses up, so the next
 * show needs another load. Both ad kinds share the showing flag, which keeps a second overlay from
 * opening over the first.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Services;

namespace Wobbleton.Game.Services;

/// <summary>
/// The desktop ad provider: its "ads" are the game's own <see cref="HouseAdOverlay"/>, always available once
/// loaded. Loads and shows are asked for on the main thread; like a network SDK it answers on a worker thread.
/// </summary>
public sealed class HouseAdProvider : IAdProvider
{
    public static readonly AdError NotStarted = new(508, "the ad provider has not been started");
    public static readonly AdError NotLoaded = new(509, "no ad is loaded");

    volatile bool started;
    volatile bool videoLoaded;
    volatile bool interstitialLoaded;
    /// <summary>
    /// Touched only by the show methods and the overlay's finish callback, not by the queued
    /// callbacks, so no worker thread uses it.
    /// </summary>
    bool showing;

    public event Action? InitializationCompleted;
    public event Action? RewardedVideoReady;
    public event Action<AdError>? RewardedVideoLoadFailed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoRewarded;
    public event Action? RewardedVideoClicked { add { } remove { } }
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public bool IsRewardedVideoAvailable => videoLoaded;
    public bool IsInterstitialReady => interstitialLoaded;

    public void ValidateIntegration() { }
    public void SetUserId(string userId) { }
    public void SetManualLoadRewardedVideo(bool manual) { }
    public void SetMetaData(string key, string value) { }
    public void OnApplicationPause(bool paused) { }

    public void Init(string appKey)
    {
        started = true;
        Later(() => InitializationCompleted?.Invoke());
    }

    public void LoadRewardedVideo()
    {
        if (!started) { Later(() => RewardedVideoLoadFailed?.Invoke(NotStarted)); return; }
        // Set before the event is queued, so a Ready handler can already find the ad available.
        videoLoaded = true;
        Later(() => RewardedVideoReady?.Invoke());
    }

    public void LoadInterstitial()
    {
        if (!started) { Later(() => InterstitialLoadFailed?.Invoke(NotStarted)); return; }
        interstitialLoaded = true;
        Later(() => InterstitialReady?.Invoke());
    }

    public void ShowRewardedVideo()
    {
        // All three refusals report NotLoaded, and a loaded ad is kept for a later show.
        if (!videoLoaded || showing || GameWorld.Current == null) { Later(() => RewardedVideoShowFailed?.Invoke(NotLoaded)); return; }
        videoLoaded = false;
        showing = true;
        Later(() => RewardedVideoOpened?.Invoke());
        HouseAdOverlay.Show(HouseAdOverlay.Kind.RewardedVideo, rewarded =>
        {
            showing = false;
            // Reward and close share one work item so that the reward comes first; queued
            // separately, they could run in either order. Closing early raises only the close.
            Later(() =>
            {
                if (rewarded) RewardedVideoRewarded?.Invoke();
                RewardedVideoClosed?.Invoke();
            });
        });
    }

    public void ShowInterstitial()
    {
        if (!interstitialLoaded || showing || GameWorld.Current == null) { Later(() => InterstitialShowFailed?.Invoke(NotLoaded)); return; }
        interstitialLoaded = false;
        showing = true;
        Later(() =>
        {
            InterstitialOpened?.Invoke();
            InterstitialShowSucceeded?.Invoke();
        });
        HouseAdOverlay.Show(HouseAdOverlay.Kind.Interstitial, _ =>
        {
            showing = false;
            Later(() => InterstitialClosed?.Invoke());
        });
    }

    /// <summary>
    /// Separate calls may run in any order or at once. An exception escaping a handler here would
    /// end the process.
    /// </summary>
    static void Later(Action callback) => ThreadPool.QueueUserWorkItem(static c => ((Action)c!)(), callback);
}
