using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character.Movement;
using Wobbleton.Game.Core;
using Wobbleton.Game.Core.Events;
using static Wobbleton.Game.Character.Actor;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;
using Side = Wobbleton.Game.Character.Movement.MovementProcessor.Side;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// The player's controller (and that of another player's character in a room): reads the character's
/// input processor each physics step and turns stick and buttons into directions, states and the timed
/// punch, grab, kick and headbutt sequences. All times are seconds.
/// </summary>
public class ControlProcessorHuman : ControlProcessor
{
    /// <summary>Holding the grab button this long starts the reach.</summary>
    public const float GrabReachDelay = 0.2f;
    /// <summary>A short grab that caught nothing gives up after this long.</summary>
    public const float ShortGrabTimeout = 1f;
    /// <summary>Holding jump longer than this sprints.</summary>
    public const float SprintHoldTime = 0.4f;
    /// <summary>A jump release after holding longer than this gives no jump.</summary>
    public const float JumpReleaseWindow = 0.8f;
    /// <summary>Sprint (and stamina) threshold.</summary>
    public const float SprintStaminaMinimum = 10f;

    public float duckTimer;
    public float headbuttDelay;
    public float legActionDelay;
    public float legActionTimer;
    public Collider? leftKickTarget;
    public Collider? rightKickTarget;
    public float leftKickTimer;
    public float rightKickTimer;
    public float armActionDelay;
    public float leftArmGrabActionTimer;
    public float leftArmPunchActionTimer;
    public float rightArmGrabActionTimer;
    public float rightArmPunchActionTimer;
    public Collider? leftPunchGrabTarget;
    public Collider? rightPunchGrabTarget;
    public float leftPunchTimer;
    public float rightPunchTimer;

    protected InputProcessor Input => actor.inputProcessor!;
    protected MovementProcessor Movement => actor.movementProcessor!;
    float Stamina => actor.statusProcessor?.stamina ?? 0f;
    bool Airborne => actor.actorState is ActorState.Jump or ActorState.Fall or ActorState.Climb;

    /// <summary>The keyboard key that lets go of both grips while hanging.</summary>
    public const KeyCode LetGoKey = KeyCode.J;

    public override void DirectionCheck()
    {
        rawDirection = Vector3.Zero;
        var stick = Input.inputDirection;
        if (stick.X == 0f && stick.Z == 0f)
        {
            runTimer = 0f;
        }
        else
        {
            var f = CameraForward();
            f.Y = 0f;
            f = NormalizeOrZero(f);
            float x = f.Z * stick.X + f.X * stick.Z;
            float z = f.Z * stick.Z - f.X * stick.X;
            float sq = x * x + z * z;
            if (sq > 1f)
            {
                float len = MathF.Sqrt(sq);
                x /= len;
                z /= len;
            }
            rawDirection = new Vector3(x, 0f, z);
            if (rawDirection.LengthSquared() >= 9.9999994e-11f) direction = NormalizeOrZero(rawDirection);
        }
        var target = Targeting?.tOtherUpperBody;
        lookDirection = target != null && Body.cPart.GetOrNull(BodyProcessor.Part.Head) is { } head
            ? target.Position - head.Bounds.Center
            : direction + new Vector3(0f, 0.2f, 0f);
    }

    /// <summary>World forward of the main camera, zero without one.</summary>
    protected virtual Vector3 CameraForward() => Camera.Main is { } cam ? cam.Transform.Forward : Vector3.Zero;


    public override void GroundCheck() => UpdateOnGround();

    public override void ThrowCheck()
    {
        leftThrow = Input.GetInputLeftThrowButtonDown();
        if (leftThrow) Movement.ArmActionThrowing(Side.Left);
        rightThrow = Input.GetInputRightThrowButtonDown();
        if (rightThrow) Movement.ArmActionThrowing(Side.Right);
    }

    /// <summary>What the reaching hands go for this step when the targeting sees nothing at head height, or only a
    /// part of a body lying low (bowed, the head comes low enough for the targeting to see it, but it ranks the
    /// parts for punches; a hand that holds the pelvis lifts and throws the whole body).</summary>
    Collider? lowGrabTarget;

    public override void GrabCheck()
    {
        lowGrabTarget = null;
        var upper = Targeting?.cOtherUpperBody;
        if (Reaching() && (upper == null || LowGrabTarget.IsLow(actor, upper.Bounds.Center))) lowGrabTarget = LowGrabTarget.Find(actor);
        LeftGrabCheck();
        RightGrabCheck();
        if (grabDelay > 0f) grabDelay -= StepTime;
        BowForLowReach();
    }

