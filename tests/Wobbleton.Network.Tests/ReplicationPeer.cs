/*
 * Runs several networked game worlds inside one test process and records what replication does to
 * them. A ReplicationPeer owns a world and reaches its network client through it; MeetInRoom
 * connects a list of peers, and the static run loops then drive their frames in turn on the test's
 * thread, so a peer left out of the list gets no frames. ReplicationProbe is the object that peers
 * replicate, and its public fields are what tests compare. LogLines listens to the shared log for
 * outcomes that show up there.
 */
using System.Diagnostics;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Content;

namespace Wobbleton.Network.Tests;

/// <summary>A networked test object: counts its notices, keeps a replicated value and spot, and takes a few remote calls.</summary>
sealed class ReplicationProbe : Component, INetworkInstantiateHandler, INetworkObserved
{
    public const string Path = "Tests/Replication/Probe";

    public int notices;
    public NetworkView? view;
    public int value;
    public Vector3 spot;
    public int calledWith;
    public int lastSender;
    public bool flag;
    public string? text;

    public static void Register() => ResourceRegistry.RegisterPrefab(Path, root => root.AddComponent<ReplicationProbe>());

    public void OnNetworkInstantiate(NetworkView v)
    {
        notices++;
        view = v;
    }

    /// <summary>
    /// Writes 16 bytes, 4 for the integer and 12 for the three floats. Read must take the same
    /// fields in the same order, and the hand-built state message in ReplicationTests relies on
    /// this size too.
    /// </summary>
    public void Write(SerializationStream stream)
    {
        stream.WriteInt32(value);
        stream.WriteVector3(spot);
    }

    public void Read(SerializationStream stream)
    {
        value = stream.ReadInt32();
        spot = stream.ReadVector3();
    }

    /// <summary>
    /// The caller passes the integer alone, as in RPC("PunRpc_Set", target, 42); the info parameter
    /// is filled in on the receiving side.
    /// </summary>
    public void PunRpc_Set(int v, RemoteCallInfo info)
    {
        calledWith = v;
        lastSender = info.SenderPlayerNumber;
    }

    public void PunRpc_Flag(bool on, string? label = "none")
    {
        flag = on;
        text = label;
    }

    public void PunRpc_Throw() => throw new InvalidOperationException("probe handler throws");

    /// <summary>Not a remote-call name: a peer must never reach it.</summary>
    public void Reset() => calledWith = -1;
}

/// <summary>One peer for replication tests: its own world and client, in a room of the test service.</summary>
sealed class ReplicationPeer : IDisposable
{
    /// <summary>
    /// The start a method name needs to be callable remotely. PunRpc_Set matches, Reset does not.
    /// </summary>
    public static readonly string[] GamePrefixes = ["PunRpc_", "PunRPC_"];

