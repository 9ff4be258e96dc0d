using System.Diagnostics;
using Raylib_cs;
using Wobbleton.Engine.Audio;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Timing;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// Runs a world in a desktop window: each frame it reads the devices, runs the world's frame with the real time
/// that passed, draws the 3D scene then the UI, and shows the picture, paced to the target frame rate. Returns 0
/// when the window is closed or the quit time is reached, 1 when no window could be opened. This is the only place
/// the window library is started; headless runs never call it. <see cref="Application.Quit"/> closes the window after
/// the current frame and its exit code is returned.
/// </summary>
public static class WindowHost
{
    /// <summary>Whether a window is open now.</summary>
    public static bool IsRunning { get; private set; }

    /// <summary>Frames drawn in the last run and the real seconds they took (for frame-rate reports).</summary>
    public static (long frames, double seconds) LastRunStats { get; private set; }

    public static int Run(GameWorld world, WindowSettings settings)
    {
        if (IsRunning) { Log.Error("A window is already open."); return 1; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display to open a window on (DISPLAY is not set).");
            return 1;
        }
        IsRunning = true;
        try { return RunWindow(world, settings); }
        catch (Exception e)
        {
            Log.Error($"The window failed: {e}");
            return 1;
        }
        finally { IsRunning = false; }
    }

    static int RunWindow(GameWorld world, WindowSettings settings)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = settings.Resizable ? ConfigFlags.ResizableWindow : 0;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Clamp(settings.Width, 64, 8192), Math.Clamp(settings.Height, 64, 8192), settings.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 1;
        }
        RL.SetExitKey(KeyboardKey.Null);
        int appliedRate = -1;
        var input = world.GetSystem<InputSystem>();
        var previousSource = input.Source;
        input.Source = new RaylibInputSource();
        var display = world.GetSystem<Display>();
        var previousAudio = AudioDevice.Backend;
        RaylibAudioBackend? audio = null;
        if (settings.Audio)
        {
            if (!SoundDevices.AnyPresent(out string why)) Log.Warning($"No audio device ({why}); the game runs silent.");
            else
            {
                RL.InitAudioDevice();
                if (RL.IsAudioDeviceReady()) AudioDevice.Backend = audio = new RaylibAudioBackend();
                else Log.Warning("No audio device; the game runs silent.");
            }
        }
        var scene = new SceneRenderer();
        var ui = new UIRenderer();
        var frameRate = new FrameRateReadout { Shown = settings.ShowFrameRate };
        var clock = Stopwatch.StartNew();
        long frames = 0;
        try
        {
            bool first = true;
            var deadline = new RunDeadline(settings.QuitAfterSeconds);
            while (!RL.WindowShouldClose() && !Application.IsQuitRequested)
            {
                int rate = EffectiveFrameRate();
                if (rate != appliedRate) { RL.SetTargetFPS(rate); appliedRate = rate; }
                int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
                display.SetSize(w, h);
                float dt = first ? 0f : Math.Clamp(RL.GetFrameTime(), 0f, Math.Max(0.001f, settings.MaxFrameSeconds));
                first = false;
                settings.BeforeFrame?.Invoke(world);
                world.RunFrame(dt);
                settings.AfterFrame?.Invoke(world);
                bool last = deadline.IsOver(world.Clock) || Application.IsQuitRequested;

                RL.BeginDrawing();
                scene.Draw(world, w, h);
                ui.Draw(world, w, h, world.Clock.UnscaledTime);
                if (RL.IsKeyPressed(WindowSettings.FrameRateKey)) frameRate.Shown = !frameRate.Shown;
                frameRate.Draw(w, h, dt);
                if (last && !string.IsNullOrEmpty(settings.ScreenshotPath)) SaveScreenshot(settings.ScreenshotPath);
                RL.EndDrawing();
                frames++;
                if (last) break;
            }
            if (RL.WindowShouldClose() && !string.IsNullOrEmpty(settings.ScreenshotPath) && !File.Exists(settings.ScreenshotPath))
                Log.Warning("The window was closed before a screenshot was taken.");
            return Application.ExitCode;
        }
        finally
        {
            LastRunStats = (frames, clock.Elapsed.TotalSeconds);
            input.Source = previousSource;
            ui.Dispose();
            scene.Dispose();
            if (audio != null)
            {
                AudioDevice.Backend = previousAudio;
                audio.Dispose();
            }
            if (audio != null && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
            RL.CloseWindow();
        }
    }

    static int EffectiveFrameRate()
    {
        int rate = QualitySettings.TargetFrameRate;
        if (QualitySettings.VSyncCount >= 2 && rate > 0) rate = Math.Max(1, rate / QualitySettings.VSyncCount);
        return rate;
    }

    /// <summary>Saves what has been drawn so far in this frame as a PNG.</summary>
    static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) Log.Warning($"Screenshot '{path}' is written as PNG whatever its extension.");
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            // The library picks the format by extension, so write to a .png name and move it into place.
            var temp = full + ".tmp.png";
            bool ok = RL.ExportImage(image, temp);
            RL.UnloadImage(image);
            if (ok) { File.Move(temp, full, overwrite: true); Log.Info($"Screenshot saved to {full}."); }
            else Log.Error($"Screenshot could not be written to {full}.");
        }
        catch (Exception e) { Log.Error($"Screenshot failed: {e.Message}"); }
    }
}
