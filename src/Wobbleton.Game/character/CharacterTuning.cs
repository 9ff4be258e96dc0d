using System.Numerics;
using Wobbleton.Engine.Rendering;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Character;

/// <summary>Collider shape of a body part: capsules lie along the part's up axis, or along its right axis for <see cref="CapsuleX"/>.</summary>
public enum PartShape { Sphere, Capsule, CapsuleX, Box }

/// <summary>
/// Limits of the joint that holds a part to its parent, in degrees about the part's own axes at rest:
/// X (right) from <see cref="LowX"/> to <see cref="HighX"/>, Y (up) and Z (forward) within ±their value.
/// A positive X angle tips the part's up axis forwards. Null limits leave the rotation free.
/// </summary>
public readonly record struct JointLimits(float LowX, float HighX, float Y, float Z);

/// <summary>
/// How a part is drawn, in the part's own axes at rest (metres): a smooth shape of <see cref="Size"/> (the renderer's
/// extent, see <see cref="PrimitiveMesh"/>) centred at <see cref="Offset"/> from the part, turned by <see cref="Turn"/>.
/// </summary>
public readonly record struct PartLook(PrimitiveMesh Shape, Vector3 Size, Vector3 Offset = default, Quaternion? Turn = null);

/// <summary>
/// One rigid part of the character template, given in the character's own upright frame (metres;
/// x right, y up from the feet, z forward). Every part's local axes at rest equal the character's:
/// up along the limb towards the joint it hangs from, forward the way the character faces.
/// <see cref="Size"/> is (radius) for spheres, (radius, full length) for capsules and the edge lengths for boxes;
/// <see cref="Anchor"/> is the joint point to <see cref="Parent"/> in the same frame. <see cref="Look"/> is how it is
/// drawn (nothing for the hidden ball and the head, which wears its skin's model).
/// </summary>
public sealed record PartModel(
    string Name, Part Id, PartShape Shape, Vector3 Center, Vector3 Size, float Mass,
    string? Parent, Vector3 Anchor, JointLimits? Limits, string Tag, float InertiaScale = 1f, PartLook? Look = null);

/// <summary>
/// Every tuning value of the character template in one place, each with why it is what it is.
/// The movement rules are fixed; these are the freedoms: shapes, masses, joints, the ball and the launch factor.
/// <para>The figure: a 1.95 m floppy human with a big head on a short neck, a broad bean of a body (a rounded chest
/// on a rounded pelvis, joined at the waist), arms hanging a little forward from round shoulders with big fists at
/// the hips, sturdy legs from the hips and broad feet that carry it. Under it rolls the hidden ball that the run
/// cycle turns.</para>
/// </summary>
public static class CharacterTuning
{
    // Chest, pelvis and ball weigh the same: the movement's paired pushes are velocity changes, so they cancel in
    // momentum only between matching masses (running: chest up 6 against hips and ball down 3 each, chest forward
    // against hips back). A 10 kg chest on 1 kg feet launched the body upwards.
    public const float PartMass = 1f;
    // Feet weigh half the chest: standing pushes the chest up by 2 and each foot down by 2, which then cancels
    // exactly (lighter feet lift the body off the ground, heavier ones sink the pushes into the floor).
    public const float FootMass = 0.5f;
    // Head, arms and legs carry no paired push, so they are light: every kilogram adds drag the ball's roll must
    // overcome (0.35 kg limbs run 2.3 m/s against 2.15 m/s with 0.5 kg and 1.6 m/s with 1 kg).
    public const float LimbMass = 0.35f;

    /// <summary>Mass of the whole body, kg: chest, pelvis and ball, head, two arms of three parts, two legs of a thigh,
    /// a shin and a foot.</summary>
    public const float TotalMass = 3f * PartMass + LimbMass + 6f * LimbMass + 4f * LimbMass + 2f * FootMass;
    /// <summary>Share of the body's mass in the two parts a take-off pushes (chest and pelvis).</summary>
    public const float LaunchedMassShare = 2f * PartMass / TotalMass;
    /// <summary>Share of the body's mass in the one part a hand holds it by to throw it (the pelvis).</summary>
    public const float HeldMassShare = PartMass / TotalMass;

