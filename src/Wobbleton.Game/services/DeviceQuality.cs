using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Services;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Services;

/// <summary>
/// Chooses the graphics quality once, from a rating of the machine, and applies it at every start: scores
/// up to 16 get the reduced profile (every second blank, no shadows, 30 frames per second), higher scores
/// (and an unrated 0) the full one. The choice is kept in the player data; later starts only re-apply it.
/// A component of the first scene.
/// </summary>
public sealed class DeviceQuality : Component
{
    /// <summary>Whether the first frame decides and applies the quality.</summary>
    public bool runOnStart = true;

    /// <summary>The machine's rating in the current world; by default processors, memory and the reported graphics renderer.</summary>
    public static Func<float> Rating
    {
        get => DeviceSeams.Current.DeviceRating;
        set => DeviceSeams.Current.DeviceRating = value;
    }

    /// <summary>Name of the graphics renderer, when the window host reports one (empty headless).</summary>
    public static string RendererName
    {
        get => DeviceSeams.Current.RendererName;
        set => DeviceSeams.Current.RendererName = value;
    }

    internal static float DefaultRating() => DeviceRating.Measure(RendererName);

    protected override void Start()
    {
        if (!runOnStart) return;
        int stored = MGUserDataController.GetGameQualityVSync();
        if (stored != 0) SetGameQualityVSync((VSyncRate)stored, false);
        else SetGameQualityVSync(QualityProfile.LevelForScore(Rating()), true);
    }

    /// <summary>Applies the level's profile; with <paramref name="bSetGameQualityVSync"/> also stores it (1 full, 2 reduced).</summary>
    public static void SetGameQualityVSync(VSyncRate vSyncRate, bool bSetGameQualityVSync)
    {
        var profile = QualityProfile.For(vSyncRate);
        QualitySettings.VSyncCount = profile.VSyncCount;
        QualitySettings.ShadowsEnabled = profile.HardShadows;
        QualitySettings.ShadowDistance = profile.ShadowDistance;
        QualitySettings.TargetFrameRate = profile.TargetFrameRate;
        if (bSetGameQualityVSync)
            MGUserDataController.SetGameQualityVSync(vSyncRate == VSyncRate.EveryVBlank ? (int)VSyncRate.EveryVBlank : (int)VSyncRate.EverySecondVBlank);
    }
}
