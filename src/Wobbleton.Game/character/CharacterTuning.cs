using System.Numerics;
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
/// One rigid part of the character template, given in the character's own upright frame (metres;
/// x right, y up from the feet, z forward). Every part's local axes at rest equal the character's:
/// up along the limb towards the joint it hangs from, forward the way the character faces.
/// <see cref="Size"/> is (radius) for spheres, (radius, full length) for capsules and the edge lengths for boxes;
/// <see cref="Anchor"/> is the joint point to <see cref="Parent"/> in the same frame.
/// </summary>
public sealed record PartModel(
    string Name, Part Id, PartShape Shape, Vector3 Center, Vector3 Size, float Mass,
    string? Parent, Vector3 Anchor, JointLimits? Limits, string Tag, float InertiaScale = 1f);

/// <summary>
/// Every tuning value of the character template in one place, each with why it is what it is.
/// The movement rules are fixed; these are the freedoms: shapes, masses, joints and the ball.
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

    // The ball's roll is commanded at 12.5 rad/s walking and 25 rad/s sprinting and is reset every step, so what
    // drives the body is the spin the ball loses to the floor each step: its inertia, which grows with the radius.
    // 0.3 m runs at about 2.3 m/s (0.25 m: 1.7 m/s; 0.18 m: 0.9 m/s).
    public const float BallRadius = 0.3f;

    // Legs stand this far out from the middle so that the shins (radius 0.065) clear the ball: a wide, sturdy stance,
    // which also keeps a standing character from toppling at small pushes.
    public const float LegX = BallRadius + 0.075f;

    // Arms hang just outside the legs' swing; the pelvis and chest are as wide as the legs and arms need.
    public const float ArmX = LegX + 0.07f;

    // The arm's turning rules change only the spin of the upper arm and forearm, and the joints must then drag the hand
    // round with them; solid-capsule inertia loses most of that spin to the hand. Three times the inertia lets a punch's
    // 0.2 s wind-up lift the fist to the face, so that the 0.1 s strike can land (Gym, fists at an idle character
    // 1.2 m ahead, eight seeds: knocked out in 5 of 8 runs at 1x, 6 of 8 at 3x, and 7 of 8 with the big fists below).
    public const float ArmInertiaScale = 3f;
    // Big cartoon fists: a fist that reaches a few centimetres further lands the strike a step earlier.
    public const float HandRadius = 0.1f;

    // A big head reads well on the broad body and is a fair target for punches and headbutts.
    public const float HeadRadius = 0.2f;

    public const string LimbTag = "Body (Low Priority)";
    public const string HeadTag = "Body (High Priority)";
    public const string TorsoTag = "Body (Normal Priority)";
    public const string BallTag = "Untagged";

    // Waist: the run bends the chest forward towards straight down; 50° forward keeps the head high
    // enough to run (chest up ≈ 0.64) while the lean still reads as running. 25° back for recoil.
    static readonly JointLimits Waist = new(-25f, 50f, 20f, 25f);
    // Neck: a head that looks at targets but cannot fold onto the chest.
    static readonly JointLimits Neck = new(-30f, 40f, 50f, 25f);
    // Shoulders: wide enough to raise the arms overhead (cheer, lift), cock them back (punch) and reach forward (grab).
    static readonly JointLimits Shoulder = new(-170f, 170f, 60f, 110f);
    // Elbows bend one way only (hand towards the front), like a hinge.
    static readonly JointLimits Elbow = new(-140f, 5f, 5f, 10f);
    static readonly JointLimits Wrist = new(-40f, 40f, 10f, 30f);
    // Hips: a leg swings forward far for a kick (110°) and back 40° for the stride.
    static readonly JointLimits Hip = new(-110f, 40f, 20f, 30f);
    // Knees bend backwards only (foot behind the knee).
    static readonly JointLimits Knee = new(0f, 140f, 5f, 5f);
    static readonly JointLimits Ankle = new(-30f, 30f, 5f, 15f);

    /// <summary>The parts in building order (every parent before its children); the ball hangs from the pelvis
    /// by its centre with free rotation so that its commanded spin rolls the body along.</summary>
    public static readonly PartModel[] Parts =
    [
        new("Pelvis", Part.Hips, PartShape.CapsuleX, new(0f, 0.95f, 0f), new(0.14f, 2f * LegX - 0.02f, 0f), PartMass, null, default, null, TorsoTag),
        new("Chest", Part.Chest, PartShape.Box, new(0f, 1.32f, 0f), new(2f * ArmX - 0.18f, 0.42f, 0.26f), PartMass, "Pelvis", new(0f, 1.1f, 0f), Waist, TorsoTag),
        new("Head", Part.Head, PartShape.Sphere, new(0f, 1.54f + HeadRadius, 0f), new(HeadRadius, 0f, 0f), LimbMass, "Chest", new(0f, 1.56f, 0f), Neck, HeadTag),
        .. Arm("Left", -1f, Part.LeftArm, Part.LeftForarm, Part.LeftHand),
        .. Arm("Right", 1f, Part.RightArm, Part.RightForarm, Part.RightHand),
        .. Leg("Left", -1f, Part.LeftThigh, Part.LeftLeg, Part.LeftFoot),
        .. Leg("Right", 1f, Part.RightThigh, Part.RightLeg, Part.RightFoot),
        new("ball", Part.Ball, PartShape.Sphere, new(0f, BallRadius, 0f), new(BallRadius, 0f, 0f), PartMass, "Pelvis", new(0f, BallRadius, 0f), null, BallTag),
    ];

    static PartModel[] Arm(string side, float sign, Part upper, Part fore, Part hand) =>
    [
        new($"Arm {side} 1", upper, PartShape.Capsule, new(sign * ArmX, 1.33f, 0f), new(0.06f, 0.34f, 0f), LimbMass, "Chest", new(sign * (ArmX - 0.02f), 1.48f, 0f), Shoulder, LimbTag, ArmInertiaScale),
        new($"Arm {side} 2", fore, PartShape.Capsule, new(sign * ArmX, 1.03f, 0f), new(0.055f, 0.3f, 0f), LimbMass, $"Arm {side} 1", new(sign * ArmX, 1.17f, 0f), Elbow, LimbTag, ArmInertiaScale),
        new($"Arm {side} Hand", hand, PartShape.Sphere, new(sign * ArmX, 0.83f, 0f), new(HandRadius, 0f, 0f), LimbMass, $"Arm {side} 2", new(sign * ArmX, 0.88f, 0f), Wrist, LimbTag),
    ];

    static PartModel[] Leg(string side, float sign, Part thigh, Part shin, Part foot) =>
    [
        new($"Leg {side} 1", thigh, PartShape.Capsule, new(sign * LegX, 0.71f, 0f), new(0.075f, 0.42f, 0f), LimbMass, "Pelvis", new(sign * LegX, 0.92f, 0f), Hip, LimbTag),
        new($"Leg {side} 2", shin, PartShape.Capsule, new(sign * LegX, 0.3f, 0f), new(0.065f, 0.42f, 0f), LimbMass, $"Leg {side} 1", new(sign * LegX, 0.51f, 0f), Knee, LimbTag),
        new($"Leg {side} Foot", foot, PartShape.Box, new(sign * LegX, 0.04f, 0.04f), new(0.1f, 0.08f, 0.22f), FootMass, $"Leg {side} 2", new(sign * LegX, 0.09f, 0f), Ankle, LimbTag),
    ];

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
    public static readonly Part[] GroundCheckParts = [Part.LeftLeg, Part.RightLeg, Part.Ball];
    public static readonly Part[] GrabCheckParts = [Part.LeftHand, Part.RightHand];
}
