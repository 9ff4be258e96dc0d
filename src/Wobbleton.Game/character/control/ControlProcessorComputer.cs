using System.Numerics;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character.Movement;
using static Wobbleton.Game.Character.Actor;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// The bot controller. Its navigation agent (on the "HelperAgent" part) walks a path on the walkable grid towards
/// the bot's target, or towards the nearest throw point while both hands hold; the body runs after the agent,
/// jumps when it falls a metre behind (unless it carries a body) and pulls the agent back when it falls two behind. Close to a target that is
/// up it punches at random intervals; a knocked-out target it grabs with both hands, carries to the throw point and
/// lets go there. In the air it reaches out with both hands. World space, metres, seconds.
/// </summary>
public partial class ControlProcessorComputer : ControlProcessor
{
    /// <summary>The body is this far (metres, ball to agent) behind its agent: jump.</summary>
    public const float JumpBehindDistance = 1f;
    /// <summary>The body is this far behind: the agent is put back at the body.</summary>
    public const float ResetBehindDistance = 2f;
    /// <summary>With less path than this left (metres) the body stops steering after the agent.</summary>
    public const float ArrivedDistance = 0.2f;
    /// <summary>Share of the previous heading kept when steering towards the agent.</summary>
    public const float HeadingBlend = 0.2f;
    public const float JumpCoolDown = 0.5f;
    /// <summary>Below this world height the character has fallen off the arena.</summary>
    public const float FallenOffHeight = -2f;

    public float distanceTimer;
    public float legActionDelay;
    public float legActionTimer;
    public Collider? leftKickTarget;
    public Collider? rightKickTarget;
    public float leftKickTimer;
    public float rightKickTimer;
    /// <summary>Seconds until the next punch decision.</summary>
    public float armActionDelay;
    public float leftArmActionTimer;
    public float rightArmActionTimer;
    /// <summary>What each hand punches or grabs.</summary>
    public Collider? leftPunchGrabTarget;
    public Collider? rightPunchGrabTarget;
    public float leftPunchTimer;
    public float rightPunchTimer;
    public int time;

    protected MovementProcessor Movement => actor.movementProcessor!;
    Vector3 BallPosition => Body.tPart[Part.Ball].Position;

    public override void DirectionCheck()
    {
        rawDirection = Vector3.Zero;
        var body = Body;
        var agent = body.agent;
        if (agent == null)
        {
            direction = Vector3.Zero;
            return;
        }
        var ball = BallPosition;
        // Read once: only a reset below moves the agent.
        var agentPosition = agent.Transform.Position;
        if (agent.IsOnNavMesh && agent.RemainingDistance > ArrivedDistance)
        {
            var v = (agentPosition - ball) * 100f;
            v.Y = 0f;
            v += (direction - v) * HeadingBlend;
            v.Y = 0f;
            direction = rawDirection = NormalizeOrZero(v);
        }

        float behind = Vector3.Distance(ball, agentPosition);
        bool carrying = body.leftGrabJoint != null && body.rightGrabJoint != null;
        // A carrying body always trails its agent; a take-off costs more stamina than a grip gets back in many
        // seconds, so catch-up jumps would make it drop its load after two. It waits for the agent's pull-back instead.
        if (behind > JumpBehindDistance && !carrying) Jump();
        if (behind > ResetBehindDistance) ResetAgent(agent, ball);

        var targeting = Targeting;
        if (actor.actorState == ActorState.Unconscious)
        {
            if (agent.IsOnNavMesh) agent.SetDestination(ball);
            else ResetAgent(agent, ball);
        }
        else if (!carrying)
        {
            if (targeting?.targetActor is { } target && TargetingProcessor.Exists(target)) Walk(agent, TargetingProcessor.PositionOf(target), ball);
        }
        else if (targeting?.throwTarget is { } throwPoint && !throwPoint.IsDestroyed)
        {
            Walk(agent, throwPoint.Transform.Position, ball);
        }

        var upper = targeting?.tOtherUpperBody;
        lookDirection = upper != null && body.cPart.GetOrNull(Part.Head) is { } head
            ? upper.Position - head.Bounds.Center
            : direction + new Vector3(0f, 0.2f, 0f);
    }

