using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// Hanging by the hands from a ledge or another character: the body faces the move direction, the head is
/// lifted towards the grip (harder while jump is held), the leg opposite a holding hand steps up, and whatever
/// the hands hold is pulled down in return. Pushes are velocity changes (m/s per step, world space);
/// the pull on the held body is an impulse (N·s), so it depends on that body's mass.
/// </summary>
public partial class MovementProcessorHuman
{
    /// <summary>Lift factor while jump is held (pulling up), and while just hanging.</summary>
    public const float ClimbPullFactor = 1.2f;
    public const float ClimbHangFactor = 0.6f;

    public override void Climb()
    {
        var c = Control;
        var body = Body;
        bool moving = c.rawDirection.X != 0f || c.rawDirection.Z != 0f;
        if (moving)
        {
            var drift = airSpeed * c.direction;
            Push(Part.Chest, drift);
            Push(Part.Waist, drift);
            Push(Part.Hips, drift);
        }
        if (!c.duck)
        {
            Align(Part.Chest, T(Part.Chest).Forward, c.direction, 4f);
            Align(Part.Waist, T(Part.Waist).Forward, c.direction, 4f);
            Align(Part.Hips, T(Part.Hips).Forward, c.direction, 4f);
        }
        float lift = c.liftSelf ? ClimbPullFactor : ClimbHangFactor;
        Push(c.duck ? Part.Waist : Part.Head, new Vector3(0f, 2f * lift, 0f));
        if (body.leftGrabJoint != null)
            HangFrom(c, lift, Part.LeftArm, Part.LeftForarm, body.leftGrabRigidbody, Part.RightThigh, Part.RightLeg, Part.LeftThigh, Part.LeftFoot, Part.RightHand);
        if (body.rightGrabJoint != null)
            HangFrom(c, lift, Part.RightArm, Part.RightForarm, body.rightGrabRigidbody, Part.LeftThigh, Part.LeftLeg, Part.RightThigh, Part.RightFoot, Part.LeftHand);
        var stick = actor.inputProcessor?.inputDirection ?? Vector3.Zero;
        if ((stick.X != 0f || stick.Z != 0f) && !c.duck)
        {
            // Swings the legs forward under the hanging body.
            Push(Part.Chest, -0.25f * c.direction);
            Push(Part.Ball, 0.25f * c.direction);
        }
    }

    /// <summary>One holding hand: lift the head and pull on the held body; the opposite leg steps up while the
    /// same-side leg reaches from its foot towards the other hand.</summary>
    void HangFrom(ControlProcessor c, float lift, Part upperArm, Part forearm, Rigidbody? held,
        Part stepThigh, Part stepShin, Part reachThigh, Part reachFoot, Part otherHand)
    {
        if (!c.duck)
        {
            Push(Part.Head, new Vector3(0f, 1.5f * lift, 0f));
            // Straightens the arm: upper arm and forearm along one line.
            Align(upperArm, T(upperArm).Up, T(forearm).Up, 10f);
            held?.AddForce(new Vector3(0f, -24f * lift, 0f), ForceMode.Impulse);
        }
        else
        {
            held?.AddForce(new Vector3(0f, -32f * lift, 0f), ForceMode.Impulse);
        }
        var hips = T(Part.Hips);
        Align(stepThigh, T(stepThigh).Up, -hips.Forward, 4f);
        Align(stepShin, T(stepShin).Up, hips.Up, 4f);
        var v = UnitFromTo(T(reachFoot).Position, T(otherHand).Position - new Vector3(0f, 0.5f, 0f));
        Push(reachThigh, -0.2f * v);
        Push(reachFoot, 0.2f * v);
    }

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/> (world), zero when they are within 1e-5 m.</summary>
    public static Vector3 UnitFromTo(Vector3 from, Vector3 to) => MathUtil.NormalizedOrZero(to - from, 1e-5f);
}
