using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Level;

/// <summary>Turns its object 5 degrees about its own up axis every frame (so the speed follows the frame rate).</summary>
public class PropellerRotate : Component
{
    public const float DegreesPerFrame = 5f;

    protected override void Update()
        => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerFrame * MathUtil.Deg2Rad);
}
