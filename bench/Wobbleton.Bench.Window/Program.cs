/*
 * Opens a window on a demo scene and reports its frame rate and slowest frame. Main reads the
 * options, builds the scene in a GameWorld, gives the characters a Sway so that their transforms
 * keep changing, and hands world and settings to WindowHost.Run. The AfterFrame callback gathers
 * the figures in Main's locals, which are printed once Run has returned.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Platform;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Tests.Rendering;

namespace Wobbleton.Bench.Window;

/// <summary>
/// Frame rate of a window showing six swaying 18-part stand-in characters with the HUD, unpaced, or paced to
/// <c>--fps N</c> frames per second as the game paces itself (60 at full quality).
/// Usage: Wobbleton.Bench.Window [--seconds S] [--window WxH] [--characters N] [--screenshot FILE] [--shadows on|off] [--fps N].
/// Needs a display (xvfb-run -a).
/// </summary>
public static class Program
{
    sealed class Sway : Component
    {
        public float Phase;
        /// <summary>
        /// The pose is computed from the game clock, not added up frame by frame, so it is the same
        /// at a given time whatever the frame rate. The sibling index shifts each part's swing
        /// against its neighbours'.
        /// </summary>
        protected override void Update()
        {
            float t = (float)World.Clock.GameTime + Phase;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(t * 0.7f, MathF.Sin(t * 3f) * 0.15f, MathF.Sin(t * 2f) * 0.1f);
            foreach (var child in Transform.Children)
                child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 5f + child.GetSiblingIndex()) * 0.2f);
        }
    }

    public static int Main(string[] args)
    {
        double seconds = 5;
        int characters = 6;
        int pacedRate = 0;
        var settings = new WindowSettings { Title = "Wobbleton window bench", Audio = false };
        // Words are taken in pairs, so a last option without a value is ignored.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--window": if (!settings.TryParseSize(args[i + 1])) { Console.Error.WriteLine("bad --window"); return 2; } break;
                case "--characters": characters = int.Parse(args[i + 1]); break;
                case "--screenshot": settings.ScreenshotPath = args[i + 1]; break;
                case "--shadows": QualitySettings.ShadowsEnabled = args[i + 1] != "off"; break;
                case "--fps": pacedRate = int.Parse(args[i + 1]); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        using var world = new GameWorld();
        DemoScene.Build(characters);
        float phase = 0f;
        // Phases rise by 1.3 per character (1.3, 2.6, 3.9), which keeps them out of step with each
        // other.
        foreach (var root in world.Roots.ToArray())
            if (root.Name.StartsWith("Character", StringComparison.Ordinal)) root.AddComponent<Sway>().Phase = phase += 1.3f;
        int renderers = world.GetSystem<RenderSystem>().Renderers.Count;
        settings.TargetFrameRate = pacedRate;
        // The first half second (shader compile, font atlas) is not measured.
        const double warmUp = 0.5;
        settings.QuitAfterSeconds = warmUp + seconds;
        long frames = 0;
        var clock = new System.Diagnostics.Stopwatch();
        double worst = 0, last = 0;
        settings.AfterFrame = w =>
        {
            if (w.Clock.GameTime < warmUp) return;
            // The first frame after the warm-up only starts the stopwatch, so frames counts
            // intervals: 301 such callbacks give 300.
            if (!clock.IsRunning) { clock.Start(); return; }
            frames++;
            double now = clock.Elapsed.TotalSeconds;
            worst = Math.Max(worst, now - last);
            last = now;
        };
        int code = WindowHost.Run(world, settings);
        double wall = clock.Elapsed.TotalSeconds;
        // If the run ends within the warm-up the stopwatch never started; the 1e-9 floor then
        // gives 0.0 fps instead of 0/0.
        Console.WriteLine($"{characters} characters, {renderers} renderers, {settings.Width}x{settings.Height}: " +
            $"{frames} frames in {wall:F2} s = {frames / Math.Max(wall, 1e-9):F1} fps {(pacedRate > 0 ? $"paced to {pacedRate}" : "unpaced")}, slowest frame {worst * 1000:F1} ms");
        return code;
    }
}
