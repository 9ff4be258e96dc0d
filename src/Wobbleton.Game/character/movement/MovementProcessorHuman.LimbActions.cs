using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// One physics step of each limb action: raising the arms, punching, elbowing, reaching for, holding and lifting
/// what the hand holds, throwing, headbutting and kicking. The controllers own the timing; these only push
/// (velocity changes, m/s per step, world space), turn (alignments) and give impulses (N·s, mass-dependent).
/// A striking part is tagged <see cref="HarmfulTag"/> so that its contacts hurt; resetting restores the resting tags.
/// Target positions are the centres of the target colliders' bounds.
/// </summary>
public partial class MovementProcessorHuman
{
    /// <summary>Tag of a fist, elbow, head or foot while it strikes.</summary>
    public const string HarmfulTag = BodyTags.Harmful;
    /// <summary>Resting tags put back by the resetting operations: limbs, and the head.</summary>
    public const string LimbRestTag = CharacterTuning.LimbTag;
    public const string HeadRestTag = CharacterTuning.HeadTag;

    /// <summary>Stability of the very fast chambering alignments (readying an arm or a leg, aiming a kick).</summary>
    public const float SnapStability = 0.01f;
    public const float ArmSnapSpeed = 12500f;
    public const float LegSnapSpeed = 1000f;

    /// <summary>Beyond this distance (m) from the shoulder a punch also pulls the upper arm back.</summary>
    public const float PunchPullBackDistance = 1f;
    /// <summary>Beyond this distance (m) from the shoulder an elbow strike also pulls the hand back.</summary>
    public const float ElbowPullBackDistance = 0.5f;
    /// <summary>Beyond this distance (m) from the shoulder a reach swings the whole arm; closer, mostly the hand.</summary>
    public const float ReachFarDistance = 0.45f;
    /// <summary>Within this distance (m) of the head a headbutt strikes twice as hard.</summary>
    public const float HeadbuttCloseDistance = 0.5f;
    /// <summary>Push (m/s per step, down) on the ball of a character crouched over something lying low: the crouch
    /// pushes the pelvis up, which lifts the ball that hangs from it off the floor.</summary>
    public const float BowBallPress = 4f;
    /// <summary>
    /// Push on a thrown (unconscious) body along up + chest forward, m/s on each axis. It lands on the one part the hand
    /// holds, and the joints share it with the whole body, which leaves at push × √2 × <see cref="CharacterTuning.HeldMassShare"/>
    /// along the diagonal. A throw launches the body as fast as the thrower's legs launch itself,
    /// <see cref="CharacterTuning.JumpTakeOffSpeed"/>: 5.2 / (√2 × 1 / 7.85) = 28.9 m/s. (At the 25 m/s the throw was
    /// tuned with for another body ours left at 4.5 m/s, and with the linear drag of 1/s a one-handed throw carried it
    /// 1.9 to 2.5 m; two hands push twice.)
    /// </summary>
    public const float ThrowSpeed = CharacterTuning.JumpTakeOffSpeed / (Sqrt2 * CharacterTuning.HeldMassShare);
    const float Sqrt2 = 1.41421356f;

    readonly struct ArmParts(Part upper, Part forearm, Part hand)
    {
        public Part Upper { get; } = upper;
        public Part Forearm { get; } = forearm;
        public Part Hand { get; } = hand;
    }

    readonly struct LegParts(Part thigh, Part shin, Part foot)
    {
        public Part Thigh { get; } = thigh;
        public Part Shin { get; } = shin;
        public Part Foot { get; } = foot;
    }

    static ArmParts ArmOf(Side side) => side == Side.Left
        ? new ArmParts(Part.LeftArm, Part.LeftForarm, Part.LeftHand)
        : new ArmParts(Part.RightArm, Part.RightForarm, Part.RightHand);

    static LegParts LegOf(Side side) => side == Side.Left
        ? new LegParts(Part.LeftThigh, Part.LeftLeg, Part.LeftFoot)
        : new LegParts(Part.RightThigh, Part.RightLeg, Part.RightFoot);

