/*
 * Builds bare arenas of spawn points and checks how a match places its lead, when it goes from
 * GameStart to InGame, and how it ranks the lead once characters die. Arena returns after two
 * frames, when the lead is already in place; tests about the start itself either step frame by
 * frame or set the state back to GameStart. The live characters, the lead and GlobalManager are
 * static, so each test works on those of the harness it has just created.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Tests.Match;

public class GameStateSystemTests
{
    /// <summary>An arena of nothing but spawn points along x, entered as a match.</summary>
    static GameHarness Arena(string scene, int spawnPoints, int seed, EGameMode mode = EGameMode.SinglePlayer)
    {
        var game = new GameHarness(s => s.Register(scene, () =>
        {
            new GameObject("Floor").Transform.Position = Vector3.Zero;
            // Points lie 10 apart along x, far more than the start offset of at most 1, so a
            // position can be traced back to its point.
            for (int i = 0; i < spawnPoints; i++)
                new GameObject("Spawn " + i) { Tag = GameStateSystem.SpawnTag }.Transform.Position = new Vector3(10f * i, 0f, 0f);
        }), startScene: scene, seed: seed);
        // Two frames are enough for the scene to load and the lead to appear. The mode is set only
        // afterwards, so it does not affect where the lead was placed.
        game.Frames(2);
        GlobalManager.Instance.GameMode = mode;
        return game;
    }

    /// <summary>A character that never set itself up, standing in for one in the live set.</summary>
    static Actor Fake(string name, Actor.ActorState state)
    {
        var actor = new GameObject(name).AddComponent<Actor>();
        actor.actorState = state;
        Actor.actors.Add(actor);
        return actor;
    }

    [Fact]
    public void The_lead_never_starts_on_the_last_of_several_spawn_points_and_is_offset_from_its_point()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        var used = new HashSet<int>();
        // The choice of point depends on the seed; twenty seeds give each of the three allowed
        // points a chance to come up.
        for (int seed = 1; seed <= 20; seed++)
        {
            using var game = Arena("Arena", 4, seed);
            var root = Actor.leadActor!.Transform.Position;
            // A lead at x = 20.6, for example, gives index 2 and an offset of 0.6.
            int index = (int)MathF.Floor(root.X / 10f);
            used.Add(index);
            float dx = root.X - 10f * index, dz = root.Z;
            Assert.InRange(dx, 0.1f, 1.0f);
            Assert.InRange(dz, 0.1f, 1.0f);
            Assert.Equal(0f, root.Y);
            // Four points were built, but the list holds only three once the lead has been placed.
            Assert.Equal(3, GlobalManager.Instance.GetGameStateSystem()!.SpawnPositions.Count);
            Assert.Equal(ActorUtils.MineID, Actor.leadActor.ID);
        }
        Assert.DoesNotContain(3, used);
        // Together with the line above this means that points 0, 1 and 2 were each used at least
        // once.
        Assert.Equal(3, used.Count);

        // With a single point the last one is also the only one, so it has to be used after all.
        using var single = Arena("Arena", 1, 5);
        Assert.InRange(Actor.leadActor!.Transform.Position.X, 0.1f, 1.0f);
    }

    [Fact]
    public void Battle3_spreads_the_start_position_by_at_most_half_a_metre()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        // The scene's name is what differs here: the same arena called "Arena" allows offsets up
        // to 1.0, "Battle3" only up to 0.5.
        for (int seed = 1; seed <= 10; seed++)
        {
            using var game = Arena("Battle3", 1, seed);
            var p = Actor.leadActor!.Transform.Position;
            Assert.InRange(p.X, 0.1f, 0.5f);
            Assert.InRange(p.Z, 0.1f, 0.5f);
        }
    }

    /// <summary>
    /// A dead lead ranks just behind those still alive: two alive give 3. Eight alive would give 9,
    /// which is capped at 6. A null rank means the match is not decided yet.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true }, null)]     // three alive including the lead: go on
    [InlineData(new[] { true, false, false }, 1)]      // the others died: the lead wins
    [InlineData(new[] { false, true, true }, 3)]       // the lead died with two alive
    [InlineData(new[] { false, true, true, true, true, true, true, true, true }, 6)] // more alive than ranks
    public void Multiplayer_rank_follows_who_is_still_alive(bool[] alive, int? rank)
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var game = Arena("Arena", 2, 1);
        // Removes the real lead, so that only the fakes made below are counted.
        Actor.actors.Clear();
        var lead = Fake("Lead", alive[0] ? Actor.ActorState.Stand : Actor.ActorState.Dead);
        for (int i = 1; i < alive.Length; i++) Fake("Other " + i, alive[i] ? Actor.ActorState.Run : Actor.ActorState.Dead);
        var system = GlobalManager.Instance.GetGameStateSystem()!;
        Assert.Equal(rank, system.DecideRank(lead));
        Assert.Equal(system.PlayerNum, system.DecideRank(null));
    }

    [Fact]
    public void Alone_the_match_starts_on_the_frame_the_lead_has_its_creation_notice()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        // Arena is not used here because it runs two frames at once and could step past the moment
        // this test looks for.
        var game = new GameHarness(s => s.Register("Arena", () =>
            new GameObject("Spawn") { Tag = GameStateSystem.SpawnTag }.Transform.Position = Vector3.Zero), startScene: "Arena", seed: 1);
        using (game)
        {
            Assert.True(game.RunUntil(() => Actor.leadActor != null, 10) >= 0);
            var lead = Actor.leadActor!;
            Assert.Equal(1, lead.networkInstantiateNum);
            // The frame after the match was built, not 15 s later.
            Assert.True(game.RunUntil(() => GlobalManager.Instance.GameState == EGameState.InGame, 2) >= 0);
            Assert.True(GlobalManager.Instance.GetGameStateSystem()!.StartCheckTime < 0.05f);
        }
    }

    [Fact]
    public void Without_its_creation_notice_the_start_check_waits_15_seconds_of_game_time_and_pause_does_not_count()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var game = Arena("Arena", 2, 1);
        // As if the lead's notice had not arrived yet.
        Actor.leadActor!.networkInstantiateNum = 0;
        // The match may already be running when Arena returns, so it is put back into its start
        // phase, with the lead's notice taken away.
        GlobalManager.Instance.GameState = EGameState.GameStart;
        Assert.False(GlobalManager.Instance.GetGameStateSystem()!.AllCharactersPresent(Actor.leadActor));
        game.Seconds(10);
        // With the time scale at 0 these ten seconds of frames add nothing to the wait.
        Time.TimeScale = 0f;
        game.Seconds(10);
        Assert.Equal(EGameState.GameStart, GlobalManager.Instance.GameState);
        Time.TimeScale = 1f;
        // 10 + 4.9 = 14.9 s is still too early; the next 0.2 s make it 15.1 s and pass the limit.
        game.Seconds(4.9);
        Assert.Equal(EGameState.GameStart, GlobalManager.Instance.GameState);
        game.Seconds(0.2);
        Assert.Equal(EGameState.InGame, GlobalManager.Instance.GameState);
    }

    [Fact]
    public void A_dead_lead_ends_the_start_at_once_and_pause_holds_back_dying()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var game = Arena("Arena", 2, 1);
        var lead = Actor.leadActor!;
        // The pause has to be in place before the lead is marked dead, so that the frame finds
        // both together and schedules no dying.
        GlobalManager.Instance.GameState = EGameState.GamePause;
        lead.actorState = Actor.ActorState.Dead;
        game.Frames(1);
        Assert.False(lead.IsInvoking(nameof(Actor.Die)));

        GlobalManager.Instance.GameState = EGameState.GameStart;
        game.Frames(1);
        // Start check, then the HUD's end handling in the same frame: alone on the field, no revival is offered.
        Assert.Equal(EGameState.GameOver, GlobalManager.Instance.GameState);
        Assert.Equal(10, GlobalManager.Instance.GetGameStateInfoUI()!.rank);
        Assert.True(lead.IsInvoking(nameof(Actor.Die)));
    }

    [Fact]
    public void A_scene_without_spawn_points_is_reported_and_the_match_starts_without_a_lead()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var noSpawn = Match.ExpectedLines.NoSpawnPoint();
        using var game = Arena("Arena", 0, 1);
        Assert.Null(Actor.leadActor);
        Assert.Contains(game.Log, l => l.message.Contains("no object tagged \"Spawn Postion\""));
        // No lead means there is no creation notice to wait for, so the match starts at once
        // instead of after 15 s.
        game.Frames(1);
        Assert.Equal(EGameState.InGame, GlobalManager.Instance.GameState);
    }
}
