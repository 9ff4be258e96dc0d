using System.Numerics;

namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// The angular-velocity change that turns a body part's axis towards a target, damped by the part's own
/// spin: the axis is first carried ahead along the current spin for stability ÷ k seconds (k = speed × 0.08),
/// and the change is that predicted axis crossed with ten times the target, times k². Vectors are world
/// space; the angular velocity is radians per second; the change is radians per second, applied once per step.
/// </summary>
public static class AlignmentMath
{
    /// <summary>Scale of <c>speed</c> into the gain k.</summary>
    public const float SpeedScale = ActorUtils.AlignToVectorParam;

    /// <summary>
    /// Computes the change. Returns false, with a zero change, when the result would not be finite
    /// (speed 0 divides the look-ahead by zero; any NaN input spreads into the result).
    /// </summary>
    public static bool TryGetChange(Vector3 alignmentVector, Vector3 targetVector, Vector3 angularVelocity,
        float stability, float speed, out Vector3 change)
    {
        float k = speed * SpeedScale;
        float spin = angularVelocity.Length();
        // Radians the part turns in stability ÷ k seconds at its current spin.
        float angle = spin * stability / k;
        Vector3 predicted = alignmentVector;
        if (!float.IsFinite(angle))
        {
            change = Vector3.Zero;
            return false;
        }
        if (spin > 0f && angle != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(angularVelocity / spin, angle);
            predicted = Vector3.Transform(alignmentVector, turn);
        }
        var torque = Vector3.Cross(predicted, 10f * targetVector);
        if (float.IsNaN(torque.X) || float.IsNaN(torque.Y) || float.IsNaN(torque.Z))
        {
            change = Vector3.Zero;
            return false;
        }
        change = torque * (k * k);
        return true;
    }
}