    /// <summary>
    /// The scale of a jump's take-off launch, which was tuned for another body. A take-off pushes only the chest and the
    /// pelvis, and the joints share that push with the whole body: the body leaves the ground at launch ×
    /// <see cref="LaunchedMassShare"/>. Our pushed parts carry a quarter of the body (2 of 7.85 kg, 0.255), so a jump's
    /// 45 m/s threw it at 11.5 m/s, the hips 3.6 m up. The factor is the take-off speed we want,
    /// <see cref="JumpTakeOffSpeed"/>, over what the launch gives through our mass distribution: 5.2 / (45 × 0.255) =
    /// 0.45, for a hop of the hips of 0.9 m. (A jump bed throws sixteen times a jump's launch; at this factor that is
    /// 45 m up, so the bed keeps the quarter of its launch measured on the course.)
    /// </summary>
    public const float LaunchFactor = JumpTakeOffSpeed / (JumpLaunchAsTuned * LaunchedMassShare);
    /// <summary>An upright jump's launch as the movement rules give it, m/s on chest and pelvis each.</summary>
    public const float JumpLaunchAsTuned = 45f;
    /// <summary>
    /// The speed at which an upright jump leaves the ground, m/s: about a metre's hop of the hips, enough to clear a 1.5 m
    /// gap at a sprint and to bring the hands over a 1.5 m ledge, as a nimble cartoon human would.
    /// </summary>
    public const float JumpTakeOffSpeed = 5.2f;

    // The ball's roll is commanded at 12.5 rad/s walking and 25 rad/s sprinting and is reset every step, so what
    // drives the body is the spin the ball loses to the floor each step: its inertia, which grows with the radius.
    // 0.3 m runs at about 2.3 m/s (0.25 m: 1.7 m/s; 0.18 m: 0.9 m/s).
    public const float BallRadius = 0.3f;

    // Legs stand this far out from the middle so that the thighs and shins clear the ball: a wide, sturdy stance,
    // which also keeps a standing character from toppling at small pushes.
    public const float LegX = BallRadius + 0.075f;
    public const float ThighRadius = 0.08f;
    public const float ShinRadius = 0.07f;

    // Arms hang from the shoulders at the ends of the rounded chest, a little forward of the body's middle so that the
    // fists hang in front of the thighs and clear them (a fist resting on a thigh is pushed off it, and the arm then
    // folds up). Narrow shoulders are what lets a punch reach: from 0.56 m out, the fist could not get to a head
    // straight ahead at all.
    public const float ArmX = 0.47f;
    public const float ArmZ = 0.18f;
    public const float UpperArmRadius = 0.065f;
    public const float ForearmRadius = 0.06f;

    // The arm's turning rules change only the spin of the upper arm and forearm, and the joints must then drag the hand
    // round with them; solid-capsule inertia loses most of that spin to the hand. Three times the inertia lets a punch's
    // 0.2 s wind-up lift the fist to the face, so that the 0.1 s strike can land.
    public const float ArmInertiaScale = 3f;
    // Big cartoon fists: a fist that reaches a few centimetres further lands the strike a step earlier.
    public const float HandRadius = 0.12f;

    // A big head reads well on the broad body and is a fair target for punches and headbutts.
    public const float HeadRadius = 0.2f;

    // Heights of the joints in the upright figure, metres from the soles.
    // The shin's lower end, just above the foot's top (0.1 m).
    const float ShinBottom = 0.11f;
    const float Ankle = 0.1f, Knee = 0.5f, Hip = 0.93f, Waist = 1.1f, Shoulder = 1.48f, Elbow = 1.2f, Wrist = 0.94f, Neck = 1.54f;

    public const string LimbTag = BodyTags.LowPriority;
    public const string HeadTag = BodyTags.HighPriority;
    public const string TorsoTag = BodyTags.NormalPriority;
    public const string BallTag = "Untagged";

