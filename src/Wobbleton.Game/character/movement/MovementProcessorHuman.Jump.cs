using System.Numerics;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// The airborne states of the human body: the take-off and flight of a jump, the launch by a jump bed and the
/// long fall. Pushes are velocity changes in metres per second per physics step (world space); spins are
/// radians per second added about a part's own right axis.
/// </summary>
public partial class MovementProcessorHuman
{
    /// <summary>Upward launch of an upright jump, m/s on chest and hips each: 135 ÷ 3 as tuned, scaled by the body's
    /// launch factor.</summary>
    public const float JumpLaunch = CharacterTuning.JumpLaunchAsTuned * CharacterTuning.LaunchFactor;
    /// <summary>The chest must be this many metres above the hips for the full launch; a bent body jumps at half height.</summary>
    public const float UprightChestHeight = 0.1f;
    /// <summary>Stamina every take-off costs, whether or not it launches.</summary>
    public const float TakeOffStaminaCost = 50f;
    /// <summary>Stamina needed (before the cost is charged) for a take-off to launch.</summary>
    public const float TakeOffStaminaMinimum = 20f;
    /// <summary>Take-off air-control factor while sprinting, and otherwise (also every later step of the flight).</summary>
    public const float SprintTakeOffFactor = 0.6f;
    public const float AirControlFactor = 0.2f;
    /// <summary>A jump bed throws along the chest's facing by this much and upwards by <see cref="JumpBedUp"/> (m/s on chest and hips each).</summary>
    public const float JumpBedForward = 300f;
    public const float JumpBedUp = 720f;
    /// <summary>
    /// Share of that launch a bed really gives. The chest and pelvis carry the push for the whole 7.85 kg body, and the
    /// full launch, sixteen times a jump's, threw a runner 95 m up and 60 m on, over every deck into the net below. A
    /// quarter throws it about 16 m up and lands it 5 m past the course's 8 m bed gap, so a bed is a way across. (The
    /// jump's launch factor, 0.45, would throw it 45 m up: the bed keeps the share measured on the course.)
    /// </summary>
    public const float JumpBedLaunchScale = 0.25f;
    /// <summary>A take-off is refused while the hips already rise at this speed or faster, m/s (a grab jump, and any other).</summary>
    public const float GrabJumpRisingLimit = 1f;
    public const float JumpRisingLimit = 2f;
    /// <summary>Seconds the ground check waits while the body is tucked.</summary>
    public const float TuckGroundCheckDelay = 0.2f;

    /// <summary>The launch of a jump for this body: full height when upright, half when bent; a grab jump (letting go
    /// while hanging) springs half as high again.</summary>
    public Vector3 JumpLaunchVector(bool grabJump)
    {
        bool upright = T(Part.Chest).Position.Y >= T(Part.Hips).Position.Y + UprightChestHeight;
        float scale = grabJump ? (upright ? 1.5f : 1f) : (upright ? 1f : 0.5f);
        return new Vector3(0f, JumpLaunch * scale, 0f);
    }

    /// <summary>A jump bed's launch: along the chest's facing and upwards (m/s on chest and hips each).</summary>
    public Vector3 JumpBedLaunchVector() => JumpBedLaunchScale * (JumpBedForward * T(Part.Chest).Forward + new Vector3(0f, JumpBedUp, 0f));

    static float TakeOffFactor(ControlProcessor c) => c.run ? SprintTakeOffFactor : AirControlFactor;