    bool Reaching() => (Input.leftGrabButton && Body.leftGrabJoint == null) || (Input.rightGrabButton && Body.rightGrabJoint == null);

    /// <summary>
    /// Standing, the hands hang a metre above the floor, so a body lying there is out of reach: while an empty hand
    /// reaches for a low target the character crouches over it, and straightens up once the hands hold or give up.
    /// Not while lifting, where a crouch would jump.
    /// </summary>
    void BowForLowReach()
    {
        var body = Body;
        bool bow = (ReachesLow(leftGrab, body.leftGrabJoint, leftPunchGrabTarget) || ReachesLow(rightGrab, body.rightGrabJoint, rightPunchGrabTarget))
            && !Input.leftLiftButton && !Input.rightLiftButton;
        if (bow)
        {
            duck = true;
            grabBow = true;
        }
        else if (grabBow)
        {
            duck = false;
            grabBow = false;
        }
    }

    /// <summary>Whether an empty grabbing hand aims at something lying low.</summary>
    bool ReachesLow(bool grab, ConfigurableJoint? joint, Collider? target)
        => grab && joint == null && target != null && LowGrabTarget.IsLow(actor, target.Bounds.Center);

    public void LeftGrabCheck() => GrabCheckSide(Side.Left, ref Input.leftGrabButton, Input.leftGrabLongClick,
        ref leftArmGrabActionTimer, ref leftGrab, ref leftPunchGrabTarget, ENUM_GameEvent.LeftArmGrabShortDown);

    public void RightGrabCheck() => GrabCheckSide(Side.Right, ref Input.rightGrabButton, Input.rightGrabLongClick,
        ref rightArmGrabActionTimer, ref rightGrab, ref rightPunchGrabTarget, ENUM_GameEvent.RightArmGrabShortDown);

    void GrabCheckSide(Side side, ref bool grabButton, bool longClick, ref float timer, ref bool grab, ref Collider? target, ENUM_GameEvent shortDown)
    {
        if (armActionDelay > 0f) armActionDelay -= StepTime;
        if (!grabButton)
        {
            timer = 0f;
            grab = false;
            ReleaseGrip(side);
            return;
        }
        bool holding = GrabJoint(side) != null;
        if (timer > GrabReachDelay)
        {
            grab = true;
            if (!holding) target = lowGrabTarget ?? Targeting?.cOtherUpperBody;
            Movement.ArmActionGrabbing(side, target);
        }
        else
        {
            Movement.ArmActionReadying(side);
            target = Targeting?.cOtherUpperBody;
        }
        if (timer < ShortGrabTimeout)
        {
            timer += StepTime;
        }
        else if (!longClick && GrabJoint(side) == null)
        {
            GlobalManager.Instance.NotifyGameEvent(shortDown, null);
            grab = false;
            grabButton = false;
            timer = 0f;
        }
    }

    ConfigurableJoint? GrabJoint(Side side) => side == Side.Left ? Body.leftGrabJoint : Body.rightGrabJoint;

    public override void PunchCheck()
    {
        LeftPunchCheck();
        RightPunchCheck();
    }

    public void LeftPunchCheck()
    {
        // Only the left check counts the shared cool-down down (the grab checks do too).
        if (armActionDelay > 0f) armActionDelay -= StepTime;
        PunchCheckSide(Side.Left, Input.GetInputLeftPunchButtonDown(), ref leftPunch, ref leftPunchTimer,
            ref leftArmPunchActionTimer, ref leftGrab, ref leftPunchGrabTarget, ref leftArmOverride);
    }

    public void RightPunchCheck() => PunchCheckSide(Side.Right, Input.GetInputRightPunchButtonDown(), ref rightPunch, ref rightPunchTimer,
        ref rightArmPunchActionTimer, ref rightGrab, ref rightPunchGrabTarget, ref rightArmOverride);

