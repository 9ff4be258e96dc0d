using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;
using Wobbleton.Game.Tests.Services;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

/// <summary>
/// A single-player match in a small stand-in for the course (same scene name, so it counts as a match scene):
/// the match canvas, a floor, a camera and spawn points, entered through the battle state like the real one, with
/// a fresh profile and a fake ad provider.
/// </summary>
sealed class MatchSession : IDisposable
{

    public MatchSession(int seed = 1, int spawnPoints = 2, bool canvas = true, Action? extra = null, Func<Engine.Services.IAdProvider>? ads = null,
        bool complex = false)
    {
        Profile = new ScopedProfile();
        Game = new GameHarness(s => s.Register(MainMenuState.SinglePlayerScene, () => Build(spawnPoints, canvas, extra)),
            startScene: MainMenuState.SinglePlayerScene, seed: seed, controlIndex: complex ? 1 : 0);
        AdsController.ProviderFactory = ads ?? (() => Ads);
        Game.Frames(2);
    }

    static void Build(int spawnPoints, bool canvas, Action? extra)
    {
        if (canvas) MatchCanvas.Build();
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 4f, -8f);
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -0.3f, 1f), Vector3.UnitY);
        camera.AddComponent<Camera>().MakeMain();
        var floor = new GameObject("Ground") { Layer = Layers.Define("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        for (int i = 0; i < spawnPoints; i++)
            new GameObject("Spawn " + i) { Tag = GameStateSystem.SpawnTag }.Transform.Position = new Vector3(4f * i, 0f, 0f);
        extra?.Invoke();
    }

    public GameHarness Game { get; }
    public ScopedProfile Profile { get; }
    public FakeAdProvider Ads { get; } = new() { IsRewardedVideoAvailable = true };

    public GlobalManager Manager => GlobalManager.Instance;
    public GameStateInfoUI Hud => Manager.GetGameStateInfoUI()!;
    public GameSimpleControlUI Controls => (GameSimpleControlUI)Manager.GameControlUI!;
    public GameComplexControlUI Complex => (GameComplexControlUI)Manager.GameControlUI!;
    public Actor Lead => Actor.leadActor!;
    public ScriptedInput Input => Game.World.GetSystem<InputSystem>().Scripted;

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Runs frames, giving worker-thread callbacks a moment each, until the condition holds; false after 30 s of
    /// frames and at least 10 s of wall time.</summary>
    public bool RunUntil(Func<bool> condition)
    {
        // At least 30 s of frames, and on a busy machine as long as 10 s of wall time: the house ad's worker needs some.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 1800 || wall.Elapsed.TotalSeconds < 10; i++)
        {
            if (condition()) return true;
            Thread.Sleep(1);
            Game.Frames(1);
        }
        return condition();
    }

    /// <summary>The ad provider reports a watched video (reward, then close) from a worker thread, as a real one may.</summary>
    public void WatchVideo(bool rewarded)
    {
        if (rewarded) Ads.RaiseVideoRewarded();
        Ads.RaiseVideoClosed();
    }

    /// <summary>A character that never set itself up, standing in for a bot in the live set.</summary>
    public static Actor Bot(int id, Actor.ActorState state = Actor.ActorState.Stand)
    {
        var actor = new GameObject("Bot " + id).AddComponent<Actor>();
        actor._ID = id;
        actor._controledBy = Actor.ControledTypes.AI;
        actor.actorState = state;
        Actor.actors.Add(actor);
        return actor;
    }

    public void Dispose()
    {
        Game.Dispose();
        Profile.Dispose();
        Engine.Diagnostics.Log.Enabled = true;
    }
}
