namespace Wobbleton.Engine.Services;

/// <summary>How an <see cref="AnalyticsClient"/> starts: where events are kept and sent, and how hard it tries.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>Project id written into every event.</summary>
    public required string AppId { get; init; }
    /// <summary>The local events file, one JSON object per line.</summary>
    public required string EventsFilePath { get; init; }
    /// <summary>Absolute http(s) address queued events are posted to; empty keeps them local.</summary>
    public string ReceiverUrl { get; init; } = "";
    /// <summary>NTP host of the time calibration; empty uses the local clock.</summary>
    public string TimeServer { get; init; } = "";
    /// <summary>The installation's identifier written into every event.</summary>
    public string InstallId { get; init; } = "";
    public TimeSpan TimeServerTimeout { get; init; } = TimeSpan.FromSeconds(1.5);
    /// <summary>Posts of one batch before it is given up (it stays in the local file).</summary>
    public int MaxPostAttempts { get; init; } = 3;
    /// <summary>Wait after the first failed post; doubled after each further failure.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan PostTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Events waiting to be posted beyond this are dropped, oldest first.</summary>
    public int MaxQueuedEvents { get; init; } = 1000;
    /// <summary>When the events file grows past this, it is renamed to "&lt;file&gt;.1" (replacing the older one) and a new one begun.</summary>
    public long MaxFileBytes { get; init; } = 4 << 20;
    /// <summary>Whether the client writes its own failures to the engine log.</summary>
    public bool LogEnabled { get; init; }
    /// <summary>Transport of the posts; null uses the system's.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}