    /// <summary>Sends the agent to <paramref name="destination"/>, or first puts it back at the body when it is off the grid.</summary>
    static void Walk(NavMeshAgent agent, Vector3 destination, Vector3 ball)
    {
        if (agent.IsOnNavMesh) agent.SetDestination(destination);
        else ResetAgent(agent, ball);
    }

    /// <summary>Puts the agent back at the body with no path, switched on.</summary>
    static void ResetAgent(NavMeshAgent agent, Vector3 ball)
    {
        agent.Enabled = false;
        agent.Transform.Position = ball;
        if (agent.HasPath) agent.ResetPath();
        agent.Enabled = true;
    }


    /// <summary>
    /// Jumps when the cool-down allows. Only a conscious body takes off: the agent can be far from a body that a
    /// knock-out sent flying, and a jump must not stand it up again (or raise the dead).
    /// </summary>
    public void Jump()
    {
        if (jumpDelay > 0f || actor.actorState <= ActorState.Unconscious) return;
        jump = true;
        if (actor.actorState is ActorState.Jump or ActorState.Fall) return;
        jumpDelay = JumpCoolDown;
        groundCheckDelay = 0.1f;
        actor.actorState = ActorState.Jump;
    }

    public override void JumpCheck()
    {
        if (jumpDelay > 0f) jumpDelay -= StepTime;
        else jump = false;
    }

    public override void GroundCheck() => UpdateOnGround();

    public override void RunCheck()
        => actor.actorState = actor.applyedForce > 0.5f && (rawDirection.X != 0f || rawDirection.Z != 0f) ? ActorState.Run : ActorState.Stand;

    public override void FallCheck()
    {
        if (!TrackAirTime(cap: 1.5f, jumpAfter: 0.2f, fallAfter: 1.5f)) return;
        // In the air both hands reach out for whatever is near.
        leftGrab = rightGrab = true;
        var upper = Targeting?.cOtherUpperBody;
        if (Body.leftGrabJoint == null) leftPunchGrabTarget = upper;
        if (Body.rightGrabJoint == null) rightPunchGrabTarget = upper;
        Movement.ArmActionGrabbing(MovementProcessor.Side.Left, leftPunchGrabTarget);
        Movement.ArmActionGrabbing(MovementProcessor.Side.Right, rightPunchGrabTarget);
    }

    /// <summary>Bots never hang on: this only notices a hand's grip has gone.</summary>
    public override void ClimbCheck()
    {
        if (Body.leftGrabJoint == null) leftCanClimb = false;
        if (Body.rightGrabJoint == null) rightCanClimb = false;
    }

    /// <summary>Body colliders that a character which fell off the arena drops, so that only its chest is left to meet the kill zones.</summary>
    static readonly Part[] DroppedWhenFallenOff =
    [
        Part.Ball, Part.Hips, Part.Crotch, Part.Waist, Part.Head, Part.LeftArm, Part.LeftForarm, Part.LeftHand,
        Part.LeftThigh, Part.LeftLeg, Part.RightArm, Part.RightForarm, Part.RightHand, Part.RightThigh, Part.RightLeg,
        Part.RightFoot, Part.LeftFoot,
    ];

    public override void OtherCheck()
    {
        if (TargetingProcessor.PositionOf(actor).Y >= FallenOffHeight) return;
        var colliders = Body.cPart;
        if (colliders.GetOrNull(Part.Chest) is { } chest) chest.Enabled = true;
        foreach (var part in DroppedWhenFallenOff)
            if (colliders.GetOrNull(part) is { } c) c.Enabled = false;
    }
}