    void Tag(Part part, string tag) => T(part).GameObject.Tag = tag;

    static Vector3 CentreOf(Collider target) => target.Bounds.Center;

    public override void LeftArmActionCheering() => Cheer(ArmOf(Side.Left));

    public override void RightArmActionCheering() => Cheer(ArmOf(Side.Right));

    /// <summary>
    /// The world axis from a limb's joint out towards its far end. A limb's up axis points back at the joint it hangs
    /// from (legs stand on it, and the lift and the run swing the arms by it), so raising or reaching with an arm
    /// turns this one instead.
    /// </summary>
    static Vector3 Outward(Transform limb) => -limb.Up;

    // Raises the arm; both sides lean towards the chest's right, the right arm is not mirrored.
    void Cheer(ArmParts arm)
    {
        var chest = T(Part.Chest);
        Align(arm.Upper, Outward(T(arm.Upper)), chest.Up + 0.5f * chest.Forward + 0.25f * chest.Right, 15f);
        Align(arm.Forearm, Outward(T(arm.Forearm)), chest.Up + 0.25f * chest.Right, 15f);
    }

    /// <summary>
    /// Raises the fist to the guard, forward and a little up from the shoulder. The gain is so large that the parts'
    /// spin cap decides how fast it swings. The arm turns by its outward axis: drawn back by the up axis, the fist
    /// started the 0.1 s strike 1.3–1.7 m from any target and never arrived in time (0–3 hits in 30 punches).
    /// </summary>
    public override void ArmActionReadying(Side side)
    {
        var arm = ArmOf(side);
        var chest = T(Part.Chest);
        var target = chest.Forward + 0.5f * chest.Up;
        AlignToVector(R(arm.Upper), Outward(T(arm.Upper)), target, SnapStability, ArmSnapSpeed);
        AlignToVector(R(arm.Forearm), Outward(T(arm.Forearm)), target, SnapStability, ArmSnapSpeed);
    }

    public override void ArmActionPunching(Side side, Collider? punchTarget)
    {
        var arm = ArmOf(side);
        Tag(arm.Hand, HarmfulTag);
        var shoulder = T(arm.Upper).Position;
        if (punchTarget == null)
        {
            var chest = T(Part.Chest);
            var v = UnitFromTo(shoulder, chest.Position + chest.Forward + 0.25f * chest.Up);
            Push(arm.Upper, -1.2f * v);
            Push(arm.Hand, 4.8f * v);
            return;
        }
        var at = CentreOf(punchTarget);
        var aim = UnitFromTo(shoulder, at);
        Push(arm.Hand, 7.2f * aim);
        if (Vector3.Distance(shoulder, at) > PunchPullBackDistance) Push(arm.Upper, -2.4f * aim);
    }

    public override void ArmActionElbowing(Side side, Collider? punchTarget)
    {
        var arm = ArmOf(side);
        Tag(arm.Upper, HarmfulTag);
        Tag(arm.Forearm, HarmfulTag);
        var shoulder = T(arm.Upper).Position;
        if (punchTarget == null)
        {
            var chest = T(Part.Chest);
            var v = UnitFromTo(shoulder, chest.Position + chest.Forward);
            Push(arm.Forearm, 9.6f * v);
            Push(arm.Hand, -2.4f * v);
            return;
        }
        var at = CentreOf(punchTarget);
        var aim = UnitFromTo(shoulder, at);
        Push(arm.Forearm, 9.6f * aim);
        if (Vector3.Distance(shoulder, at) > ElbowPullBackDistance) Push(arm.Hand, -2.4f * aim);
    }

    public override void ArmActionResetting(Side side)
    {
        var arm = ArmOf(side);
        Tag(arm.Hand, LimbRestTag);
        Tag(arm.Forearm, LimbRestTag);
        Tag(arm.Upper, LimbRestTag);
    }

