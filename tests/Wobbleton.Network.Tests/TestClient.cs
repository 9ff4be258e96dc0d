/*
 * Wraps a NetworkClient for tests and records its notifications in public lists that a test can
 * count and compare. The constructor sets up the recording but does not connect. A test starts an
 * operation, then calls one of the pump methods, which service the clients on the test's own
 * thread until a condition holds or a time has passed. The lists are not cleared between steps, so
 * a test that waits for something new compares with an earlier count.
 */
using System.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

/// <summary>A real <see cref="NetworkClient"/> that writes down every notification it hears.</summary>
sealed class TestClient : IDisposable
{
    /// <summary>
    /// Short texts in order of arrival, printed when a wait times out. Messages and room property
    /// changes go only to their own lists.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<(int sender, byte[] payload, bool reliable)> Messages = new();
    public readonly List<IReadOnlyDictionary<string, object?>> RoomChanges = new();
    public readonly List<DisconnectCause> Disconnects = new();
    public readonly List<(ServiceErrorCode code, string text)> RandomJoinFailures = new();
    public readonly List<(OpCode op, ServiceErrorCode code)> Failures = new();

    public TestClient(int port, string appVersion = "test-1", Action<NetworkSettings>? configure = null)
    {
        var settings = new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port, AppVersion = appVersion, ConnectTimeoutMs = 2000 };
        // Runs after the defaults are set and before the client is built, so a test can override
        // each of them.
        configure?.Invoke(settings);
        Client = new NetworkClient(settings);
        Client.ConnectedToMaster += () => Events.Add("connected");
        Client.JoinedRoom += () => Events.Add("joined");
        Client.LeftRoom += () => Events.Add("left");
        Client.JoinRandomFailed += (code, text) => { Events.Add("random-failed"); RandomJoinFailures.Add((code, text)); };
        Client.OperationFailed += (op, code, _) => { Events.Add($"failed:{op}"); Failures.Add((op, code)); };
        Client.Disconnected += cause => { Events.Add("disconnected"); Disconnects.Add(cause); };
        Client.PlayerEntered += p => Events.Add($"entered:{p.ActorNumber}");
        Client.PlayerLeft += p => Events.Add($"left:{p.ActorNumber}");
        Client.MasterClientSwitched += p => Events.Add($"master:{p.ActorNumber}");
        Client.RoomPropertiesChanged += changes => RoomChanges.Add(changes);
        // The payload is copied, so the list keeps its bytes whatever becomes of the receive
        // buffer after the handler returns.
        Client.MessageReceived += (sender, payload, reliable) => Messages.Add((sender, payload.ToArray(), reliable));
    }

    public NetworkClient Client { get; }

    public void Dispose() => Client.Dispose();

    /// <summary>Services every client until the condition holds; fails the test after the time-out.</summary>
    public static void PumpUntil(Func<bool> condition, IReadOnlyList<TestClient> clients, double timeoutSeconds = 10, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Clients are serviced before the condition is tested, and the condition before the
            // clock, so something that arrives in the last pass still counts.
            foreach (var c in clients) c.Client.Service();
            if (condition()) return;
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) Assert.Fail($"timed out waiting for {what ?? "the condition"} ({Heard(clients)})");
            Thread.Sleep(2);
        }
    }

    /// <summary>What each client is and has heard, so a time-out says where its conversation stopped.</summary>
    static string Heard(IReadOnlyList<TestClient> clients) => string.Join("; ", clients.Select(c =>
        $"{c.Client.State}: {string.Join(", ", c.Events)}{(c.Failures.Count > 0 ? " refused " + string.Join(", ", c.Failures) : "")}" +
        $"{(c.Disconnects.Count > 0 ? " lost " + string.Join(", ", c.Disconnects) : "")}"));

    /// <summary>Services the clients for a while, for checking that something does not happen.</summary>
    public static void PumpFor(double seconds, IReadOnlyList<TestClient> clients)
    {
        var watch = Stopwatch.StartNew();
        // There is no early exit: the whole time passes even if something arrives, and the caller
        // checks afterwards.
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Client.Service();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Services this client alone. When the condition needs another client to make progress, use
    /// the static overload with both.
    /// </summary>
    public void PumpUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null) => PumpUntil(condition, [this], timeoutSeconds, what);

    /// <summary>
    /// A true result from Connect only means the attempt has begun; rooms can be asked for once the
    /// state is ConnectedToMaster.
    /// </summary>
    public void ConnectAndWait()
    {
        Assert.True(Client.Connect());
        PumpUntil(() => Client.State == ClientState.ConnectedToMaster, timeoutSeconds: 10, what: "the connection");
    }

    /// <summary>Connects both; <paramref name="creator"/> makes a room of four and <paramref name="joiner"/> joins it at random.</summary>
    public static void IntoOneRoom(TestClient creator, TestClient joiner)
    {
        // The room must exist before the joiner looks for one at random, so each step waits for
        // the one before.
        creator.ConnectAndWait();
        creator.CreateRoomAndWait();
        joiner.ConnectAndWait();
        joiner.Client.JoinRandomRoom();
        // Both views are checked, since the joiner can be in the room before the creator has heard
        // of it.
        PumpUntil(() => joiner.Client.InRoom && creator.Client.CurrentRoom!.PlayerCount == 2, [creator, joiner], what: "both in one room");
    }

    public void CreateRoomAndWait(RoomOptions? options = null)
    {
        // Options given by the caller replace the default whole, including its limit of four
        // players.
        Assert.True(Client.CreateRoom(options ?? new RoomOptions { MaxPlayers = 4 }));
        PumpUntil(() => Client.InRoom, what: "the created room");
    }
}
