/*
 * Hosts a room service and two complete games in one process and drives both games from the
 * calling thread, so the memory figures cover all of them together. After the games meet in a
 * room, a cycle repeats: the maker creates a batch, frames run until the watcher holds the copies,
 * the maker destroys its objects, and frames run until the watcher holds none. Once set up, the
 * games advance only inside Frames, so each wait on the network goes through it.
 */
using System.Diagnostics;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;
using Wobbleton.RoomServer;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Memory of a game while another player's game makes and removes thousands of characters in the room (over a
/// service on loopback): the watching game's managed heap after a full collection, and the process's resident
/// memory, at checkpoints. Whatever the copies held must be given back once they go.
/// </summary>
public sealed class RemoteCharactersBenchmark : IBenchmark
{
    const string Usage = """
        Usage: dotnet run -c Release --project bench/Wobbleton.Bench -- remote-characters [options]
          --characters N   characters made and removed in all (default 9600)
          --batch N        of them alive at once (default 8)
        """;

    public string Name => "remote-characters";
    public string Description => "a game's memory while another game makes and removes 9,600 characters in the room";

    public void Run(string[] args, TextWriter output) =>
        HostileTraffic.Run(args, new() { ["characters"] = 9600, ["batch"] = 8 }, output, Usage, Measure);

    static void Measure(Dictionary<string, int> o, TextWriter output)
    {
        // The maker sends far faster than any player; the flood guard, which has its own tests, is opened wide here.
        using var service = new RoomService(new RoomServiceOptions
        {
            BindAddress = System.Net.IPAddress.Loopback, Port = 0, LogEvents = false, StatsIntervalSeconds = 0,
            MessagesPerSecond = 1e9, MessageBurst = 1e9, BytesPerSecond = 1e12, ByteBurst = 1e12,
        });
        if (!service.Start()) { output.WriteLine("could not start the service"); return; }
        // This setting is static, so one assignment before either game exists serves both.
        RemoteCalls.CallablePrefixes = Wobbleton.Game.Network.ReplicationContent.RemoteCallPrefixes;
        var watcher = Game(service.Port);
        var maker = Game(service.Port);
        // The worlds are disposed here on every way out, before the service, whose using
        // declaration ends later.
        try
        {
            if (!Meet(watcher, maker)) { output.WriteLine("the two games did not meet in a room"); return; }
            var made = new List<GameObject>();
            var views = watcher.World.GetSystem<ReplicationSystem>();
            var clock = Stopwatch.StartNew();
            // A batch of zero would never advance done, so at least one is made per round. Totals
            // round up to whole batches: 10 characters in batches of 8 makes 16.
            int total = o["characters"], batch = Math.Max(1, o["batch"]), done = 0;
            long startHeap = Heap();
            output.WriteLine($"start: heap {startHeap / 1024.0:0.0} MB, resident {Resident() / 1024.0:0} MB");
            while (done < total)
            {
                // Instantiate takes no world argument, and Frames has run both games since, so the
                // maker is made current again before creating or destroying.
                maker.World.MakeCurrent();
                for (int i = 0; i < batch; i++)
                    made.Add(NetworkObjects.Instantiate(GameStateSystem.CharacterPrefab, new Vector3(i * 1.5f - 6f, 0.2f, -7f), Quaternion.Identity, 0, ["X", "de", 1])!);
                if (!Frames(() => views.ViewCount >= batch, watcher, maker))
                {
                    output.WriteLine($"the copies did not appear ({views.ViewCount} of {batch}, {views.DroppedMessages} dropped)");
                    return;
                }
                maker.World.MakeCurrent();
                foreach (var obj in made) NetworkObjects.Destroy(obj);
                // Without this the list would keep destroyed objects reachable, inflating the heap
                // figure, and destroy them again next round.
                made.Clear();
                // Waiting for zero also lets the next round's count start from nothing.
                if (!Frames(() => views.ViewCount == 0, watcher, maker))
                {
                    output.WriteLine($"the copies did not go ({views.ViewCount} left)");
                    return;
                }
                done += batch;
                // Prints about eight checkpoints: with 9600 and 8 the step is 1200, so done = 1200
                // leaves 0 and prints, while 1208 leaves 8 and does not.
                if (done % (total / 8) < batch)
                    output.WriteLine($"{done,5} made and removed ({clock.Elapsed.TotalSeconds:0} s): heap {Heap() / 1024.0:0.0} MB, resident {Resident() / 1024.0:0} MB");
            }
        }
        finally
        {
            watcher.World.Dispose();
            maker.World.Dispose();
        }
    }

    sealed record GameSide(GameWorld World, NetworkClient Client);

    static GameSide Game(int port)
    {
        var world = new GameWorld(GameContent.RegisterAll(new SceneRegistry()));
        world.MakeCurrent();
        var client = world.GetSystem<NetworkSystem>().Client;
        client.Configure(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port, AppVersion = "memory-bench", ConnectTimeoutMs = 4000 });
        world.Scenes.LoadScene("Battle1");
        world.RunFrame(1f / 60);
        return new GameSide(world, client);
    }

    static bool Meet(GameSide a, GameSide b)
    {
        // Each handler is attached before Connect so the event cannot be missed. The second game
        // joins by name, which is known only once the first is in its room.
        a.Client.ConnectedToMaster += () => a.Client.CreateRoom(new RoomOptions { MaxPlayers = 2 });
        a.Client.Connect();
        if (!Frames(() => a.Client.InRoom, a, b)) return false;
        b.Client.ConnectedToMaster += () => b.Client.JoinRoom(a.Client.CurrentRoom!.Name);
        b.Client.Connect();
        return Frames(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, a, b);
    }

    /// <summary>
    /// Tests the condition before running any frame, then steps the games in turn without sleeping.
    /// The 20-second limit is wall time, not simulated time.
    /// </summary>
    static bool Frames(Func<bool> until, params GameSide[] games)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.Elapsed.TotalSeconds > 20) return false;
            foreach (var g in games) g.World.RunFrame(1f / 60);
        }
        return true;
    }

    /// <summary>
    /// The second collection reclaims what finalizers released after the first. The result is in
    /// kilobytes, hence the callers' further division by 1024.
    /// </summary>
    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / 1024;
    }

    static long Resident() => Environment.WorkingSet / 1024;
}
