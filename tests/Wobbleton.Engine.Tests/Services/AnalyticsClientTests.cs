/*
 * Checks that AnalyticsClient writes tracked events to a local file as JSON lines and, given a
 * receiver, posts them with a bounded number of retries. Work happens behind Track, so the tests
 * call Flush before they look at the file or the counters. ScriptedHandler takes the place of the
 * network: it counts requests, keeps the last body and answers or throws as the test's script
 * says. Each test has its own temporary folder, since xUnit makes a new instance of the class per
 * test.
 */
using System.Net;
using System.Text.Json;
using Wobbleton.Engine.Services;
using Wobbleton.Engine.Tests.Storage;

namespace Wobbleton.Engine.Tests.Services;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// An upper bound for Flush, not a delay: it only runs out when something hangs.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    readonly TempFolder folder = new();
    string EventsFile => folder.File("events.jsonl");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The 5 ms first retry delay keeps the tests that exhaust or use retries short.
    /// </summary>
    AnalyticsOptions Options(string receiver = "", HttpMessageHandler? handler = null) => new()
    {
        AppId = "5d7c3b19e0f64a8db2c7e91f06a3d548",
        EventsFilePath = EventsFile,
        ReceiverUrl = receiver,
        InstallId = "abc",
        HttpHandler = handler,
        FirstRetryDelay = TimeSpan.FromMilliseconds(5),
    };

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so the list does not depend on the
    /// documents' lifetime.
    /// </summary>
    List<JsonElement> FileEvents() => File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Events_are_appended_as_json_lines_with_super_properties()
    {
        // The client is disposed at the end of this block, before the file is read back.
        using (var client = new AnalyticsClient(Options()))
        {
            client.SetSuperProperties(new Dictionary<string, object?> { ["game"] = "WobbletonSkyward", ["channel"] = "GooglePlay" });
            client.Track("WobbletonSkyward_Challenge", new Dictionary<string, object?> { ["index"] = 99, ["costtime"] = 61.5f });
            // This event brings its own "channel", which must win over the super property of the
            // same name: "override" is expected below, not "GooglePlay".
            client.Track("WobbletonSkyward_Ad_Show_End", new Dictionary<string, object?> { ["index"] = 0, ["ad_position"] = "首页金币", ["channel"] = "override" });
            Assert.True(client.Flush(Patience));
        }
        var events = FileEvents();
        Assert.Equal(2, events.Count);
        Assert.Equal("WobbletonSkyward_Challenge", events[0].GetProperty("event").GetString());
        Assert.Equal("5d7c3b19e0f64a8db2c7e91f06a3d548", events[0].GetProperty("app_id").GetString());
        var first = events[0].GetProperty("properties");
        Assert.Equal(99, first.GetProperty("index").GetInt32());
        Assert.Equal(61.5, first.GetProperty("costtime").GetDouble());
        Assert.Equal("WobbletonSkyward", first.GetProperty("game").GetString());
        var second = events[1].GetProperty("properties");
        Assert.Equal("首页金币", second.GetProperty("ad_position").GetString());
        Assert.Equal("override", second.GetProperty("channel").GetString());
        Assert.True(DateTimeOffset.TryParse(events[0].GetProperty("time").GetString(), out var when));
        Assert.InRange((DateTimeOffset.Now - when).TotalMinutes, -1, 1);
        Assert.Contains("首页金币", File.ReadAllText(EventsFile));
    }

    [Fact]
    public void Without_a_receiver_nothing_is_posted()
    {
        var handler = new ScriptedHandler(_ => HttpStatusCode.OK);
        using var client = new AnalyticsClient(Options("", handler));
        client.Track("e");
        Assert.True(client.Flush(Patience));
        Assert.Equal(0, handler.Requests);
        Assert.Equal(0, client.PostAttempts);
    }

    [Fact]
    public void A_failed_post_is_retried_and_then_succeeds()
    {
        // Requests 1 and 2 get a 503 and request 3 succeeds, which makes three attempts for one
        // posted event and none dropped.
        var handler = new ScriptedHandler(n => n <= 2 ? HttpStatusCode.ServiceUnavailable : HttpStatusCode.OK);
        using var client = new AnalyticsClient(Options("http://receiver.invalid/events", handler));
        client.Track("e", new Dictionary<string, object?> { ["index"] = 1 });
        Assert.True(client.Flush(Patience));
        Assert.Equal(3, client.PostAttempts);
        Assert.Equal(1, client.PostedEvents);
        Assert.Equal(0, client.DroppedEvents);
        var body = JsonDocument.Parse(handler.LastBody!).RootElement;
        // Even a single event is sent inside an array.
        Assert.Equal(JsonValueKind.Array, body.ValueKind);
        Assert.Equal("e", body[0].GetProperty("event").GetString());
    }

    [Fact]
    public void Retries_are_bounded_and_the_event_stays_in_the_file()
    {
        // An exception from the transport uses up attempts just as an error status does; after the
        // third the event counts as dropped.
        var handler = new ScriptedHandler(_ => throw new HttpRequestException("unreachable"));
        using var client = new AnalyticsClient(Options("https://receiver.invalid/events", handler));
        client.Track("e");
        // True means that nothing is pending any more, not that the events were delivered.
        Assert.True(client.Flush(Patience));
        Assert.Equal(3, client.PostAttempts);
        Assert.Equal(1, client.DroppedEvents);
        Assert.Single(FileEvents());
    }

    [Fact]
    public void Tracking_never_waits_for_the_receiver()
    {
        var gate = new ManualResetEventSlim();
        // The receiver hangs until the gate opens. The wait is limited as well, so a failing test
        // ends instead of blocking for good.
        var handler = new ScriptedHandler(_ => { gate.Wait(Patience); return HttpStatusCode.OK; });
        using var client = new AnalyticsClient(Options("http://receiver.invalid/events", handler));
        client.Track("first");
        for (int i = 0; i < 100; i++) client.Track("more");
        // With the gate closed the first post cannot finish, so a short Flush must give up and
        // report false. Had Track waited for the receiver, the gate's own time limit would have
        // run out before this line and the Flush could succeed.
        Assert.False(client.Flush(TimeSpan.FromMilliseconds(50)));
        gate.Set();
        Assert.True(client.Flush(Patience));
        // The first event and the 100 from the loop: a timed-out Flush loses none of them.
        Assert.Equal(101, client.PostedEvents);
    }

    [Fact]
    public void A_receiver_that_is_not_http_is_refused()
    {
        using var expected = LogExpect.Warnings("is not an http(s) address");
        var handler = new ScriptedHandler(_ => HttpStatusCode.OK);
        // The handler would answer OK to a request, so a count of 0 shows that the address was
        // refused before anything was sent.
        using var client = new AnalyticsClient(Options("file:///etc/passwd", handler));
        client.Track("e");
        Assert.True(client.Flush(Patience));
        Assert.Equal(0, handler.Requests);
    }

    [Fact]
    public void A_full_events_file_is_rotated()
    {
        // The app id (32 characters) and the event name (41) alone come to 73 bytes a line, so
        // five events pass the 200 byte limit for certain.
        using var client = new AnalyticsClient(Options() with { MaxFileBytes = 200 });
        for (int i = 0; i < 5; i++)
        {
            client.Track("a fairly long event name to fill the file", new Dictionary<string, object?> { ["i"] = i });
            // Flushing after each event makes the lines reach the file one by one, giving the size
            // limit a chance to act between them.
            Assert.True(client.Flush(Patience));
        }
        Assert.True(File.Exists(EventsFile + ".1"));
        // Length throws for a missing file, so this also requires a current file beside the
        // rotated one. The bound is looser than 200 because a single line may take up much of the
        // limit.
        Assert.True(new FileInfo(EventsFile).Length < 1000);
    }

    /// <summary>Answers each request with the status its number (from 1) gives, or throws what the script throws.</summary>
    sealed class ScriptedHandler(Func<int, HttpStatusCode> script) : HttpMessageHandler
    {
        /// <summary>
        /// Requests may arrive on another thread than the one the test reads from, hence the
        /// interlocked increment and the volatile read.
        /// </summary>
        int requests;
        public int Requests => Volatile.Read(ref requests);
        public string? LastBody { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            int n = Interlocked.Increment(ref requests);
            // The body is stored before the script runs, so it is kept even when the script
            // throws.
            LastBody = request.Content == null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
            // A throw from the script leaves this async method as a faulted task, the way a failed
            // connection would reach the client.
            return new HttpResponseMessage(script(n));
        }
    }
}