    // Waist: the run bends the chest forward towards straight down, as far as the waist lets it. 15° forward keeps a
    // runner's chest within 30° of upright (chest up 0.86; 0.62 at 50°), and with the arms hanging forward a crouch
    // over a body on the floor still reaches it. 25° back for recoil.
    static readonly JointLimits WaistLimits = new(-25f, 15f, 20f, 25f);
    // Neck: a head that looks at targets but cannot fold onto the chest.
    static readonly JointLimits NeckLimits = new(-30f, 40f, 50f, 25f);
    // Shoulders: wide enough to raise the arms overhead (cheer, lift), cock them back (punch) and reach forward (grab).
    static readonly JointLimits ShoulderLimits = new(-170f, 170f, 60f, 110f);
    // Elbows bend one way only (hand towards the front), like a hinge.
    static readonly JointLimits ElbowLimits = new(-140f, 5f, 5f, 10f);
    static readonly JointLimits WristLimits = new(-40f, 40f, 10f, 30f);
    // Hips: a leg swings forward far for a kick (110°) and back 40° for the stride.
    static readonly JointLimits HipLimits = new(-110f, 40f, 20f, 30f);
    // Knees bend backwards only (foot behind the knee).
    static readonly JointLimits KneeLimits = new(0f, 140f, 5f, 5f);
    static readonly JointLimits AnkleLimits = new(-30f, 30f, 5f, 15f);

    // The torso's two rounded halves: the collider capsules lie across the body; the drawn shapes are rounder and a
    // little fuller, and overlap at the waist so the body reads as one bean however the waist bends.
    const float PelvisY = 0.95f, PelvisRadius = 0.16f, ChestY = 1.3f, ChestRadius = 0.18f;
    static readonly PartLook PelvisLook = new(PrimitiveMesh.Sphere, new(0.9f, 0.5f, 0.48f), new(0f, 0.03f, 0f));
    static readonly PartLook ChestLook = new(PrimitiveMesh.Sphere, new(0.92f, 0.54f, 0.54f), new(0f, 0f, 0.02f));
    /// <summary>The neck, drawn on the chest: from inside its top up into the head.</summary>
    public static readonly PartLook NeckLook = new(PrimitiveMesh.Capsule, new(0.17f, 0.3f, 0.17f), new(0f, Neck - ChestY + 0.04f, 0f));

    /// <summary>The parts in building order (every parent before its children); the ball hangs from the pelvis
    /// by its centre with free rotation so that its commanded spin rolls the body along.</summary>
    public static readonly PartModel[] Parts =
    [
        new("Pelvis", Part.Hips, PartShape.CapsuleX, new(0f, PelvisY, 0f), new(PelvisRadius, 2f * LegX, 0f), PartMass, null, default, null, TorsoTag, Look: PelvisLook),
        new("Chest", Part.Chest, PartShape.CapsuleX, new(0f, ChestY, 0f), new(ChestRadius, 2f * (ArmX - UpperArmRadius) - 0.02f, 0f), PartMass, "Pelvis", new(0f, Waist, 0f), WaistLimits, TorsoTag),
        new("Head", Part.Head, PartShape.Sphere, new(0f, Neck + HeadRadius, 0f), new(HeadRadius, 0f, 0f), LimbMass, "Chest", new(0f, Neck, 0f), NeckLimits, HeadTag),
        .. Arm("Left", -1f, Part.LeftArm, Part.LeftForarm, Part.LeftHand),
        .. Arm("Right", 1f, Part.RightArm, Part.RightForarm, Part.RightHand),
        .. Leg("Left", -1f, Part.LeftThigh, Part.LeftLeg, Part.LeftFoot),
        .. Leg("Right", 1f, Part.RightThigh, Part.RightLeg, Part.RightFoot),
        new("ball", Part.Ball, PartShape.Sphere, new(0f, BallRadius, 0f), new(BallRadius, 0f, 0f), PartMass, "Pelvis", new(0f, BallRadius, 0f), null, BallTag),
    ];

    /// <summary>The chest's own drawn shape (the "Body" renderer, which carries the skin).</summary>
    public static PartLook ChestBodyLook => ChestLook;

    static PartModel[] Arm(string side, float sign, Part upper, Part fore, Part hand)
    {
        float upperLength = Shoulder - Elbow + 2f * UpperArmRadius, foreLength = Elbow - Wrist + 2f * ForearmRadius;
        return
        [
            new($"Arm {side} 1", upper, PartShape.Capsule, new(sign * ArmX, (Shoulder + Elbow) / 2f, ArmZ), new(UpperArmRadius, upperLength, 0f), LimbMass, "Chest", new(sign * (ArmX - 0.02f), Shoulder, ArmZ), ShoulderLimits, LimbTag, ArmInertiaScale, Limb(UpperArmRadius, upperLength)),
            new($"Arm {side} 2", fore, PartShape.Capsule, new(sign * ArmX, (Elbow + Wrist) / 2f, ArmZ), new(ForearmRadius, foreLength, 0f), LimbMass, $"Arm {side} 1", new(sign * ArmX, Elbow, ArmZ), ElbowLimits, LimbTag, ArmInertiaScale, Limb(ForearmRadius, foreLength)),
            new($"Arm {side} Hand", hand, PartShape.Sphere, new(sign * ArmX, Wrist - 0.06f, ArmZ), new(HandRadius, 0f, 0f), LimbMass, $"Arm {side} 2", new(sign * ArmX, Wrist, ArmZ), WristLimits, LimbTag, 1f, new PartLook(PrimitiveMesh.Sphere, new(2f * HandRadius, 2f * HandRadius, 2f * HandRadius))),
        ];
    }

