using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Third-person follow: each frame after the game's updates, moves its object towards
/// <see cref="Target"/>'s position plus <see cref="Offset"/> (world metres) and turns it to look at the target.
/// <see cref="Smoothing"/> is how quickly it closes the gap, per second: after 1/Smoothing seconds about 63 % of a
/// jump of the target is made up; 0 follows rigidly. Does nothing without a target.
/// </summary>
public sealed class CameraFollow : Component
{
    Transform? target;
    bool snapped;

    public Transform? Target
    {
        get => target;
        set { target = value; snapped = false; }
    }

    /// <summary>Camera position relative to the target, in world metres.</summary>
    public Vector3 Offset { get; set; } = new(0f, 4.5f, -6.5f);
    /// <summary>Point looked at, relative to the target, in world metres.</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 0.5f, 0f);
    /// <summary>Catch-up rate per second; 0 or less snaps every frame.</summary>
    public float Smoothing { get; set; } = 6f;

    protected override void LateUpdate() => Follow(World.Clock.FrameDeltaTime);

    /// <summary>One follow step over <paramref name="deltaSeconds"/> of game time.</summary>
    public void Follow(float deltaSeconds)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var goal = target.Position + Offset;
        if (!MathUtil.IsFinite(goal)) return;
        if (!snapped || Smoothing <= 0f)
        {
            Transform.Position = goal;
            snapped = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-Smoothing * Math.Max(0f, deltaSeconds));
            Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        }
        var look = target.Position + LookOffset - Transform.Position;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }
}
