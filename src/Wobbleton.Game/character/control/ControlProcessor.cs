using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character.Movement;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// Decides once per physics step what a character wants: move and look directions (world space,
/// horizontal), wanted-action flags and the actor's state, calling the limb actions of the movement
/// processor on the way. It never moves the body itself. Timers are seconds advanced by the step time.
/// </summary>
public abstract class ControlProcessor
{
    public Transform? localTransform;
    public Actor actor = null!;
    /// <summary>Last non-zero wanted move direction: world space, horizontal, unit length.</summary>
    public Vector3 direction;
    /// <summary>This step's wanted move vector (world space, y = 0, length at most 1); zero without stick input.</summary>
    public Vector3 rawDirection;
    public bool onGround;
    public float groundCheckDelay;
    public bool leftCanClimb;
    public bool rightCanClimb;
    /// <summary>Where the head should face, world space, not normalised.</summary>
    public Vector3 lookDirection;
    public bool leftArmOverride;
    public bool rightArmOverride;
    public bool leftLegOverride;
    public bool rightLegOverride;
    public float jumpDelay;
    public bool leftGrab;
    public bool rightGrab;
    public bool leftPunch;
    public bool rightPunch;
    public bool leftLift;
    public bool rightLift;
    public bool leftThrow;
    public bool rightThrow;
    public bool liftSelf;
    public bool jump;
    public bool grabJump;
    public bool duck;
    public bool leftKick;
    public bool rightKick;
    public bool kickDuck;
    public float grabDelay;
    public float idleTimer;
    public bool idle;
    public float liftTimer;
    public bool run;
    public float runTimer;
    public float jumpTimer;
    public float fallTimer;
    public Vector3 slideDirection;
    /// <summary>The character bows (crouches) because a hand reaches for something lying low, not because the
    /// player crouches; the bow is taken back when that reach ends. Only the player's controller bows.</summary>
    public bool grabBow;
    public bool canJump = true;
    public bool headbutt;
    public float headbuttTimer;

    /// <summary>Seconds of one physics step.</summary>
    protected float StepTime => actor.World.Clock.FixedDeltaTime;

    /// <summary>
    /// The shared part of the fall checks: on the ground the airborne time resets and this returns false. In the air
    /// it counts up to <paramref name="cap"/> seconds (a climbable hold resets it) and, once past
    /// <paramref name="jumpAfter"/> seconds, the state becomes Jump, or Fall from <paramref name="fallAfter"/> on.
    /// </summary>
    protected bool TrackAirTime(float cap, float jumpAfter, float fallAfter)
    {
        if (onGround)
        {
            fallTimer = 0f;
            return false;
        }
        if (fallTimer < cap) fallTimer += StepTime;
        if (leftCanClimb || rightCanClimb) fallTimer = 0f;
        if (actor.actorState != Actor.ActorState.Fall && fallTimer > jumpAfter)
            actor.actorState = fallTimer >= fallAfter ? Actor.ActorState.Fall : Actor.ActorState.Jump;
        return true;
    }

    protected BodyProcessor Body => actor.bodyProcessor!;

    /// <summary>Unit vector, or zero when the length is at most 1e-5.</summary>
    protected static Vector3 NormalizeOrZero(Vector3 v) => MathUtil.NormalizedOrZero(v, 1e-5f);

    /// <summary>
    /// The shared ground check: on the ground while a lower leg, a foot or the ball touches walkable ground and the
    /// ground check's delay has run out (it counts down only while touching).
    /// </summary>
    protected void UpdateOnGround()
    {
        var sensors = Body.groundSensors;
        bool touching = false;
        for (int i = 0; i < sensors.Count && !touching; i++) touching = sensors[i].partOnGround;
        if (!touching)
        {
            onGround = false;
            return;
        }
        if (groundCheckDelay <= 0f) onGround = true;
        else
        {
            onGround = false;
            groundCheckDelay -= StepTime;
        }
    }
    protected TargetingProcessor? Targeting => actor.targetingProcessor;

    /// <summary>One physics step of decisions, in the fixed check order.</summary>
    public void GetInput()
    {
        DirectionCheck();
        if (actor.actorState is Actor.ActorState.Dead or Actor.ActorState.Unconscious)
        {
            ResetVariables();
            ReviveCheck();
            return;
        }
        GroundCheck();
        ThrowCheck();
        GrabCheck();
        PunchCheck();
        KickStompCheck();
        DuckCheck();
        LiftCheck();
        FallCheck();
        IdleCheck();
        if (onGround && !PullsUpFromTheFloor())
        {
            RunCheck();
            JumpCheck();
        }
        else if (leftCanClimb || rightCanClimb)
        {
            ClimbCheck();
        }
        else
        {
            JumpCheck();
        }
        OtherCheck();
    }

    public virtual void ClimbCheck() { }

    /// <summary>Whether a character with its feet on the floor climbs all the same: it pulls itself up by hands that
    /// hold a ledge above it (off by default).</summary>
    protected virtual bool PullsUpFromTheFloor() => false;
    public virtual void DirectionCheck() { }
    public virtual void DuckCheck() { }
    public virtual void FallCheck() { }
    public virtual void GroundCheck() { }

    /// <summary>At game over, a character with no one left to fight raises both arms.</summary>
    public virtual void IdleCheck()
    {
        // The target first: it is nearly always set, and the match's state is a lookup.
        if (Targeting?.targetActor == null && GlobalManager.Instance.GameState == EGameState.GameOver)
        {
            actor.movementProcessor!.LeftArmActionCheering();
            actor.movementProcessor.RightArmActionCheering();
        }
    }

    public virtual void JumpCheck() { }
    public virtual void KickStompCheck() { }
    public virtual void LiftCheck() { }
    public virtual void ThrowCheck() { }
    public virtual void PunchCheck() { }
    public virtual void GrabCheck() { }
    public virtual void ResetVariables() { }
    public virtual void ReviveCheck() { }
    public virtual void RunCheck() { }
    public virtual void OtherCheck() { }

    /// <summary>Lets go with the hand and forgets what it held (see <see cref="BodyProcessor.ReleaseGrip"/>).</summary>
    protected void ReleaseGrip(MovementProcessor.Side side) => Body.ReleaseGrip(side == MovementProcessor.Side.Left);
}