    void PunchCheckSide(Side side, bool pressed, ref bool punch, ref float punchTimer, ref float actionTimer,
        ref bool grab, ref Collider? target, ref bool armOverride)
    {
        if (pressed)
        {
            if (!punch && armActionDelay <= 0f && actionTimer <= 0.2f)
            {
                punch = true;
                armActionDelay = 0.2f;
            }
            grab = false;
            ReleaseGrip(side);
            actionTimer = 0f;
        }
        if (punch)
        {
            punchTimer += StepTime;
            float t = punchTimer;
            if (t < 0.2f)
            {
                Movement.ArmActionReadying(side);
                target = Targeting?.cOtherUpperBody;
            }
            else if (t < 0.3f)
            {
                if (Targeting?.isBehindUpper == true) Movement.ArmActionElbowing(side, target);
                else Movement.ArmActionPunching(side, target);
            }
            else if (t < 0.5f)
            {
                Movement.ArmActionResetting(side);
            }
            else
            {
                punch = false;
                punchTimer = 0f;
                grabDelay = 0.2f;
            }
        }
        armOverride = punch || grab;
    }

    public override void KickStompCheck()
    {
        if (legActionDelay > 0f) legActionDelay -= StepTime;
        var input = Input;
        if (input.kickButton)
        {
            legActionTimer += StepTime;
            if (Airborne)
            {
                if (legActionTimer >= 0.2f)
                {
                    if (!kickDuck)
                    {
                        if (SharedRandom.Range(0, 2) == 1) rightKick = true;
                        else leftKick = true;
                    }
                    kickDuck = true;
                }
            }
            else if (legActionTimer >= 0.5f)
            {
                kickDuck = true;
            }
        }
        if (input.GetInputKickButtonUp())
        {
            var hips = Body.tPart[BodyProcessor.Part.Hips];
            var ownLower = Targeting?.cLower;
            if (legActionTimer < 0.5f && ownLower != null && ownLower.Bounds.Center.Y > hips.Position.Y - 0.5f && legActionDelay <= 0f)
            {
                if (actor.actorState is ActorState.Jump or ActorState.Fall)
                {
                    leftKick = true;
                    rightKick = true;
                }
                else
                {
                    float left = SharedRandom.Value;
                    float right = SharedRandom.Value;
                    if (Targeting?.cOtherLowerBody is { } other)
                    {
                        var centre = other.Bounds.Center;
                        left = Vector3.Distance(centre, Body.tPart[BodyProcessor.Part.LeftThigh].Position);
                        right = Vector3.Distance(centre, Body.tPart[BodyProcessor.Part.RightThigh].Position);
                    }
                    if (left < right) leftKick = true;
                    else rightKick = true;
                }
                legActionDelay = 0.2f;
            }
            kickDuck = false;
            legActionTimer = 0f;
        }
        if (leftKick) LeftKickSequence();
        if (rightKick) RightKickSequence();
        rightLegOverride = rightKick;
        leftLegOverride = leftKick;
    }

    void LeftKickSequence()
    {
        leftKickTimer += StepTime;
        float t = leftKickTimer;
        if (t < 0.2f)
        {
            if (kickDuck) leftKickTarget = Targeting?.cOtherUpperBody;
            else
            {
                Movement.LegActionReadying(Side.Left);
                leftKickTarget = Targeting?.cOtherLowerBody;
            }
        }
        else if (t < 0.3f) Movement.LegActionKicking(Side.Left, leftKickTarget);
        else if (t < 0.5f) Movement.LegActionResetting(Side.Left);
        else
        {
            leftKick = false;
            leftKickTimer = 0f;
        }
    }

    void RightKickSequence()
    {
        rightKickTimer += StepTime;
        float t = rightKickTimer;
        if (t < 0.2f)
        {
            if (kickDuck)
            {
                // The airborne right kick strikes at once, at the target remembered on the previous step.
                Movement.LegActionKicking(Side.Right, rightKickTarget);
                rightKickTarget = Targeting?.cOtherUpperBody;
            }
            else
            {
                Movement.LegActionReadying(Side.Right);
                rightKickTarget = Targeting?.cOtherLowerBody;
            }
        }
        else if (t < 0.3f)
        {
            if (!kickDuck) Movement.LegActionKicking(Side.Right, rightKickTarget);
        }
        else if (t < 0.5f) Movement.LegActionResetting(Side.Right);
        else
        {
            rightKick = false;
            rightKickTimer = 0f;
        }
    }

