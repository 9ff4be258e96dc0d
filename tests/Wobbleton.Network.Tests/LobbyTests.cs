/*
 * Runs whole game worlds against a real service on the loopback address, to check matchmaking from
 * the first request to the loaded battle, and what follows a cancel or a lost connection. Most
 * tests get their worlds from Peer, call Match on the lobby and then pump frames until a condition
 * holds or a time limit passes. The set-up callback in Scenes copies serverPort and
 * startPlayersPerRoom into each world, so a test that changes them has to do so before it makes
 * the world. Tests that set or reach the in-match state themselves put GlobalManager back in a
 * finally block.
 */
using System.Diagnostics;
using System.Net;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Level.Arenas;
using Wobbleton.Game.Network;
using Wobbleton.Game.Ui.Match;
using Wobbleton.RoomServer;

namespace Wobbleton.Network.Tests;

/// <summary>One player's game for lobby tests: its own world, a lobby and a home state to start matches with.</summary>
sealed class LobbyPeer : IDisposable
{
    public LobbyPeer(SceneRegistry scenes, string? gameVersion = null, byte startPlayers = 4)
    {
        World = new GameWorld(scenes);
        // The world is made current before the GameObject is created, since the object is given no
        // world of its own and several peers live side by side in one test.
        World.MakeCurrent();
        Controller = new SceneStateController();
        Lobby = new GameObject("LobbyManager").AddComponent<LobbyManager>();
        // The threshold sits on this lobby alone, so peers in one room can disagree about it: one
        // may want 4 players while another is content with 2.
        Lobby.startPlayersPerRoom = startPlayers;
        if (gameVersion != null) Lobby.gameVersion = gameVersion;
        // The menu state shares the controller that StartedBattle looks at, so a battle entered
        // through this menu state shows up there.
        Lobby.mainMenuState = new MainMenuState(Controller);
    }

    public GameWorld World { get; }
    public SceneStateController Controller { get; }
    public LobbyManager Lobby { get; }
    public NetworkClient Client => World.GetSystem<NetworkSystem>().Client;
    /// <summary>
    /// Tells that the battle state was entered, not that the arena is loaded: tests that compare
    /// the active scene name run two more frames after it turns true.
    /// </summary>
    public bool StartedBattle => Controller.CurrentState is BattleState;

    public void Frame(float seconds = 1f / 60) => World.RunFrame(seconds);

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Runs a frame of every peer before each check, so at least one frame passes even if the
    /// condition already holds. The limit is real time and is tested only after a failed check;
    /// frameSeconds changes how much game time a round takes, not how long the wait may last.
    /// </summary>
    public static void PumpUntil(Func<bool> condition, IReadOnlyList<LobbyPeer> peers, double timeoutSeconds = 10, string? what = null, float frameSeconds = 1f / 60)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var p in peers) p.Frame(frameSeconds);
            if (condition()) return;
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) Assert.Fail($"timed out waiting for {what ?? "the condition"}");
            // Game time moves by frameSeconds whatever the clock says, so this pause is what gives
            // the sockets real time to deliver between rounds.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Runs a fixed number of frames with no condition, to let a change settle or to show that
    /// nothing happens. Game time can run far ahead of real time: 60 frames of 0.5 s make 30 s for
    /// the game but ask for only 120 ms of sleep. Zero frames do nothing.
    /// </summary>
    public static void PumpFrames(int frames, IReadOnlyList<LobbyPeer> peers, float frameSeconds = 1f / 60)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var p in peers) p.Frame(frameSeconds);
            Thread.Sleep(2);
        }
    }
}

/// <summary>
/// Matchmaking as the home screen runs it, with real sockets. Every game a test makes gets the test's service
/// settings (<see cref="NetworkConfig"/> of its world).
/// </summary>
[Collection(nameof(LobbyTests))]
public class LobbyTests : IDisposable
{
    readonly TestService service = new();
    readonly List<LobbyPeer> peers = new();

    /// <summary>
    /// The port that worlds made from now on connect to. It starts as the shared service's port,
    /// and a test puts another service or a proxy in between by changing it before making a world.
    /// </summary>
    int serverPort;
    /// <summary>
    /// Passed on to the world's settings as it is. It is set by the test whose lobby belongs to the
    /// home screen, where there is no LobbyPeer to give the threshold to.
    /// </summary>
    byte? startPlayersPerRoom;

