using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Content;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;

namespace Wobbleton.Bench;

/// <summary>The whole game started in the Gym, headless, and timed over whole frames of one physics step each.</summary>
static class GymRun
{
    /// <summary>Seconds of one frame: one physics step per frame.</summary>
    public const float Frame = 0.02f;

    /// <summary>A world booted into the Gym (seed 1) with <paramref name="bots"/> bots; the scene loads on its first frame.</summary>
    public static GameWorld Open(int bots = 0)
    {
        var world = new GameWorld(GameContent.RegisterAll(new SceneRegistry()));
        var launch = LaunchOptions.Of(world);
        launch.StartScene = GymScene.Name;
        launch.Seed = 1;
        launch.Bots = bots;
        world.Scenes.LoadScene(CoreScenes.Boot);
        return world;
    }

    public static void Frames(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.RunFrame(Frame);
    }

    /// <summary>Runs <paramref name="seconds"/> of game time and returns physics steps per wall-clock second and bytes allocated per step.</summary>
    public static (double stepsPerSecond, double bytesPerStep) Time(GameWorld world, double seconds)
    {
        long before = world.Clock.FixedStepCount;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        Frames(world, (int)(seconds / Frame));
        double elapsed = wall.Elapsed.TotalSeconds;
        long steps = Math.Max(1, world.Clock.FixedStepCount - before);
        return (steps / elapsed, (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)steps);
    }
}