    public override void DuckCheck()
    {
        var input = Input;
        if (input.headButtButton)
        {
            duckTimer += StepTime;
            if (duckTimer >= 0.2f)
            {
                if (Airborne && !duck) headbutt = true;
                duck = true;
            }
        }
        if (input.GetInputHeadButtButtonDown())
        {
            duck = false;
            if (headbuttDelay <= 0f && duckTimer < 0.5f)
            {
                headbutt = true;
                headbuttDelay = 1f;
            }
            duckTimer = 0f;
        }
        if (headbuttDelay >= 0f) headbuttDelay -= StepTime;
        if (!headbutt) return;
        headbuttTimer += StepTime;
        float t = headbuttTimer;
        if (t <= 0.2f)
        {
            if (duck) Movement.HeadActionHeadbutting();
            else Movement.HeadActionReadying();
        }
        else if (t <= 0.4f)
        {
            if (!duck) Movement.HeadActionHeadbutting();
        }
        else
        {
            Movement.HeadActionResetting();
            headbutt = false;
            headbuttTimer = 0f;
        }
    }

    public override void LiftCheck()
    {
        LeftLiftCheck();
        RightLiftCheck();
    }

    public void LeftLiftCheck()
    {
        leftLift = Input.leftLiftButton;
        CrouchLiftJump(leftLift);
        if (!leftPunch && leftLift && !leftGrab) Movement.LeftArmActionCheering();
    }

    public void RightLiftCheck()
    {
        rightLift = Input.rightLiftButton;
        CrouchLiftJump(rightLift);
        if (!rightPunch && rightLift && !rightGrab) Movement.RightArmActionCheering();
    }

    void CrouchLiftJump(bool lift)
    {
        if (lift && duck && actor.actorState is ActorState.Stand or ActorState.Run)
        {
            jumpDelay = 0.5f;
            groundCheckDelay = 0.1f;
            actor.actorState = ActorState.Jump;
        }
    }

    public override void FallCheck() => TrackAirTime(cap: 100f, jumpAfter: 0.1f, fallAfter: 0.6f);

    public override void RunCheck()
        => actor.actorState = actor.applyedForce > 0.5f && (rawDirection.X != 0f || rawDirection.Z != 0f) ? ActorState.Run : ActorState.Stand;

    /// <summary>
    /// Whether the jump button went down since its last release. Only the release of a press jumps: the release
    /// button's throw and the grip-loss reset also let go of the jump button, and a jump from a button that was never
    /// pressed flung every thrower (and every player who lost a grip) a metre into the air.
    /// </summary>
    public bool jumpPressed;

    public override void JumpCheck()
    {
        var input = Input;
        if (jumpDelay > 0f) jumpDelay -= StepTime;
        if (input.GetInputJumpButtonDown())
        {
            jumpTimer = 0f;
            jumpPressed = true;
        }
        if (Stamina <= SprintStaminaMinimum) run = false;
        if (duck || kickDuck || !input.jumpButton)
        {
            if (runTimer >= 0f) runTimer -= StepTime;
            else
            {
                runTimer = 0f;
                run = false;
            }
        }
        else
        {
            if (Stamina >= SprintStaminaMinimum && jumpTimer > SprintHoldTime)
            {
                run = true;
                runTimer = 1f;
                slideDirection = direction;
            }
            jumpTimer += StepTime;
        }
        if (input.GetInputJumpButtonUp())
        {
            bool wasPressed = jumpPressed;
            jumpPressed = false;
            if (wasPressed && jumpTimer <= JumpReleaseWindow)
            {
                jump = true;
                if (jumpDelay <= 0f && actor.actorState is not (ActorState.Jump or ActorState.Fall))
                {
                    jumpDelay = 0.8f;
                    groundCheckDelay = 0.1f;
                    fallTimer -= 0.4f;
                    actor.actorState = ActorState.Jump;
                }
            }
            canJump = true;
        }
        else
        {
            jump = false;
        }
        if (input.jumpButton && (input.headButtButton || input.kickButton) && canJump && jumpTimer <= SprintHoldTime)
        {
            jump = true;
            if (jumpDelay <= 0f && actor.actorState is not (ActorState.Jump or ActorState.Fall))
            {
                canJump = false;
                jumpDelay = 0.4f;
                groundCheckDelay = 0.1f;
                actor.actorState = ActorState.Jump;
            }
        }
    }