    /// <summary>Reaches for the target (or forward without one) while the hand is empty; lifts what it holds while
    /// that side's lift is on (the impulses only with the feet on the ground).</summary>
    public override void ArmActionGrabbing(Side side, Collider? grabTarget)
    {
        var arm = ArmOf(side);
        var body = Body;
        var c = Control;
        bool left = side == Side.Left;
        var joint = left ? body.leftGrabJoint : body.rightGrabJoint;
        if (joint == null) Reach(arm, grabTarget);
        var held = left ? body.leftGrabRigidbody : body.rightGrabRigidbody;
        bool lifting = left ? c.leftLift : c.rightLift;
        if (!lifting || joint == null || held == null) return;
        RaiseArm(arm);
        if (!Footed(c)) return;
        RaiseArm(arm);
        // Bots heave like players. Their own heave towards the throw point (35 N·s a step on the ball, on the hand
        // and on the held body) tears the grip in one step and flings both bodies with parts this light.
        float heave = LiftImpulse(left ? body.leftGrabActor : body.rightGrabActor, held);
        R(Part.Ball).AddForce(new Vector3(0f, -BallPerLiftImpulse * heave, 0f), ForceMode.Impulse);
        held.AddForce(new Vector3(0f, heave, 0f), ForceMode.Impulse);
    }

    /// <summary>
    /// Whether the lifter stands on the floor for the heave. The ground flag drops for a few steps whenever a contact
    /// of the feet or the ball ends, and the held body's dangling limbs brush them all the time; a character still
    /// standing or running (it turns to Jump only after 0.1 s off the ground) counts as on its feet.
    /// </summary>
    bool Footed(ControlProcessor c) => c.onGround || actor.actorState is Actor.ActorState.Stand or Actor.ActorState.Run;

    /// <summary>Share of the held weight that one lifting hand heaves up each step: one hand carries the whole weight
    /// and two carry twice it, so what they hold rises until the raised arms stop it. (At three quarters a stiff-waisted
    /// lifter raised a body on one hand only 0.3 to 0.6 m, and the throw from there fell short of 2 m in two of five.)</summary>
    public const float LiftWeightShare = 1f;
    /// <summary>The own ball is pressed down this many times the heave, so the lifter stays on its feet.</summary>
    public const float BallPerLiftImpulse = 1.8f;

    /// <summary>Mass of a whole character of the template, kilograms.</summary>
    public static readonly float CharacterMass = TemplateMass();

    static float TemplateMass()
    {
        float sum = 0f;
        foreach (var part in CharacterTuning.Parts) sum += part.Mass;
        return sum;
    }

    /// <summary>
    /// Upward impulse (N·s) of one lifting hand in one step: a share of the weight of what it holds (the whole
    /// character when it holds a body part), so the lift is the same for any masses. A fixed heave of 4 N·s a step
    /// per hand would be five times the weight of our 8 kg characters: the held body shot metres up and tore the
    /// lifter's arm joints apart.
    /// </summary>
    float LiftImpulse(Actor? heldActor, Rigidbody held)
    {
        float mass = heldActor != null ? CharacterMass : held.Mass;
        return LiftWeightShare * mass * MathF.Abs(Physics.Gravity.Y) * actor.World.Clock.FixedDeltaTime;
    }

    void Reach(ArmParts arm, Collider? grabTarget)
    {
        if (grabTarget != null)
        {
            var at = CentreOf(grabTarget);
            var v = UnitFromTo(T(arm.Hand).Position, at);
            if (Control.duck && LowGrabTarget.IsLow(actor, at)) Push(Part.Ball, new Vector3(0f, -BowBallPress, 0f));
            if (Vector3.Distance(at, T(arm.Upper).Position) > ReachFarDistance)
            {
                Push(arm.Upper, -3f * v);
                Push(arm.Hand, 4f * v);
            }
            else
            {
                Push(arm.Upper, -2f * v);
                Push(arm.Hand, 6f * v);
            }
            return;
        }
        // With nothing in reach the arm stretches out ahead.
        var d = actor.SimulatedHere ? Control.direction : actor.networkChestForward;
        Align(arm.Forearm, Outward(T(arm.Forearm)), d, 24f);
        Align(arm.Upper, Outward(T(arm.Upper)), d, 24f);
    }

