using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// Drives a character's body for its current state by velocity changes and alignment torques on single
/// body parts. The base class only provides <see cref="AlignToVector"/>; every state and limb operation
/// is empty here and filled by the human variant.
/// </summary>
public abstract class MovementProcessor
{
    /// <summary>Gait phase of a limb.</summary>
    public enum Pose { Bent = 0, Forward = 1, Straight = 2, Behind = 3 }

    public enum Side { Left = 0, Right = 1 }

    public Transform? localTransform;
    public Actor actor = null!;
    /// <summary>True on the first step of a state (set by the actor before every state operation).</summary>
    public bool stateChange = true;

    public virtual void LeftArmActionCheering() { }
    public virtual void RightArmActionCheering() { }
    public virtual void ArmActionElbowing(Side side, Collider? punchTarget) { }
    public virtual void ArmActionElbowReadying(Side side) { }
    public virtual void ArmActionGrabbing(Side side, Collider? grabTarget) { }
    public virtual void ArmActionThrowing(Side side) { }
    public virtual void ArmActionPunching(Side side, Collider? punchTarget) { }
    public virtual void ArmActionReadying(Side side) { }
    public virtual void ArmActionResetting(Side side) { }
    public virtual void Climb() { }
    public virtual void Dead() { }
    public virtual void Fall() { }
    public virtual void Dash() { }
    public virtual void HeadActionHeadbutting() { }
    public virtual void HeadActionReadying() { }
    public virtual void HeadActionResetting() { }
    public virtual void Jump() { }
    public virtual void JumpBed() { }
    public virtual void LegActionKicking(Side side, Collider? kickTarget) { }
    public virtual void LegActionReadying(Side side) { }
    public virtual void LegActionResetting(Side side) { }
    public virtual void Run() { }
    public virtual void Stand() { }
    public virtual void Unconscious() { }

    /// <summary>
    /// Turns the world-space axis <paramref name="alignmentVector"/> of <paramref name="part"/> towards the
    /// world-space <paramref name="targetVector"/> by one angular-velocity change (see <see cref="AlignmentMath"/>).
    /// Targets are deliberately left unnormalised: longer targets pull harder.
    /// </summary>
    public void AlignToVector(Rigidbody part, Vector3 alignmentVector, Vector3 targetVector, float stability, float speed)
    {
        if (!AlignmentMath.TryGetChange(alignmentVector, targetVector, part.AngularVelocity, stability, speed, out var change))
            return;
        part.AngularVelocity += change;
    }
}
