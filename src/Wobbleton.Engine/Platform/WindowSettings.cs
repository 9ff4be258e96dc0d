using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// How the window host opens and runs its window. <see cref="TargetFrameRate"/> is the same setting as
/// <see cref="QualitySettings.TargetFrameRate"/>, so the game may change it while the window runs.
/// </summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Resizable { get; set; } = true;
    public string Title { get; set; } = "Wobbleton";

    /// <summary>Frames per second the window paces itself to (0: as fast as it can).</summary>
    public int TargetFrameRate
    {
        get => QualitySettings.TargetFrameRate;
        set => QualitySettings.TargetFrameRate = value;
    }

    /// <summary>Where to save a PNG of the last frame drawn before the window closes; null for none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Closes the window once this many seconds of game time have passed; 0 or less runs until closed.</summary>
    public double QuitAfterSeconds { get; set; }

    /// <summary>Longest real frame time handed to the world, seconds (a stall is not replayed in full).</summary>
    public float MaxFrameSeconds { get; set; } = 0.25f;

    /// <summary>Runs before each frame of the world (scripted input, probes).</summary>
    public Action<Core.GameWorld>? BeforeFrame { get; set; }

    /// <summary>Runs after each frame of the world, before it is drawn.</summary>
    public Action<Core.GameWorld>? AfterFrame { get; set; }

    /// <summary>Whether to open the audio device (a silent back end is used when this is off or it fails).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>Show the frame-rate readout (frames per second and milliseconds per frame) at the bottom of the
    /// window; <see cref="FrameRateKey"/> switches it on and off while the window runs.</summary>
    public bool ShowFrameRate { get; set; }
    public const Raylib_cs.KeyboardKey FrameRateKey = Raylib_cs.KeyboardKey.F3;

    /// <summary>Reads "WIDTHxHEIGHT" (for example "1280x720"); false and no change when it is malformed or out of 64..8192.</summary>
    public bool TryParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return false;
        if (w < 64 || h < 64 || w > 8192 || h > 8192) return false;
        Width = w;
        Height = h;
        return true;
    }
}