    void RaiseArm(ArmParts arm)
    {
        var overhead = Up + 0.8f * T(Part.Chest).Forward;
        Align(arm.Upper, -T(arm.Upper).Up, overhead, 4.8f);
        Align(arm.Forearm, -T(arm.Forearm).Up, overhead, 4.8f);
    }

    /// <summary>Throws what the hand holds, only when it is a knocked-out character; the grip itself stays.</summary>
    public override void ArmActionThrowing(Side side)
    {
        var body = Body;
        bool left = side == Side.Left;
        bool requested = left ? Control.leftThrow : Control.rightThrow;
        var held = left ? body.leftGrabRigidbody : body.rightGrabRigidbody;
        var heldActor = left ? body.leftGrabActor : body.rightGrabActor;
        if (!requested || held == null || heldActor == null || heldActor.actorState != Actor.ActorState.Unconscious) return;
        held.Velocity += ThrowSpeed * (Up + T(Part.Chest).Forward);
    }

    public override void HeadActionReadying()
    {
        var target = actor.targetingProcessor?.cOtherUpperBody;
        if (target == null) Push(Part.Head, -T(Part.Chest).Forward);
        else Push(Part.Head, -UnitFromTo(T(Part.Head).Position, CentreOf(target)));
    }

    public override void HeadActionHeadbutting()
    {
        Tag(Part.Head, HarmfulTag);
        var head = T(Part.Head).Position;
        var target = actor.targetingProcessor?.cOtherUpperBody;
        if (target == null)
        {
            var chest = T(Part.Chest);
            Push(Part.Head, 2.4f * UnitFromTo(head, chest.Position + chest.Forward + 0.5f * chest.Up));
            return;
        }
        var at = CentreOf(target);
        float strength = Vector3.Distance(head, at) > HeadbuttCloseDistance ? 3.6f : 7.2f;
        Push(Part.Head, strength * UnitFromTo(head, at));
    }

    public override void HeadActionResetting() => Tag(Part.Head, HeadRestTag);

    /// <summary>Chambers the leg forward; the gain is so large that the spin cap decides the speed.</summary>
    public override void LegActionReadying(Side side)
    {
        var leg = LegOf(side);
        var target = -T(Part.Hips).Forward;
        AlignToVector(R(leg.Thigh), T(leg.Thigh).Up, target, SnapStability, LegSnapSpeed);
        AlignToVector(R(leg.Shin), T(leg.Shin).Up, target, SnapStability, LegSnapSpeed);
    }

    public override void LegActionKicking(Side side, Collider? kickTarget)
    {
        var leg = LegOf(side);
        Tag(leg.Shin, HarmfulTag);
        Tag(leg.Foot, HarmfulTag);
        var foot = T(leg.Foot).Position;
        if (kickTarget == null)
        {
            var hips = T(Part.Hips);
            var v = UnitFromTo(foot, hips.Position + hips.Forward - 0.5f * hips.Up);
            Push(leg.Thigh, -19f * v);
            Push(leg.Foot, 20f * v);
            return;
        }
        var aim = UnitFromTo(foot, CentreOf(kickTarget));
        AlignToVector(R(leg.Thigh), T(leg.Thigh).Up, -aim, SnapStability, LegSnapSpeed);
        AlignToVector(R(leg.Shin), T(leg.Shin).Up, -aim, SnapStability, LegSnapSpeed);
        // The body leans back while the hips drive in.
        Push(Part.Chest, -4f * aim);
        Push(Part.Hips, 4f * aim);
        Push(leg.Thigh, -28f * aim);
        Push(leg.Foot, 30f * aim);
    }

    /// <summary>Restores the thigh's and shin's resting tag; the foot keeps its own.</summary>
    public override void LegActionResetting(Side side)
    {
        var leg = LegOf(side);
        Tag(leg.Thigh, LimbRestTag);
        Tag(leg.Shin, LimbRestTag);
    }
}
