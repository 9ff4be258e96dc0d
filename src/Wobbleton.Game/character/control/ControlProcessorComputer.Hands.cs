using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using static Wobbleton.Game.Character.Actor;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;
using Side = Wobbleton.Game.Character.Movement.MovementProcessor.Side;

namespace Wobbleton.Game.Character.Control;

/// <summary>The bot's hands: punching a target that is up, grabbing one that is down, carrying it and letting go.</summary>
public partial class ControlProcessorComputer
{
    /// <summary>A target closer than this (metres, chest to chest) is punched, or grabbed when knocked out.</summary>
    public const float ReachDistance = 2f;
    /// <summary>Seconds between punch decisions are drawn from this range (counted down twice per step).</summary>
    public const float MinPunchCoolDown = 1f;
    public const float MaxPunchCoolDown = 2.5f;
    /// <summary>Within this distance (metres) of the throw point the bot lifts what it carries.</summary>
    public const float ThrowPointReach = 3f;
    /// <summary>Seconds of lifting at the throw point before letting go.</summary>
    public const float LiftTime = 0.5f;

    /// <summary>Close to the target: a knocked-out one is grabbed with both hands, one that is up is punched now and then.</summary>
    public override void GrabCheck()
    {
        var target = Targeting?.targetActor;
        if (!TargetingProcessor.Exists(target)) return;
        var chest = Body.tPart[Part.Chest].Position;
        if (System.Numerics.Vector3.Distance(TargetingProcessor.PositionOf(target!), chest) >= ReachDistance) return;
        if (target!.actorState == ActorState.Unconscious)
        {
            leftGrab = rightGrab = true;
            var aim = Targeting!.cOtherUpperBody ?? Targeting.cOtherLowerBody;
            if (Body.leftGrabJoint == null) leftPunchGrabTarget = aim;
            if (Body.rightGrabJoint == null) rightPunchGrabTarget = aim;
            Movement.ArmActionGrabbing(Side.Left, leftPunchGrabTarget);
            Movement.ArmActionGrabbing(Side.Right, rightPunchGrabTarget);
            return;
        }
        if (armActionDelay <= 0f)
        {
            if (SharedRandom.Range(0, 2) == 1) leftPunch = true;
            else rightPunch = true;
            armActionDelay = SharedRandom.Range(MinPunchCoolDown, MaxPunchCoolDown);
        }
        leftGrab = rightGrab = false;
    }

    public override void PunchCheck()
    {
        LeftPunchCheck();
        RightPunchCheck();
    }

    public void LeftPunchCheck()
    {
        if (armActionDelay > 0f) armActionDelay -= StepTime;
        PunchSequence(Side.Left, ref leftPunch, ref leftPunchTimer, ref leftPunchGrabTarget);
        leftArmOverride = leftPunch || leftGrab;
    }

    public void RightPunchCheck()
    {
        if (armActionDelay > 0f) armActionDelay -= StepTime;
        PunchSequence(Side.Right, ref rightPunch, ref rightPunchTimer, ref rightPunchGrabTarget);
        rightArmOverride = rightPunch || rightGrab;
    }

    /// <summary>Readying 0.2 s (aiming at the upper target), striking 0.1 s, resetting 0.2 s. Bots never elbow.</summary>
    void PunchSequence(Side side, ref bool punch, ref float timer, ref Collider? target)
    {
        if (!punch) return;
        timer += StepTime;
        float t = timer;
        if (t < 0.2f)
        {
            Movement.ArmActionReadying(side);
            target = Targeting?.cOtherUpperBody;
        }
        else if (t < 0.3f) Movement.ArmActionPunching(side, target);
        else if (t < 0.5f) Movement.ArmActionResetting(side);
        else
        {
            punch = false;
            timer = 0f;
        }
    }

    /// <summary>Holds only the target, carries a knocked-out one to the throw point and lets go there after lifting it.</summary>
    public override void LiftCheck()
    {
        var target = Targeting?.targetActor;
        if (!TargetingProcessor.Exists(target)) target = null;
        LetGoOfAnythingButTarget(Side.Left, Body.leftGrabJoint, target);
        LetGoOfAnythingButTarget(Side.Right, Body.rightGrabJoint, target);

        if (target == null)
        {
            leftLift = rightLift = false;
            ReleaseBoth();
            return;
        }
        if (target.actorState != ActorState.Unconscious)
        {
            leftLift = rightLift = false;
            liftTimer = 0f;
            ReleaseBoth();
            return;
        }
        // With no throw point in the scene the target stays held.
        var throwPoint = Targeting!.throwTarget;
        if (throwPoint == null || throwPoint.IsDestroyed) return;
        if (System.Numerics.Vector3.Distance(throwPoint.Transform.Position, Body.tPart[Part.Chest].Position) < ThrowPointReach)
        {
            leftLift = rightLift = true;
            liftTimer += StepTime;
            if (liftTimer >= LiftTime) ReleaseBoth();
        }
        else
        {
            liftTimer = 0f;
        }
    }

    /// <summary>A grip on the scenery, or on anyone but the target, is let go at once.</summary>
    void LetGoOfAnythingButTarget(Side side, ConfigurableJoint? joint, Actor? target)
    {
        if (joint == null) return;
        var held = joint.ConnectedBody;
        if (held == null || (target != null && held.Transform.Root != target.bodyProcessor?.tPart.GetOrNull(Part.Root)))
            ReleaseGrip(side);
    }

    void ReleaseBoth()
    {
        ReleaseGrip(Side.Left);
        ReleaseGrip(Side.Right);
    }

    public override void ResetVariables()
    {
        leftArmOverride = rightArmOverride = leftLegOverride = rightLegOverride = false;
        liftSelf = false;
        grabJump = false;
        duck = false;
        leftGrab = rightGrab = false;
        leftPunch = rightPunch = false;
        leftLift = rightLift = false;
        jumpDelay = 1f;
        ReleaseBoth();
    }

    /// <summary>Half the time a knock-out makes the bot forget its target, so that it picks one afresh.</summary>
    public override void ReviveCheck()
    {
        if (actor.movementProcessor?.stateChange == true && SharedRandom.Range(0, 100) < 50 && Targeting != null)
            Targeting.targetActor = null;
    }
}
