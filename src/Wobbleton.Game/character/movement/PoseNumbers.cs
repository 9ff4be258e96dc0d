namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// The numbers of the standing and running poses. A <em>gain</em> is the alignment speed handed to
/// <see cref="MovementProcessor.AlignToVector"/> (per second, before <see cref="AlignmentMath.SpeedScale"/>): how hard
/// a part's axis is turned onto its target every physics step; most are multiplied by the character's strength, so a
/// dazed body goes slack. A <em>push</em> is a velocity change in m/s added to one part every physics step.
/// </summary>
public static class PoseNumbers
{
    // ---- gains ----

    /// <summary>The head follows the look direction loosely, so it bobs with the body instead of steering it.</summary>
    public const float HeadGain = 2.5f;
    /// <summary>Chest and waist hold the heading: the stiffest gain of a standing pose, so the body faces where the stick points.</summary>
    public const float TorsoTurnGain = 8f;
    /// <summary>Waist, hips and legs hold themselves upright a little softer than the chest turns, so the body sways.</summary>
    public const float UprightGain = 6f;
    /// <summary>Bent double (crouch) or arched back (kick crouch), and leaning into a run: soft, so the body folds rather than snaps.</summary>
    public const float FoldGain = 5f;
    /// <summary>While leaning into a run the legs trail behind the hips.</summary>
    public const float TrailingLegGain = 8f;
    /// <summary>Legs hang straight down while sliding, stronger than any pose so they never fold under the body.</summary>
    public const float HangingLegGain = 10f;
    /// <summary>Running multiplies the head and torso gains by this: the gait throws the body about and the pose must win.</summary>
    public const float RunGainFactor = 5f;

    // ---- pushes, m/s per step ----

    /// <summary>The chest lifted and the hips or feet pressed down every step: holds the body up like a puppet on its string.</summary>
    public const float UprightLift = 2f;
    /// <summary>A dash throws the head forward, and the body after it.</summary>
    public const float DashHeadPush = 10f;

    // ---- gait ----

    /// <summary>Seconds each phase of the four-phase gait lasts: sprinting steps come quicker than walking ones.</summary>
    public const float SprintPhaseSeconds = 0.18f, RunPhaseSeconds = 0.23f;

    /// <summary>How the ball under the feet rolls the body along: its spin (times the ball speed factor), the spin cap
    /// (rad/s) and the speed (m/s, times strength) below which the roll still drives.</summary>
    public readonly record struct BallRoll(float Spin, float MaxSpin, float DriveBelowSpeed);

    /// <summary>Crouched: a shuffle.</summary>
    public static readonly BallRoll CrouchRoll = new(10f, 5f, 2f);
    /// <summary>Sprinting: the fastest roll.</summary>
    public static readonly BallRoll SprintRoll = new(100f, 25f, 4f);
    /// <summary>Running.</summary>
    public static readonly BallRoll RunRoll = new(50f, 15f, 3f);
}
