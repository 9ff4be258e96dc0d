using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Engine.Services;

/// <summary>
/// Records named events with their properties and the super properties. <see cref="Track"/> only builds the
/// event and queues it; a worker appends queued events to the events file (one JSON object per line) and,
/// when a receiver address is set, posts them as a JSON array, retrying a failed post a few times with growing
/// waits before giving that batch up. So no frame ever waits on the disk or the network.
/// Event times are local with their offset, corrected by the time server once <see cref="CalibrateTime"/> succeeds.
/// <see cref="Track"/> and the property calls belong to the main thread; the rest is thread-safe.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly AnalyticsOptions options;
    readonly Uri? receiver;
    readonly HttpClient? http;
    readonly ConcurrentQueue<string> incoming = new();
    readonly SemaphoreSlim signal = new(0);
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, object?> superProperties = new(StringComparer.Ordinal);
    readonly List<string> unsent = new();
    readonly Task worker;
    long clockOffsetTicks;
    int outstanding;
    int postAttempts;
    int postedEvents;
    int droppedEvents;
    int fileFailureReported;
    bool autoTrack;
    bool disposed;

    public AnalyticsClient(AnalyticsOptions options)
    {
        this.options = options;
        if (options.ReceiverUrl.Length > 0)
        {
            if (Uri.TryCreate(options.ReceiverUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                receiver = uri;
                http = options.HttpHandler == null ? new HttpClient() : new HttpClient(options.HttpHandler, disposeHandler: false);
                http.Timeout = options.PostTimeout;
            }
            else Log.Warning($"Analytics receiver '{options.ReceiverUrl}' is not an http(s) address; events stay in the local file.");
        }
        worker = Task.Run(RunAsync);
    }

    /// <summary>Server time minus local time found by the last successful calibration (zero before).</summary>
    public TimeSpan ClockOffset => TimeSpan.FromTicks(Interlocked.Read(ref clockOffsetTicks));
    public int PostAttempts => Volatile.Read(ref postAttempts);
    public int PostedEvents => Volatile.Read(ref postedEvents);
    /// <summary>Events given up on posting (they are still in the local file).</summary>
    public int DroppedEvents => Volatile.Read(ref droppedEvents);

    /// <summary>Adds properties attached to every later event; a later value under the same name replaces the earlier.</summary>
    public void SetSuperProperties(IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var (key, value) in properties) superProperties[key] = value;
    }

    /// <summary>Records "app_start" now and "app_end" when the client is disposed.</summary>
    public void EnableAutoTrack()
    {
        if (autoTrack) return;
        autoTrack = true;
        Track("app_start");
    }

    /// <summary>Queues an event; the event's own properties win over super properties of the same name.</summary>
    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        if (disposed || string.IsNullOrEmpty(eventName)) return;
        incoming.Enqueue(Serialize(eventName, properties));
        Interlocked.Increment(ref outstanding);
        signal.Release();
    }

    /// <summary>Asks the time server for the clock offset in the background; on no answer the local clock stays.</summary>
    public Task CalibrateTime()
    {
        if (options.TimeServer.Length == 0) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            var offset = await NtpClock.QueryOffsetAsync(options.TimeServer, options.TimeServerTimeout).ConfigureAwait(false);
            if (offset is { } found) Interlocked.Exchange(ref clockOffsetTicks, found.Ticks);
            else Report($"Time server '{options.TimeServer}' did not answer; event times use the local clock.");
        });
    }

    /// <summary>Waits until every queued event is written (and posted or given up), at most <paramref name="timeout"/>; false when time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (Volatile.Read(ref outstanding) > 0)
        {
            if (watch.Elapsed >= timeout || worker.IsCompleted) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        if (autoTrack) Track("app_end");
        disposed = true;
        Flush(TimeSpan.FromSeconds(2));
        stop.Cancel();
        try { worker.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
        http?.Dispose();
    }

    string Serialize(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        var time = DateTimeOffset.Now + ClockOffset;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("app_id", options.AppId);
            if (options.InstallId.Length > 0) w.WriteString("install_id", options.InstallId);
            w.WriteStartObject("properties");
            foreach (var (key, value) in superProperties)
                if (properties == null || !properties.ContainsKey(key)) WriteProperty(w, key, value);
            if (properties != null)
                foreach (var (key, value) in properties) WriteProperty(w, key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteProperty(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case uint u: w.WriteNumber(key, u); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case string s: w.WriteString(key, s); break;
            default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    async Task RunAsync()
    {
        var token = stop.Token;
        var batch = new List<string>();
        while (true)
        {
            try { await signal.WaitAsync(token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            batch.Clear();
            while (incoming.TryDequeue(out var line)) batch.Add(line);
            if (batch.Count == 0) continue;
            try
            {
                AppendToFile(batch);
                if (receiver != null)
                {
                    unsent.AddRange(batch);
                    if (unsent.Count > options.MaxQueuedEvents)
                    {
                        int excess = unsent.Count - options.MaxQueuedEvents;
                        unsent.RemoveRange(0, excess);
                        Interlocked.Add(ref droppedEvents, excess);
                    }
                    await PostUnsentAsync(token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e) { Report($"Analytics worker failed on a batch: {e.Message}"); }
            finally { Interlocked.Add(ref outstanding, -batch.Count); }
        }
    }

    void AppendToFile(List<string> lines)
    {
        var path = options.EventsFilePath;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Appending to a pipe would wait for a reader for ever, to a device would lose the events.
            var kind = FileKinds.Of(path);
            if (kind is FileKind.Directory or FileKind.Special)
                PlayerFile.SetAside(path, kind == FileKind.Directory ? "it is a directory" : "it is not a regular file", "a new events file is begun");
            var info = new FileInfo(path);
            if (info.Exists && info.Length > options.MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            File.AppendAllLines(path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The player's own record of events, not the service's: said once even when the client is quiet.
            if (Interlocked.Exchange(ref fileFailureReported, 1) == 0) Log.Warning($"Analytics events could not be written to '{path}': {e.Message}");
            else Report($"Analytics events could not be written to '{path}': {e.Message}");
        }
    }

    async Task PostUnsentAsync(CancellationToken token)
    {
        var delay = options.FirstRetryDelay;
        for (int attempt = 1; attempt <= options.MaxPostAttempts; attempt++)
        {
            Interlocked.Increment(ref postAttempts);
            try
            {
                using var content = new StringContent("[" + string.Join(",", unsent) + "]", Encoding.UTF8, "application/json");
                using var response = await http!.PostAsync(receiver, content, token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    Interlocked.Add(ref postedEvents, unsent.Count);
                    unsent.Clear();
                    return;
                }
                Report($"Analytics receiver answered {(int)response.StatusCode}.");
            }
            catch (Exception e) when (e is HttpRequestException || (e is TaskCanceledException && !token.IsCancellationRequested))
            {
                Report($"Analytics post failed: {e.Message}");
            }
            if (attempt < options.MaxPostAttempts)
            {
                await Task.Delay(delay, token).ConfigureAwait(false);
                delay *= 2;
            }
        }
        Interlocked.Add(ref droppedEvents, unsent.Count);
        unsent.Clear();
    }

    void Report(string message)
    {
        if (options.LogEnabled) Log.Warning(message);
    }
}
