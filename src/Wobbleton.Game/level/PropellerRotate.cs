using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Level;

/// <summary>
/// Turns its object about its own up axis at <see cref="DegreesPerSecond"/> of game time: 5° a frame at 60 frames
/// per second, whatever the display runs at (a fixed step per frame would spin faster on a faster screen). It
/// stands still while the game is paused.
/// </summary>
public class PropellerRotate : Component
{
    public const float DegreesPerSecond = 300f;

    /// <summary>How far it has turned since it started, degrees, 0 to 360.</summary>
    public float Angle { get; private set; }

    protected override void Update() => Turn(Engine.Timing.Time.DeltaTime);

    /// <summary>Turns by <paramref name="dt"/> seconds' worth.</summary>
    public void Turn(float dt)
    {
        float step = DegreesPerSecond * dt;
        Angle = (Angle + step) % 360f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad);
    }
}