    public LobbyTests() => serverPort = service.Port;

    /// <summary>The game's scenes, with every world made from them pointed at this test's service.</summary>
    SceneRegistry Scenes()
    {
        var scenes = GameContent.RegisterAll();
        // The callback captures the test object and not the values, so both fields are read when a
        // world is set up, not when the registry is made.
        scenes.AddWorldSetUp(world =>
        {
            var config = NetworkConfig.Of(world);
            config.ServerAddress = "127.0.0.1";
            config.ServerPort = serverPort;
            config.LocalServiceStarter = null;
            config.StartPlayersPerRoom = startPlayersPerRoom;
            // A lost connection is noticed after 1.5 s instead of 10, so the tests of it stay short.
            config.DisconnectTimeoutMs = 1500;
        });
        return scenes;
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after each one. Peers go first,
    /// while the service field they were pointed at still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        service.Dispose();
    }

    /// <summary>
    /// Adding the peer to the list is what gets it pumped by the helpers and disposed at the end.
    /// The port is taken at this moment, so serverPort must be right before the call.
    /// </summary>
    LobbyPeer Peer(string? version = null, byte startPlayers = 4)
    {
        var p = new LobbyPeer(Scenes(), version, startPlayers);
        peers.Add(p);
        return p;
    }

    [Fact]
    public void The_first_player_finds_no_room_and_creates_one_not_started_with_a_map_from_1_to_8()
    {
        var first = Peer();
        first.Lobby.Match();
        LobbyPeer.PumpUntil(() => first.Client.InRoom, peers, what: "the created room");

        var room = first.Client.CurrentRoom!;
        Assert.Equal(LobbyManager.maxPlayersPerRoom, room.MaxPlayers);
        Assert.Equal(0, room.GetRoomProperty<int>(RoomPropertyType.GameStart));
        Assert.InRange(room.GetRoomProperty<int>(RoomPropertyType.Scene), 1, 8);
        Assert.True(room.IsOpen);
        Assert.True(first.Client.IsMasterClient);
        Assert.True(first.Lobby.isMatching);
        // Both time-outs must be gone once the player is in the room; one left pending could still
        // fire during the wait for other players.
        Assert.False(first.Lobby.IsInvoking(nameof(LobbyManager.CreateRoomTimeOut)));
        Assert.False(first.Lobby.IsInvoking(nameof(LobbyManager.JoinRandomRoomTimeOut)));
        Assert.False(first.StartedBattle);
    }

