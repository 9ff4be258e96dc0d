using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Services;

/// <summary>The vibration pulse: when the player's vibration switch is on, a short shake of the main camera (the desktop has no vibrator).</summary>
public static class VibratorDirector
{
    /// <summary>How long a phone would vibrate, milliseconds.</summary>
    public const int PulseMilliseconds = 35;
    /// <summary>A 35 ms shake is two frames and goes unseen; the camera shakes a little longer.</summary>
    public const float ShakeSeconds = 0.15f;
    /// <summary>Largest offset of the shake, metres.</summary>
    public const float ShakeAmplitude = 0.04f;

    public static void SetVibrator()
    {
        if (!MGUserDataController.GetVibratorStatus()) return;
        Vibrate(PulseMilliseconds);
    }

    /// <summary>Shakes the current world's main camera; does nothing without one.</summary>
    static void Vibrate(int milliseconds)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var shake = camera.GetComponent<CameraShake>() ?? camera.AddComponent<CameraShake>();
        shake.Shake(Math.Max(milliseconds / 1000f, ShakeSeconds), ShakeAmplitude);
    }
}