    /// <summary>
    /// Sets the callable prefixes and the probe prefab before the world exists. Both are static,
    /// shared by every peer in the process, so each new peer simply sets them again to the same
    /// values.
    /// </summary>
    public ReplicationPeer(int port, SceneRegistry? scenes = null)
    {
        RemoteCalls.CallablePrefixes = GamePrefixes;
        ReplicationProbe.Register();
        World = new GameWorld(scenes);
        Network = World.GetSystem<NetworkSystem>();
        Client.Configure(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port, AppVersion = "replication-test", ConnectTimeoutMs = 4000 });
    }

    public GameWorld World { get; }
    public NetworkSystem Network { get; }
    public NetworkClient Client => Network.Client;
    public ReplicationSystem Replication => World.GetSystem<ReplicationSystem>();
    public int Number => Client.LocalPlayer.ActorNumber;

    public void Frame() => World.RunFrame(1f / 60);

    public GameObject Instantiate(string path, Vector3 position, params object?[] data)
    {
        // NetworkObjects is static and takes no world, so this peer's world has to be made current
        // first, or the object would be made in whichever peer's world was used last.
        World.MakeCurrent();
        return NetworkObjects.Instantiate(path, position, Quaternion.Identity, 0, data)!;
    }

    /// <summary>
    /// Leaves this peer's world current as a side effect, even when called from inside a RunUntil
    /// condition.
    /// </summary>
    public List<T> Find<T>() where T : class
    {
        World.MakeCurrent();
        return GameObject.FindObjectsOfType<T>();
    }

    public void Dispose() => World.Dispose();

    /// <summary>Frames every peer until the condition holds; fails after the time-out (generous for a loaded machine).</summary>
    public static void RunUntil(Func<bool> condition, IReadOnlyList<ReplicationPeer> peers, string what, double timeoutSeconds = 20,
        IReadOnlyList<TestClient>? clients = null)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds returns without
        // running a frame.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) Assert.Fail($"timed out waiting for {what}");
            Step(peers, clients);
        }
    }

    /// <summary>
    /// Measures real time, not game time: each step advances a world by 1/60 s but sleeps for only
    /// about 2 ms. Useful for showing that something does not happen, where there is no condition
    /// to wait for.
    /// </summary>
    public static void RunFor(double seconds, IReadOnlyList<ReplicationPeer> peers, IReadOnlyList<TestClient>? clients = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) Step(peers, clients);
    }

    /// <summary>
    /// Bare clients have no world to frame, so their network service is pumped directly. The short
    /// sleep gives the service and the sockets time to work between rounds.
    /// </summary>
    static void Step(IReadOnlyList<ReplicationPeer> peers, IReadOnlyList<TestClient>? clients)
    {
        foreach (var p in peers) p.Frame();
        if (clients != null) foreach (var c in clients) c.Client.Service();
        Thread.Sleep(2);
    }

    /// <summary><paramref name="count"/> players' games with the arena <paramref name="scene"/> loaded, met in one room;
    /// peer i talks to the service through <paramref name="ports"/>[i] when given (a fault proxy), else directly.</summary>
    public static List<ReplicationPeer> InArena(TestService service, int count, string scene = "Battle1", int[]? ports = null)
    {
        var peers = new List<ReplicationPeer>();
        for (int i = 0; i < count; i++)
        {
            var p = new ReplicationPeer(ports?[i] ?? service.Port, GameContent.RegisterAll());
            p.World.Scenes.LoadScene(scene);
            // One frame lets the requested scene load before the peer goes online.
            p.Frame();
            peers.Add(p);
        }
        MeetInRoom(peers);
        return peers;
    }

    /// <summary>Peers in one room: the first creates it, the others join it by name.</summary>
    public static void MeetInRoom(IReadOnlyList<ReplicationPeer> peers)
    {
        var first = peers[0];
        // Subscribed before Connect, so the event cannot be missed. The limit of 4 also caps how
        // many peers can meet here.
        first.Client.ConnectedToMaster += () => first.Client.CreateRoom(new RoomOptions { MaxPlayers = 4 });
        Assert.True(first.Client.Connect());
        RunUntil(() => first.Client.InRoom, peers, "the first room");
        foreach (var p in peers.Skip(1)) Join(p, first.Client.CurrentRoom!.Name, peers);
        // Being in the room is not enough: earlier peers must also have heard of the later ones.
        // With three peers, each must count exactly 3 players.
        RunUntil(() => peers.All(p => p.Client.CurrentRoom?.PlayerCount == peers.Count), peers, "everyone in the room");
    }

    /// <summary>
    /// Blocks until this peer is in the room, framing the whole list meanwhile; the list must
    /// therefore contain the joining peer.
    /// </summary>
    public static void Join(ReplicationPeer p, string room, IReadOnlyList<ReplicationPeer> all)
    {
        p.Client.ConnectedToMaster += () => p.Client.JoinRoom(room);
        Assert.True(p.Client.Connect());
        RunUntil(() => p.Client.InRoom, all, "the join");
    }
}

/// <summary>Collects log lines that contain a marker, from any thread.</summary>
sealed class LogLines : IDisposable
{
    readonly string marker;
    readonly List<string> lines = new();

    public LogLines(string marker)
    {
        this.marker = marker;
        Log.MessageLogged += OnLog;
    }

    /// <summary>
    /// Returns a snapshot, so a test can enumerate it while other threads still log.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    void OnLog(LogLevel level, string message)
    {
        if (message.Contains(marker, StringComparison.Ordinal)) lock (lines) lines.Add(message);
    }

    /// <summary>
    /// The log event is static; without this the collector would stay referenced and keep
    /// collecting during later tests.
    /// </summary>
    public void Dispose() => Log.MessageLogged -= OnLog;
}