    [Fact]
    public void Four_players_meet_the_master_closes_the_room_and_starts_and_all_load_the_same_battle()
    {
        var all = Enumerable.Range(0, 4).Select(_ => Peer()).ToList();
        all[0].Lobby.Match();
        // The first peer is in its room before the others ask, so they find a room to join and the
        // first peer is the one that made it.
        LobbyPeer.PumpUntil(() => all[0].Client.InRoom, peers, what: "the first room");
        foreach (var p in all.Skip(1)) p.Lobby.Match();
        // The closed flag is waited for as well, because the first client may learn of it in a
        // different frame than the one in which the last peer starts.
        LobbyPeer.PumpUntil(() => all.All(p => p.StartedBattle) && !all[0].Client.CurrentRoom!.IsOpen, peers, what: "every peer to start the battle");
        LobbyPeer.PumpFrames(2, peers);

        var room = all[0].Client.CurrentRoom!;
        string scene = ArenaScenes.SceneName(room.GetRoomProperty<int>(RoomPropertyType.Scene));
        Assert.Equal(1, room.GetRoomProperty<int>(RoomPropertyType.GameStart));
        Assert.False(room.IsOpen);
        Assert.False(all[0].Lobby.isMatching);
        Assert.Single(all.Select(p => p.Client.CurrentRoom!.Name).Distinct());
        foreach (var p in all) Assert.Equal(scene, p.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_peer_that_is_not_the_master_never_starts_the_match()
    {
        // The room reaches 3 players, which satisfies the two joiners' threshold of 2 but not the
        // master's 4. If a joiner acted on its own count, the match would start here.
        var master = Peer(startPlayers: 4);
        master.Lobby.Match();
        LobbyPeer.PumpUntil(() => master.Client.InRoom, peers);
        var eager = new[] { Peer(startPlayers: 2), Peer(startPlayers: 2) };
        foreach (var p in eager) p.Lobby.Match();
        LobbyPeer.PumpUntil(() => master.Client.CurrentRoom!.PlayerCount == 3 && eager.All(p => p.Client.InRoom), peers, what: "three players");
        // Half a second of game time in which a wrong start would have to show itself.
        LobbyPeer.PumpFrames(30, peers);

        Assert.Equal(0, master.Client.CurrentRoom!.GetRoomProperty<int>(RoomPropertyType.GameStart));
        Assert.True(master.Client.CurrentRoom!.IsOpen);
        Assert.DoesNotContain(peers, p => p.StartedBattle);
    }

    /// <summary>
    /// One case is a number outside the arenas, the other a string where a number is expected, so
    /// both the range and the type of the map are tried.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData("Battle1")]
    public void A_start_in_a_room_whose_map_names_no_arena_is_ignored(object map)
    {
        // A service that lets anyone set anything, so the bad values reach the game (ours refuses them itself).
        using var lax = new TestService(o => o.PropertyRules = RoomPropertyRules.None);
        // Set before Peer is called, so that the player's world connects to the lax service and
        // not to the shared one.
        serverPort = lax.Port;
        var player = Peer();
        player.Lobby.Match();
        LobbyPeer.PumpUntil(() => player.Client.InRoom, peers, what: "the created room");
        // Uses the lobby's own game version, because clients of different versions cannot join
        // each other's rooms.
        using var rogue = new TestClient(lax.Port, player.Lobby.gameVersion);
        rogue.ConnectAndWait();
        Assert.True(rogue.Client.JoinRoom(player.Client.CurrentRoom!.Name));
        rogue.PumpUntil(() => rogue.Client.InRoom);
        // Listening begins before the bad properties are sent, so the line cannot slip by unseen.
        using var log = new LogLines("names no arena");

        Assert.True(rogue.Client.SetRoomProperties(new Dictionary<string, object?> { [RoomPropertyType.Scene] = map, [RoomPropertyType.GameStart] = 1 }));
        // Waits until the player's own client holds GameStart 1. Only then does a missing battle
        // show that the start was ignored and not merely late.
        LobbyPeer.PumpUntil(() => player.Client.CurrentRoom!.GetRoomProperty<int>(RoomPropertyType.GameStart) == 1, peers, what: "the start");
        LobbyPeer.PumpFrames(10, peers);
        Assert.False(player.StartedBattle);
        // Exactly one line after ten more frames: the bad start is reported once and not again
        // each frame.
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Players_who_press_multiplayer_on_the_same_frame_meet_in_one_room_and_start(int players)
    {
        var all = Enumerable.Range(0, players).Select(_ => Peer(startPlayers: (byte)players)).ToList();
        // Every peer presses before any frame is pumped, so none of them finds a room that an
        // earlier one had time to make.
        foreach (var p in all) p.Lobby.Match();
        LobbyPeer.PumpUntil(() => all.All(p => p.StartedBattle), peers, what: "everyone to start the battle");

        Assert.Single(all.Select(p => p.Client.CurrentRoom!.Name).Distinct());
        Assert.Equal(1, service.Service.Stats.Rooms);
        Assert.Single(all, p => p.Client.IsMasterClient);
    }

    [Fact]
    public void A_new_master_starts_a_room_that_is_already_full_enough_at_once()
    {
        // The first master is not a lobby: it never starts the match, and then it leaves.
        using var first = new TestClient(service.Port, appVersion: Wobbleton.Game.Character.ActorUtils.gameVersion);
        first.ConnectAndWait();
        // Scene 2 is what the peers must load later as "Battle2"; the arena comes from the room's
        // property and not from the new master's choice.
        first.CreateRoomAndWait(new RoomOptions { MaxPlayers = 4, CustomRoomProperties = { [RoomPropertyType.Scene] = 2, [RoomPropertyType.GameStart] = 0 } });
        var waiting = new[] { Peer(startPlayers: 2), Peer(startPlayers: 2) };
        foreach (var p in waiting) p.Lobby.Match();
        // A peer has no room until it joins, and a null count compared with 3 is simply false, so
        // the wait goes on.
        LobbyPeer.PumpUntil(() => waiting.All(p => p.Client.CurrentRoom?.PlayerCount == 3), peers, what: "three players in the room");
        LobbyPeer.PumpFrames(10, peers);
        Assert.DoesNotContain(peers, p => p.StartedBattle);

        // Two players remain, which still meets the threshold of 2. Nobody joins after this, so
        // the start has to come from the change of master.
        Assert.True(first.Client.LeaveRoom());
        LobbyPeer.PumpUntil(() => waiting.All(p => p.StartedBattle), peers, timeoutSeconds: 5, what: "the new master to start the match");
        LobbyPeer.PumpFrames(2, peers);
        Assert.All(waiting, p => Assert.Equal("Battle2", p.World.Scenes.ActiveSceneName));
    }

    [Fact]
    public void Players_of_another_game_version_never_meet()
    {
        var a = Peer(version: "WobbleTonFight_Android_1.5", startPlayers: 2);
        var b = Peer(startPlayers: 2);
        a.Lobby.Match();
        // The older version has an open room before the other player asks. With both thresholds at
        // 2, a meeting would also start the battle, which the last check would catch.
        LobbyPeer.PumpUntil(() => a.Client.InRoom, peers);
        b.Lobby.Match();
        LobbyPeer.PumpUntil(() => b.Client.InRoom, peers);
        LobbyPeer.PumpFrames(20, peers);

        Assert.NotEqual(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
        Assert.Equal(1, a.Client.CurrentRoom.PlayerCount);
        Assert.Equal(1, b.Client.CurrentRoom.PlayerCount);
        Assert.False(a.StartedBattle || b.StartedBattle);
    }

    /// <summary>
    /// The frame counts cancel at different stages of connecting; with 0 the cancel comes before a
    /// single frame has run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Cancelling_while_connecting_leaves_the_client_disconnected_with_no_time_out_pending(int framesBeforeCancel)
    {
        var p = Peer();
        p.Lobby.Match();
        LobbyPeer.PumpFrames(framesBeforeCancel, peers);
        p.Lobby.CancelDisconnect();
        // Passes 30 s of game time, so that a time-out the cancel forgot would fire and start
        // matching again.
        LobbyPeer.PumpFrames(60, peers, frameSeconds: 0.5f);

        Assert.Equal(ClientState.Disconnected, p.Client.State);
        Assert.False(p.Lobby.isMatching);
        Assert.Equal(0, p.World.Scheduler.PendingInvokeCount);
        // The service is asked too, since a request sent before the cancel could have left a room
        // behind.
        Assert.Equal(0, service.Service.Stats.Rooms);
    }

    [Fact]
    public void A_lost_connection_while_matching_reconnects_after_15_seconds_and_matching_goes_on()
    {
        var p = Peer();
        p.Lobby.Match();
        LobbyPeer.PumpUntil(() => p.Client.InRoom, peers);
        // Noted before the stop because the replacement service must listen on the same port: the
        // world's settings still point there.
        int port = service.Port;
        service.Service.Stop();
        LobbyPeer.PumpUntil(() => p.Client.State == ClientState.Disconnected, peers, what: "the disconnect");
        Assert.True(p.Lobby.IsInvoking(nameof(LobbyManager.OnDisconnectedTimeOut)));

        using var again = new RoomService(new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = port, LogEvents = false, StatsIntervalSeconds = 0 });
        Assert.True(again.Start());
        // Passes 10 of the 15 s in the test's name in large steps; the wait below covers the rest
        // in normal frames, about 300 of them.
        LobbyPeer.PumpFrames(20, peers, frameSeconds: 0.5f);
        LobbyPeer.PumpUntil(() => p.Client.InRoom, peers, what: "the room after reconnecting");
        // The new service began with no rooms, so this one was made by the player after
        // reconnecting.
        Assert.Equal(1, again.Stats.Rooms);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_match_a_lost_connection_ends_the_match_with_the_notice_once(bool serviceSaysGoodbye)
    {
        var p = Peer();
        int notices = 0;
        using var noticed = p.World.Signals.On<ConnectionLost>(_ => notices++);
        try
        {
            // With a threshold of 1 the player starts the match alone.
            p.Lobby.startPlayersPerRoom = 1;
            p.Lobby.Match();
            LobbyPeer.PumpUntil(() => p.StartedBattle, peers, what: "the match to start");
            LobbyPeer.PumpFrames(2, peers);
            Assert.StartsWith(ArenaScenes.Prefix, p.World.Scenes.ActiveSceneName);
            // Set by hand so that the loss counts as one in mid-match, without waiting for the
            // arena to get there.
            GlobalManager.Instance.GameState = EGameState.InGame;

            // Without a goodbye the service is as good as killed: the game finds out by the silence.
            service.Service.Stop(notifyPeers: serviceSaysGoodbye);
            // The silent case needs the 1.5 s disconnect time-out to run out first, which fits
            // within these 5 s.
            LobbyPeer.PumpUntil(() => p.Client.State == ClientState.Disconnected, peers, timeoutSeconds: 5, what: "the disconnect");
            // Two more frames let the game react, and would let a second notice show up in the
            // count.
            LobbyPeer.PumpFrames(2, peers);

            Assert.Equal(EGameState.GameOver, GlobalManager.Instance.GameState);
            Assert.Equal(1, notices);
        }
        finally
        {
            GlobalManager.Instance.GameState = EGameState.OutOfGame;
        }
    }

    [Fact]
    public void A_game_whose_connection_drops_mid_match_lands_home_with_the_notice_and_can_match_again()
    {
        // Only the game's connection runs through the proxy; the other player talks to the service
        // directly and so stays in its room when the line is cut.
        using var proxy = new FaultProxy(service.Port);
        serverPort = proxy.Port;
        startPlayersPerRoom = 2;
        using var world = new GameWorld(Scenes());
        world.MakeCurrent();
        // The other player: a bare game that joins whatever room is open and enters the match when it starts.
        using var other = new ReplicationPeer(service.Port, GameContent.RegisterAll());
        other.Client.Configure(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = service.Port, AppVersion = Wobbleton.Game.Character.ActorUtils.gameVersion });
        // Connecting and leaving a room both lead straight to a new join, which is why Matchmake
        // can bring this player in by either call.
        other.Client.ConnectedToMaster += () => other.Client.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 4 });
        other.Client.LeftRoom += () => other.Client.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 4 });
        // Setting up the other peer involves a second world, so the game's world is made current
        // again before its scene is loaded.
        world.MakeCurrent();
        world.Scenes.LoadScene(CoreScenes.Boot);
        other.Client.RoomPropertiesChanged += changed =>
        {
            if (!changed.TryGetValue(RoomPropertyType.GameStart, out var start) || start is not 1) return;
            other.World.Scenes.LoadScene(ArenaScenes.SceneName(other.Client.CurrentRoom.GetRoomProperty<int>(RoomPropertyType.Scene)));
            // One frame is run here so that the arena's objects exist before its spawn points are
            // looked up.
            other.Frame();
            // On the arena's last spawn point, which the lead never takes: a fixed spot lies over a gap in some arenas,
            // and a character that falls to its death there hands the lead a victory before the cut is noticed.
            other.World.MakeCurrent();
            var spawn = GameObject.FindGameObjectsWithTag(GameStateSystem.SpawnTag)[^1].Transform.Position;
            other.Instantiate(GameStateSystem.CharacterPrefab, spawn, "Other", "fr", 1);
        };
        // Checks the condition before running a frame, unlike LobbyPeer.PumpUntil. Both worlds
        // advance each round, and the game's is made current again at the end because the
        // conditions look up buttons and scenes in it.
        void Run(Func<bool> until, string what, double seconds = 10)
        {
            var watch = Stopwatch.StartNew();
            while (!until())
            {
                if (watch.Elapsed.TotalSeconds > seconds)
                    Assert.Fail($"timed out waiting for {what} (scene {world.Scenes.ActiveSceneName}, {GlobalManager.Instance.GameState}, client {world.GetSystem<NetworkSystem>().Client.State})");
                world.RunFrame(1f / 60);
                other.Frame();
                world.MakeCurrent();
                Thread.Sleep(2);
            }
        }
        bool AtHome() => world.Scenes.ActiveSceneName == MainMenuState.HomeScene && !world.Scenes.IsLoading && UITool.GetButton("Button (Multiplay)") != null;
        bool InMatch() => world.Scenes.ActiveSceneName.StartsWith(ArenaScenes.Prefix) && !world.Scenes.IsLoading && GlobalManager.Instance.GameState == EGameState.InGame;
        void Matchmake()
        {
            Assert.True(UITool.GetButton("Button (Multiplay)")!.Click());
            Run(() => world.GetSystem<NetworkSystem>().Client.InRoom, "the room");
            // Called once the game is in its room, so the other player finds that room open. The
            // first time it connects; the second time it is still in the room of the cut match and
            // leaves it, and LeftRoom makes it join again.
            if (other.Client.InRoom) other.Client.LeaveRoom(); else other.Client.Connect();
            Run(InMatch, "the match", seconds: 15);
        }
        try
        {
            Run(AtHome, "the home screen");
            Matchmake();

            proxy.Faults = new Faults { Cut = true };
            Run(() => GlobalManager.Instance.GameState == EGameState.GameOver, "the lost connection to end the match");
            Run(() => UITool.GetButton("Button(DisconnectedOK)") != null, "the disconnection notice", seconds: 2);

            // The line is restored before the notice is confirmed, so the way home and the second
            // match have a working connection.
            proxy.Faults = Faults.None;
            Assert.True(UITool.GetButton("Button(DisconnectedOK)")!.Click());
            Run(AtHome, "the way home");
            Matchmake();
            Assert.True(world.GetSystem<NetworkSystem>().Client.InRoom);
        }
        finally
        {
            GlobalManager.Instance.GameMode = EGameMode.SinglePlayer;
            GlobalManager.Instance.GameState = EGameState.OutOfGame;
            // The actor list and the lead actor are reached through the type and not through a
            // world, so this match's characters are dropped by hand.
            Actor.actors.Clear();
            Actor.leadActor = null;
        }
    }

    [Fact]
    public void The_home_screens_multiplayer_button_starts_matching_and_its_cancel_button_stops_it()
    {
        using var world = new GameWorld(Scenes());
        world.MakeCurrent();
        world.Scenes.LoadScene(MainMenuState.HomeScene);
        // One frame after the load, so that the home screen's buttons are there when the state
        // begins and the test clicks.
        world.RunFrame(1f / 60);
        var home = new MainMenuState(new SceneStateController());
        home.StateBegin();
        try
        {
            Assert.True(Wobbleton.Game.Ui.Match.UITool.GetButton("Button (Multiplay)")!.Click());
            var lobby = LobbyManager.mInstance;
            Assert.NotNull(lobby);
            Assert.Same(home, lobby.mainMenuState);
            var client = world.GetSystem<NetworkSystem>().Client;
            var watch = Stopwatch.StartNew();
            // This world is not a LobbyPeer, so the test pumps it itself; the check after the loop
            // tells success from running out of time.
            while (!client.InRoom && watch.Elapsed.TotalSeconds < 10) { world.RunFrame(1f / 60); Thread.Sleep(2); }
            Assert.True(client.InRoom);
            world.RunFrame(1f / 60);
            Assert.Equal("Players 1/4", Wobbleton.Game.Ui.Match.UITool.FindUIObject("Text (MatchingPlayers)")?.GetComponent<Wobbleton.Engine.UI.Text>()?.Value);

            Wobbleton.Game.Ui.Home.UIHomeManager.mInstance!.ButtonClickCancelMatch();
            for (int i = 0; i < 10; i++) world.RunFrame(1f / 60);
            Assert.Equal(ClientState.Disconnected, client.State);
            Assert.False(lobby.isMatching);
            // A wanted disconnect must not be treated as a lost one: a pending reconnect would put
            // the player back into matching after the cancel.
            Assert.False(lobby.IsInvoking(nameof(LobbyManager.OnDisconnectedTimeOut)));
        }
        finally
        {
            GlobalManager.Instance.GameMode = EGameMode.SinglePlayer;
        }
    }
}
