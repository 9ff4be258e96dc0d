using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton;

/// <summary>Runs the game without window, GPU or audio: every frame advances exactly 1/60 s, as fast as the CPU allows.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameWorld world, double? seconds, IReadOnlyList<IRunHook> hooks)
    {
        var wall = Stopwatch.StartNew();
        // A run stuck in a pause (time scale 0) would never reach its game-time end; real time bounds it.
        double realLimit = seconds.HasValue ? seconds.Value * 4 + 60 : double.PositiveInfinity;
        while (!Application.IsQuitRequested)
        {
            foreach (var h in hooks) h.BeforeFrame(world);
            world.RunFrame(FrameSeconds);
            foreach (var h in hooks) h.AfterFrame(world);
            if (seconds.HasValue && world.Clock.GameTime + 1e-9 >= seconds.Value) break;
            if (world.Clock.UnscaledTime >= realLimit)
            {
                Log.Warning($"Run stopped after {world.Clock.UnscaledTime:0.#} s of real time with only {world.Clock.GameTime:0.#} s of game time (paused?).");
                break;
            }
        }
        foreach (var h in hooks) h.Finish(world, wall.Elapsed.TotalSeconds);
        return Application.ExitCode;
    }
}