    public override void Jump()
    {
        var c = Control;
        float b = AirControlFactor;
        if (stateChange)
        {
            stateChange = false;
            b = TakeOffFactor(c);
            if (c.jump || c.grabJump) TakeOff(JumpLaunchVector(c.grabJump), b);
            c.jump = false;
            c.grabJump = false;
        }
        AirControl(c, b);
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, 10f);
        FlightPose(c);
    }

    /// <summary>Called once when a jump bed fires: a launch along the chest's facing and upwards, with the usual
    /// take-off rules (stamina, not already rising fast). The state is left to the controller.</summary>
    public override void JumpBed()
    {
        var c = Control;
        stateChange = false;
        float b = TakeOffFactor(c);
        TakeOff(JumpBedLaunchVector(), b);
        c.jump = false;
        c.grabJump = false;
        AirControl(c, b);
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, 10f);
        FlightPose(c);
    }

    /// <summary>
    /// Charges the take-off's stamina and, with enough stamina and the hips not already rising fast, pushes chest
    /// and hips by <paramref name="launch"/> after a push of <paramref name="b"/> along the move direction
    /// (twice that for a grab jump). Returns whether it launched.
    /// </summary>
    public bool TakeOff(Vector3 launch, float b)
    {
        var c = Control;
        var status = actor.statusProcessor;
        float stamina = status?.stamina ?? 0f;
        if (status != null) status.staminaDamage += TakeOffStaminaCost;
        if (stamina < TakeOffStaminaMinimum) return false;
        float rising = R(Part.Hips).Velocity.Y;
        float along = c.grabJump ? 2f * b : b;
        if (rising >= (c.grabJump ? GrabJumpRisingLimit : JumpRisingLimit)) return false;
        PushTorso(along * c.direction);
        PushTorso(launch);
        return true;
    }

    void PushTorso(Vector3 velocityChange)
    {
        Push(Part.Chest, velocityChange);
        Push(Part.Hips, velocityChange);
    }

    void AirControl(ControlProcessor c, float b)
    {
        if (c.rawDirection.X != 0f || c.rawDirection.Z != 0f) PushTorso(b * c.direction);
    }

    /// <summary>Tucked forward (duck), tucked backwards feet first (kickDuck), or the open flight pose.</summary>
    void FlightPose(ControlProcessor c)
    {
        // Pushes, spins and turns change velocities only: every part keeps the pose the last step left it in.
        var hips = T(Part.Hips);
        var hipsUp = hips.Up;
        var hipsForward = hips.Forward;
        if (c.duck)
        {
            c.groundCheckDelay = TuckGroundCheckDelay;
            Spin(Part.Chest, 4f);
            Spin(Part.Hips, 4f);
            var chestUp = T(Part.Chest).Up;
            Align(Part.LeftThigh, T(Part.LeftThigh).Up, chestUp, 10f);
            Align(Part.LeftLeg, T(Part.LeftLeg).Up, hipsUp, 10f);
            Align(Part.RightThigh, T(Part.RightThigh).Up, chestUp, 10f);
            Align(Part.RightLeg, T(Part.RightLeg).Up, hipsUp, 10f);
        }
        else if (c.kickDuck)
        {
            c.groundCheckDelay = TuckGroundCheckDelay;
            Spin(Part.Chest, -6f);
            Spin(Part.Hips, -6f);
            Push(Part.Hips, Up);
            Push(Part.Chest, Down);
            var shin = hipsUp + 0.25f * hipsForward;
            Align(Part.LeftThigh, T(Part.LeftThigh).Up, -hipsForward, 10f);
            Align(Part.RightThigh, T(Part.RightThigh).Up, -hipsForward, 10f);
            Align(Part.LeftLeg, T(Part.LeftLeg).Up, shin, 10f);
            Align(Part.RightLeg, T(Part.RightLeg).Up, shin, 10f);
        }
        else
        {
            Push(Part.Chest, new Vector3(0f, 2f, 0f));
            Push(Part.Hips, new Vector3(0f, -2f, 0f));
            var chest = T(Part.Chest);
            var chestForward = chest.Forward;
            var chestRight = chest.Right;
            Align(Part.Chest, chestForward, c.direction + Down, 10f);
            Align(Part.Hips, hipsForward, c.direction + Up, 10f);
            Align(Part.LeftArm, T(Part.LeftArm).Up, 0.25f * (chestRight + chestForward), 4f);
            Align(Part.LeftForarm, T(Part.LeftForarm).Up, 0.25f * (chestRight - chestForward), 4f);
            Align(Part.RightArm, T(Part.RightArm).Up, 0.25f * (chestForward - chestRight), 4f);
            Align(Part.RightForarm, T(Part.RightForarm).Up, 0.25f * (-chestForward - chestRight), 4f);
            var thigh = hipsUp - hipsForward;
            var shin = hipsUp + hipsForward;
            Align(Part.LeftThigh, T(Part.LeftThigh).Up, thigh, 4f);
            Align(Part.LeftLeg, T(Part.LeftLeg).Up, shin, 4f);
            Align(Part.RightThigh, T(Part.RightThigh).Up, thigh, 4f);
            Align(Part.RightLeg, T(Part.RightLeg).Up, shin, 4f);
        }
    }

    /// <summary>Adds <paramref name="radiansPerSecond"/> of spin about the part's own right axis, inertia ignored.</summary>
    void Spin(Part part, float radiansPerSecond) => R(part).AngularVelocity += radiansPerSecond * T(part).Right;

    /// <summary>Weak, unscaled alignments that let the body tumble loosely; a held tuck keeps the chest rolling.</summary>
    public override void Fall()
    {
        var c = Control;
        Align(Part.Head, T(Part.Head).Forward, c.direction, 2f);
        // The turns change spins only: the parts' poses stay as the last step left them.
        var chest = T(Part.Chest);
        var chestUp = chest.Up;
        var chestForward = chest.Forward;
        if (c.duck) Align(Part.Chest, -chestForward, chestUp, 4f);
        else if (c.kickDuck) Align(Part.Chest, chestForward, chestUp, 4f);
        else
        {
            Align(Part.Chest, chestUp, c.direction, 4f);
            Align(Part.Chest, -chestForward, Up, 4f);
        }
        var waist = T(Part.Waist);
        var hips = T(Part.Hips);
        var hipsUp = hips.Up;
        var hipsForward = hips.Forward;
        Align(Part.Chest, chestUp, c.direction, 2f);
        Align(Part.Chest, -chestForward, Up, 2f);
        Align(Part.Waist, waist.Up, c.direction, 2f);
        Align(Part.Waist, -waist.Forward, Up, 2f);
        Align(Part.Hips, hipsUp, c.direction, 2f);
        Align(Part.Hips, -hipsForward, Up, 2f);
        Align(Part.LeftThigh, T(Part.LeftThigh).Up, hipsUp, 2f);
        Align(Part.RightThigh, T(Part.RightThigh).Up, hipsUp, 2f);
        Align(Part.LeftLeg, T(Part.LeftLeg).Up, hipsForward, 2f);
        Align(Part.RightLeg, T(Part.RightLeg).Up, hipsForward, 2f);
        if (c.rawDirection.X != 0f || c.rawDirection.Z != 0f) Push(Part.Chest, 0.2f * c.direction);
    }
}