    public override void ClimbCheck()
    {
        var body = Body;
        if (body.leftGrabJoint == null) leftCanClimb = false;
        if (body.rightGrabJoint == null) rightCanClimb = false;
        if (!(body.leftGrabJoint != null && leftCanClimb) && !(body.rightGrabJoint != null && rightCanClimb)) return;
        liftSelf = Input.jumpButton;
        if (Engine.Input.Input.GetKeyDown(LetGoKey) || PulledOverTheEdge())
        {
            mantleStallTimer = 0f;
            grabDelay = 0.1f;
            body.ReleaseGrabJoint(left: true);
            body.ReleaseGrabJoint(left: false);
            grabJump = true;
            actor.actorState = ActorState.Jump;
        }
        else
        {
            actor.actorState = ActorState.Climb;
        }
    }

    /// <summary>
    /// A ledge at chest height is caught with the feet still on the floor, where a hanging climber's pull-up never
    /// starts. With jump held, a hand that holds the scenery above the chest pulls the body up the same way.
    /// </summary>
    protected override bool PullsUpFromTheFloor()
    {
        if (!Input.jumpButton) return false;
        var body = Body;
        float chest = body.tPart[Part.Chest].Position.Y;
        bool Above(ConfigurableJoint? joint, Rigidbody? held, bool canClimb, Part hand)
            => canClimb && joint != null && held == null && body.tPart[hand].Position.Y > chest;
        return Above(body.leftGrabJoint, body.leftGrabRigidbody, leftCanClimb, Part.LeftHand)
            || Above(body.rightGrabJoint, body.rightGrabRigidbody, rightCanClimb, Part.RightHand);
    }

    /// <summary>How far the chest must be pulled above a hand that holds a ledge before the climber swings over it, metres.</summary>
    public const float MantleHeight = 0.15f;
    /// <summary>
    /// A climber hanging by one hand can stall with its chest only a little over the hand (0.09 m, say), where the pull
    /// holds it still and it would hang on for good: once over the hand by this much (metres) and still for
    /// <see cref="MantleStallTime"/>, it springs over too.
    /// </summary>
    public const float StalledMantleHeight = 0.05f;
    /// <summary>Seconds a pull-up must have stood still (the hips' vertical speed under <see cref="StallSpeed"/>).</summary>
    public const float MantleStallTime = 0.5f;
    public const float StallSpeed = 0.3f;
    /// <summary>Seconds the pull-up has stood still over the edge.</summary>
    public float mantleStallTimer;

    /// <summary>
    /// Whether a climber pulling up (jump held) with the stick towards the ledge has raised its chest over the hand that
    /// holds the scenery: it then lets go and springs up and over, as the climb-jump key does. Hanging on, the pull-up
    /// lifts the chest about half a metre over the edge and stops there, so without this the body never got on top.
    /// </summary>
    bool PulledOverTheEdge()
    {
        if (!liftSelf || (rawDirection.X == 0f && rawDirection.Z == 0f))
        {
            mantleStallTimer = 0f;
            return false;
        }
        var body = Body;
        float rising = body.rPart[Part.Hips].Velocity.Y;
        // Still rising from the pull, the spring would be refused (a grab jump needs the hips below 1 m/s upwards).
        if (rising >= MovementProcessorHuman.GrabJumpRisingLimit) return false;
        float chest = body.tPart[Part.Chest].Position.Y;
        float OverBy(ConfigurableJoint? joint, Rigidbody? held, Part hand)
            => joint != null && held == null ? chest - body.tPart[hand].Position.Y : float.NegativeInfinity;
        float over = MathF.Max(OverBy(body.leftGrabJoint, body.leftGrabRigidbody, Part.LeftHand),
            OverBy(body.rightGrabJoint, body.rightGrabRigidbody, Part.RightHand));
        mantleStallTimer = over >= StalledMantleHeight && MathF.Abs(rising) < StallSpeed ? mantleStallTimer + StepTime : 0f;
        return over >= MantleHeight || mantleStallTimer >= MantleStallTime;
    }

    public override void ResetVariables()
    {
        liftSelf = false;
        leftArmOverride = rightArmOverride = leftLegOverride = rightLegOverride = false;
        grabJump = false;
        duck = kickDuck = false;
        grabBow = false;
        leftGrab = rightGrab = false;
        leftPunch = rightPunch = false;
        leftLift = rightLift = false;
        jumpDelay = 1f;
        ReleaseGrip(Side.Left);
        ReleaseGrip(Side.Right);
        Body.leftGrabCollider = null;
        Body.rightGrabCollider = null;
    }

    public override void ReviveCheck() { }
}
