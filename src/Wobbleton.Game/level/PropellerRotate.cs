using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Level;

/// <summary>
/// Turns its object about its own up axis at <see cref="DegreesPerSecond"/> of game time: 5° a frame at 60 frames
/// per second, whatever the display runs at (a fixed step per frame would spin faster on a faster screen). It
/// stands still while the game is paused.
/// </summary>
public class PropellerRotate : Component, ICourseHazard
{
    public const float DegreesPerSecond = 300f;

    /// <summary>The arm is in the runners' way while <see cref="Angle"/> lies within this many degrees of 0 (either side); set by the
    /// scene that knows where its arm points. 0: never in the way.</summary>
    public float blockingHalfAngle;

    /// <summary>How far it has turned since it started, degrees, 0 to 360.</summary>
    public float Angle { get; private set; }

    /// <summary>Harmless unless the arm comes within <see cref="blockingHalfAngle"/> of 0° (a whole turn) in that time.</summary>
    public bool ClearBetween(float from, float to)
    {
        if (blockingHalfAngle <= 0f) return true;
        float start = Angle + DegreesPerSecond * from - blockingHalfAngle;
        float end = Angle + DegreesPerSecond * to + blockingHalfAngle;
        return MathF.Ceiling(start / 360f) * 360f > end;
    }

    protected override void Update() => Turn(Engine.Timing.Time.DeltaTime);

    /// <summary>Turns by <paramref name="dt"/> seconds' worth.</summary>
    public void Turn(float dt)
    {
        float step = DegreesPerSecond * dt;
        Angle = (Angle + step) % 360f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad);
    }
}
