/*
 * Steps a world without a window: hooks before, the frame, hooks after, until the game asks to
 * quit or a deadline check ends the loop; then the hooks finish and the application's exit code is
 * returned.
 */
using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Timing;

namespace Wobbleton;

/// <summary>Runs the game without window, GPU or audio: every frame advances exactly 1/60 s, as fast as the CPU allows.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameWorld world, double? seconds, IReadOnlyList<IRunHook> hooks)
    {
        var wall = Stopwatch.StartNew();
        var deadline = new RunDeadline(seconds);
        while (!Application.IsQuitRequested)
        {
            foreach (var h in hooks) h.BeforeFrame(world);
            world.RunFrame(FrameSeconds);
            foreach (var h in hooks) h.AfterFrame(world);
            // Checked before the real-time limit, so a frame that reaches the requested game time
            // ends the run without the warning.
            if (deadline.GameTimeReached(world.Clock)) break;
            if (deadline.RealTimeExceeded(world.Clock))
            {
                Log.Warning($"Run stopped after {world.Clock.UnscaledTime:0.#} s of real time with only {world.Clock.GameTime:0.#} s of game time (paused?).");
                break;
            }
        }
        foreach (var h in hooks) h.Finish(world, wall.Elapsed.TotalSeconds);
        return Application.ExitCode;
    }
}
