using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Services;

/// <summary>
/// Jitters its object's position for a moment after <see cref="Shake"/>: the desktop's stand-in for a phone's
/// vibration. Runs on real time, so it also works while the game is paused. Each frame's offset is taken back
/// before the frame's follow logic runs and laid on afresh after it, so the camera never drifts.
/// </summary>
public sealed class CameraShake : Component
{
    // Its own generator keeps shakes from disturbing the seeded shared random sequence of a match.
    readonly Random random = new();
    Vector3 applied;
    Vector3 before;
    Vector3 shaken;
    float remaining;
    float amplitude;

    public bool IsShaking => remaining > 0f;

    /// <summary>Shakes for <paramref name="seconds"/> of real time by up to <paramref name="amplitudeMetres"/> in each direction.</summary>
    public void Shake(float seconds, float amplitudeMetres)
    {
        remaining = Math.Max(remaining, seconds);
        amplitude = Math.Max(amplitude, amplitudeMetres);
    }

    protected override void Update() => TakeBack();

    protected override void LateUpdate()
    {
        TakeBack();
        if (remaining <= 0f) return;
        remaining -= World.Clock.UnscaledDeltaTime;
        if (remaining <= 0f) { amplitude = 0f; return; }
        applied = new Vector3(Jitter(), Jitter(), Jitter()) * amplitude;
        before = Transform.LocalPosition;
        shaken = before + applied;
        Transform.LocalPosition = shaken;
    }

    protected override void OnDisable() => TakeBack();

    void TakeBack()
    {
        if (applied == Vector3.Zero) return;
        // Untouched since the shake: restore exactly; moved by someone else: take just the offset back.
        Transform.LocalPosition = Transform.LocalPosition == shaken ? before : Transform.LocalPosition - applied;
        applied = Vector3.Zero;
    }

    float Jitter() => (float)(random.NextDouble() * 2.0 - 1.0);
}