    static PartModel[] Leg(string side, float sign, Part thigh, Part shin, Part foot)
    {
        // The thigh ends at the hip joint (a longer one would reach the fists); the shin stops above the foot, which it
        // would otherwise rub at rest.
        float thighLength = Hip - Knee + ThighRadius, shinLength = Knee + ShinRadius - ShinBottom;
        var footSize = new Vector3(0.15f, 0.1f, 0.3f);
        // Drawn as a rounded shoe, a capsule lying along the foot.
        var shoe = new PartLook(PrimitiveMesh.Capsule, new(footSize.X, footSize.Z, footSize.Y + 0.02f), new(0f, 0.005f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        return
        [
            new($"Leg {side} 1", thigh, PartShape.Capsule, new(sign * LegX, (Hip + Knee - ThighRadius) / 2f, 0f), new(ThighRadius, thighLength, 0f), LimbMass, "Pelvis", new(sign * LegX, Hip, 0f), HipLimits, LimbTag, 1f, Limb(ThighRadius, thighLength + 0.06f, 0.02f)),
            new($"Leg {side} 2", shin, PartShape.Capsule, new(sign * LegX, ShinBottom + shinLength / 2f, 0f), new(ShinRadius, shinLength, 0f), LimbMass, $"Leg {side} 1", new(sign * LegX, Knee, 0f), KneeLimits, LimbTag, 1f, Limb(ShinRadius, shinLength + 0.04f, -0.02f)),
            new($"Leg {side} Foot", foot, PartShape.Box, new(sign * LegX, footSize.Y / 2f, 0.05f), footSize, FootMass, $"Leg {side} 2", new(sign * LegX, Ankle, 0f), AnkleLimits, LimbTag, 1f, shoe),
        ];
    }

    /// <summary>A limb drawn as a smooth capsule a little fuller and longer than its collider, so joints show no gaps.</summary>
    static PartLook Limb(float radius, float length, float shift = 0f) => new(PrimitiveMesh.Capsule, new(2.5f * radius, length + 0.04f, 2.5f * radius), new(0f, shift, 0f));

    /// <summary>Rotation of the character's root when it stands upright: the template is built for roots turned −90° about x.</summary>
    public static readonly Quaternion SpawnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    // A bot's body runs after its navigation agent and jumps once it is a metre behind. 1.6 m/s is below the body's run
    // (2.3 m/s), so a free bot keeps up, yet it still reaches a player 8 m away in under 4 s. A bot dragging a knocked-out
    // body (0.3 to 2 m/s, about 1.4 on average) trails it anyway; it does not jump while carrying, the agent is pulled back.
    public const float AgentSpeed = 1.6f;
    public const float AgentAcceleration = 8f;
    // The agent stops this short of the target's chest: with none it walks into the target's body, where the bot cannot
    // follow, and the bot jumps about instead of punching (no knock-out by two bots in 60 s in eight runs). The bot then
    // stands where its raised fist is just short of the target: two bots knock an idle player out in 8 of 8 runs within
    // 20 s at 0.8 m, against 5 of 8 at 0.5 m (the fist is already on the target before the strike) and 7 of 8 at 1 m.
    public const float AgentStoppingDistance = 0.8f;

    /// <summary>Parts whose collision processor reports ground contact, and the hands that grab.</summary>
    // The feet carry the standing body (the ball under it floats a few centimetres off the floor then, and the shins
    // end above the soles), so they report the ground too: a standing or just-stopped character is on the ground.
    public static readonly Part[] GroundCheckParts = [Part.LeftLeg, Part.RightLeg, Part.Ball, Part.LeftFoot, Part.RightFoot];
    public static readonly Part[] GrabCheckParts = [Part.LeftHand, Part.RightHand];
}
