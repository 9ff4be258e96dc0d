using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Character;

public partial class CollisionProcessor
{
    /// <summary>Surfaces with this tag cannot be grabbed.</summary>
    public const string CantClimbTag = "Cant Climb";
    /// <summary>Force (newtons) and torque (newton-metres) above which a grip is torn loose.</summary>
    public const float GrabBreakThreshold = 3000f;

    /// <summary>Lowest turn of a held thing about the grip's x axis, degrees; a hard stop without bounce.</summary>
    public float limitMinus = -45f;
    /// <summary>Highest turn about the grip's x axis, and the swing either way about y and z, degrees; no bounce.</summary>
    public float limitPlus = 45f;

    bool IsLeftHand => mPartType == BodyProcessor.Part.LeftHand;
    bool IsRightHand => mPartType == BodyProcessor.Part.RightHand;

    /// <summary>
    /// A reaching hand catches what it touches: a grab joint from the hand to the other rigid body, or to its place
    /// in the world when the other object is static. Only the two hands grab, and only while their controller
    /// wants to, its grab delay has run out, the hand holds nothing yet and the surface is not "Cant Climb"
    /// (nor, while the character crouches to reach for something lying low, the static floor or any part of a
    /// character but its pelvis).
    /// </summary>
    public void GrabCheck(Transform collisionTransform, Rigidbody? collisionRigidbody)
    {
        if (!IsLeftHand && !IsRightHand) return;
        var control = actor?.controlProcessor;
        var body = actor?.bodyProcessor;
        if (control == null || body == null || thisObject == null) return;
        bool left = IsLeftHand;
        if (!(left ? control.leftGrab : control.rightGrab) || control.grabDelay > 0f) return;
        if ((left ? body.leftGrabJoint : body.rightGrabJoint) != null) return;
        if (collisionTransform.GameObject.Tag == CantClimbTag) return;
        // Crouched over a body lying on the floor, the hand goes for its pelvis, not for the floor beside it, the chest, or
        // the head or a limb lying across it: the throw then carries the whole body (see LowGrabTarget).
        var grabbed = collisionTransform.Root.GameObject.GetComponent<Actor>();
        if (control.grabBow
            && (collisionRigidbody == null || (grabbed != null && !Control.LowGrabTarget.IsHoldable(collisionTransform.GameObject)))) return;

        var joint = body.grabJoints.Take(left, thisObject);
        joint.ConnectedBody = collisionRigidbody;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
        joint.LowAngularXLimit = limitMinus;
        joint.HighAngularXLimit = limitPlus;
        joint.AngularYLimit = limitPlus;
        joint.AngularZLimit = limitPlus;
        joint.BreakForce = GrabBreakThreshold;
        joint.BreakTorque = GrabBreakThreshold;
        joint.Enabled = true;
        // A knocked-out body is carried, not climbed: hanging from it would only drag it down, and every step the feet
        // lose the floor for a moment (a dangling limb brushing them) would turn the lift into a climb.
        bool climbable = grabbed is not { actorState: Actor.ActorState.Unconscious };
        if (left)
        {
            body.leftGrabJoint = joint;
            control.leftCanClimb = climbable;
            body.leftGrabRigidbody = collisionRigidbody;
            body.leftGrabActor = grabbed;
        }
        else
        {
            body.rightGrabJoint = joint;
            control.rightCanClimb = climbable;
            body.rightGrabRigidbody = collisionRigidbody;
            body.rightGrabActor = grabbed;
        }
        if (actor!.IsMine) GlobalManager.Instance.SetVibrator();
        // The other peers move the knocked-out body to the hand, where their own copy of the hand then catches it.
        if (actor.InRoom && actor.IsMine && collisionRigidbody != null && grabbed != null && grabbed.actorState == Actor.ActorState.Unconscious)
            actor.Network.SendToOthers(actor, left ? nameof(StatusProcessor.PunRpc_LeftGrab) : nameof(StatusProcessor.PunRpc_RightGrab), actor.ID, grabbed.ID);
    }

    /// <summary>A grip torn loose by the physics engine holds nothing any more: the hand is free to grab again.</summary>
    protected override void OnJointBreak(float breakForce)
    {
        var body = actor?.bodyProcessor;
        if (body == null) return;
        if (IsLeftHand && body.leftGrabJoint is { IsBroken: true }) body.leftGrabJoint = null;
        if (IsRightHand && body.rightGrabJoint is { IsBroken: true }) body.rightGrabJoint = null;
    }
}
