using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Process-wide drawing quality the game chooses at run time: frame pacing, vertical sync and shadows.
/// The window host applies changes on the next frame; headless they are only stored.
/// </summary>
public static class QualitySettings
{
    static int vSyncCount;
    static float shadowDistance = 20f;

    /// <summary>Frames per second the window paces itself to (<see cref="Core.Application.TargetFrameRate"/>);
    /// 0 or less means as fast as possible. Capped at 1000.</summary>
    public static int TargetFrameRate
    {
        get => Math.Clamp(Core.Application.TargetFrameRate, 0, 1000);
        set
        {
            if (value > 1000) { Log.Warning($"Target frame rate {value} is too high; using 1000."); value = 1000; }
            Core.Application.TargetFrameRate = Math.Max(0, value);
        }
    }

    /// <summary>0: no vertical sync; 1: every blank; 2: every second blank (the window approximates it by halving the pacing rate).</summary>
    public static int VSyncCount
    {
        get => vSyncCount;
        set => vSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>Whether shadow casters draw shadows.</summary>
    public static bool ShadowsEnabled { get; set; } = true;

    /// <summary>Metres from the camera beyond which no shadows are drawn; 0 draws none.</summary>
    public static float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }
}
