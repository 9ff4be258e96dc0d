using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Services;

namespace Wobbleton.Game.Services;

/// <summary>
/// Reports the game's analytics events. On its first frame it starts the analytics client (app id and
/// receiver from <see cref="ServiceSettings"/>, events kept in "events.jsonl" of the profile folder, super
/// properties "game" and "channel", automatic start and end events) and calibrates its clock.
/// </summary>
public sealed class TAData : Component
{
    public const string EventsFileName = "events.jsonl";
    public const string ChallengeEvent = "WobbletonSkyward_Challenge";
    public const string AdShowEndEvent = "WobbletonSkyward_Ad_Show_End";
    /// <summary>The course's end point as a challenge index; ads points report their own index.</summary>
    public const int EndPointIndex = 99;

    /// <summary>The current world's analytics client, once started.</summary>
    sealed class Started
    {
        public AnalyticsClient? Client;

        public static void Stop(GameWorld world)
        {
            if (world.Services.Get<Started>() is not { Client: { } running } started) return;
            started.Client = null;
            running.Dispose();
        }
    }

    static AnalyticsClient? client
    {
        get => GameWorld.Current?.Services.Get<Started>()?.Client;
        set => GameWorld.RequireCurrent().Services.GetOrAdd<Started>().Client = value;
    }

    internal static AnalyticsClient? Client => client;

    protected override void Start() => Init();

    /// <summary>Starts the client and calibrates its clock.</summary>
    public void Init()
    {
        InitSDK();
        LoginSuccess();
    }

    public void InitSDK()
    {
        var settings = ServiceSettings.Current;
        Shutdown();
        var made = new AnalyticsClient(new AnalyticsOptions
        {
            AppId = settings.AnalyticsAppId,
            ReceiverUrl = settings.AnalyticsReceiverUrl,
            TimeServer = settings.TimeServer,
            EventsFilePath = Path.Combine(Application.PersistentDataPath, EventsFileName),
            InstallId = InstallIdentity.Get(Application.PersistentDataPath),
            LogEnabled = false,
        });
        client = made;
        // Queued events and the end event reach the file even when the game just quits without closing its world.
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        made.SetSuperProperties(new Dictionary<string, object?> { ["game"] = "WobbletonSkyward", ["channel"] = "GooglePlay" });
        made.EnableAutoTrack();
    }

    /// <summary>Calibrates the event clock against the time server, in the background.</summary>
    public static void LoginSuccess() => client?.CalibrateTime();

    public static void TAReport(string eventName, DataReportParameter eventParameter)
    {
        if (client == null)
        {
            Log.Info($"Analytics event '{eventName}' before the analytics start; not recorded.");
            return;
        }
        client.Track(eventName, eventParameter.parameterDic!);
    }

    /// <summary>A course section done: <paramref name="psIndex"/> is the ads point passed, or 99 for the end point; <paramref name="useTime"/> the seconds used so far.</summary>
    public static void ChallengeFinish(int psIndex, float useTime)
        => TAReport(ChallengeEvent, new DataReportParameter().SetInt("index", psIndex).SetFloat("costtime", useTime));

    /// <summary>A rewarded video watched to its end from <paramref name="adName"/>.</summary>
    public static void AdsShowFinish(int psIndex, string adName)
        => TAReport(AdShowEndEvent, new DataReportParameter().SetInt("index", psIndex).SetString("ad_position", adName));

    /// <summary>The world closing stops its client.</summary>
    protected override void OnDestroy()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Started.Stop(World);
    }

    void OnProcessExit(object? sender, EventArgs e) => Started.Stop(World);

    /// <summary>Writes out the queued events and stops the current world's client (tests and shutdown).</summary>
    internal static void Shutdown()
    {
        if (GameWorld.Current is { } world) Started.Stop(world);
    }
}
