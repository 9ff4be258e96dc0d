/*
 * Stands in for an ad network in the controller tests. Requests only add a line of text to one
 * ordered list, so a test can compare a whole sequence or count one kind. Nothing happens by
 * itself: a test sets the availability flags and raises events through the Raise methods.
 */
using Wobbleton.Engine.Services;

namespace Wobbleton.Game.Tests.Services;

/// <summary>An ad provider that records what it is asked and raises its events from a worker thread on request.</summary>
#pragma warning disable CS0067 // the events a test never raises
sealed class FakeAdProvider : IAdProvider
{
    public event Action? InitializationCompleted;
    public event Action? RewardedVideoReady;
    public event Action<AdError>? RewardedVideoLoadFailed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoRewarded;
    public event Action? RewardedVideoClicked;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public List<string> Calls { get; } = new();
    /// <summary>Game time of each rewarded-video load request.</summary>
    public List<double> RewardedLoadTimes { get; } = new();
    /// <summary>
    /// Read at each video load request. Unless a test supplies its game clock, each load is
    /// recorded at time 0.
    /// </summary>
    public Func<double> Now { get; set; } = static () => 0;
    /// <summary>
    /// Only the test changes these flags. Showing an ad does not use it up, so several can be shown
    /// in a row.
    /// </summary>
    public bool IsRewardedVideoAvailable { get; set; }
    public bool IsInterstitialReady { get; set; }

    /// <summary>
    /// Compares the whole line, so a call recorded with an argument, such as "init", needs its
    /// argument or a prefix search on Calls.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void ValidateIntegration() => Calls.Add("validate");
    /// <summary>
    /// Records the length alone, so a test can expect "user 32" without knowing the id.
    /// </summary>
    public void SetUserId(string userId) => Calls.Add("user " + userId.Length);
    public void SetManualLoadRewardedVideo(bool manual) => Calls.Add("manual " + manual);
    public void SetMetaData(string key, string value) => Calls.Add($"meta {key}={value}");
    public void Init(string appKey) => Calls.Add("init " + appKey);
    public void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);
    public void LoadRewardedVideo() { Calls.Add("load video"); RewardedLoadTimes.Add(Now()); }
    public void ShowRewardedVideo() => Calls.Add("show video");
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public void ShowInterstitial() => Calls.Add("show interstitial");

    public void RaiseInitialized() => OnWorker(() => InitializationCompleted?.Invoke());
    public void RaiseVideoReady() => OnWorker(() => RewardedVideoReady?.Invoke());
    public void RaiseVideoLoadFailed() => OnWorker(() => RewardedVideoLoadFailed?.Invoke(new AdError(3, "no fill")));
    public void RaiseVideoRewarded() => OnWorker(() => RewardedVideoRewarded?.Invoke());
    public void RaiseVideoClosed() => OnWorker(() => RewardedVideoClosed?.Invoke());
    public void RaiseInterstitialLoadFailed() => OnWorker(() => InterstitialLoadFailed?.Invoke(new AdError(3, "no fill")));

    /// <summary>
    /// Hands the handlers to the thread pool and blocks until they return, so their direct effects
    /// can be checked right after a raise. Work they queue for the main thread still needs a frame.
    /// An exception in a handler comes out of Wait wrapped in an AggregateException.
    /// </summary>
    static void OnWorker(Action raise) => Task.Run(raise).Wait();
}
#pragma warning restore CS0067
