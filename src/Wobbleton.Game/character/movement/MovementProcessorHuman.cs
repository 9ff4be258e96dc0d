/*
 * Turns a character's control flags and directions into velocity changes and axis turns on the
 * rigid bodies of its parts. Stand balances the body on the spot and sets applyedForce, the
 * strength that scales many of the pushes and gains. Run advances the gait, spins the ball, poses
 * the torso and then the limbs; the order matters, because the limbs read the pose fields the
 * timer has just advanced and the strength a slide may have lowered. A limb that is kicking or
 * overridden is mostly skipped, so that its own operation can steer it.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.BodyProcessor;
using static Wobbleton.Game.Character.Movement.PoseNumbers;

namespace Wobbleton.Game.Character.Movement;

/// <summary>
/// The movement of the human body: standing balance, the four-phase run cycle on the rolling ball and the
/// limp states. Airborne, hanging and limb operations live in further files of this class.
/// Every push is a velocity change (metres per second, per physics step) and every turn an
/// <see cref="MovementProcessor.AlignToVector"/> call; nothing is scaled by the step time.
/// </summary>
public partial class MovementProcessorHuman : MovementProcessor
{
    /// <summary>Alignment stability used by every pose unless stated otherwise.</summary>
    public const float Stability = 0.1f;

    static readonly Vector3 Up = Vector3.UnitY;
    static readonly Vector3 Down = -Vector3.UnitY;

    public float airSpeed = 0.25f;
    /// <summary>Seconds spent in the current gait phase.</summary>
    public float cycleTimer;
    /// <summary>Seconds per gait phase: 0.18 while sprinting, else 0.23.</summary>
    public float cycleSpeed = 0.23f;
    /// <summary>
    /// The four limb poses advance together, so the offsets set at the start of a run last: each
    /// arm starts in the pose of the opposite leg, and the diagonal pairs keep swinging together.
    /// </summary>
    public Pose leftLegPose = Pose.Straight;
    public Pose rightLegPose = Pose.Bent;
    public Pose leftArmPose = Pose.Bent;
    public Pose rightArmPose = Pose.Straight;
    public float runForce;

    /// <summary>
    /// The null-forgiving operator checks nothing: both processors must be set on the actor before
    /// a pose method runs.
    /// </summary>
    BodyProcessor Body => actor.bodyProcessor!;
    ControlProcessor Control => actor.controlProcessor!;

    protected Rigidbody R(Part part) => Body.rPart[part];
    protected Transform T(Part part) => Body.tPart[part];
    protected void Push(Part part, Vector3 velocityChange) => Body.rPart[part].Velocity += velocityChange;
    /// <summary>
    /// The axis is the part's present direction in the world, and the turn brings it onto the
    /// target. Callers pass a negated axis to point the opposite side of the part at the target.
    /// </summary>
    protected void Align(Part part, Vector3 axis, Vector3 target, float speed) => AlignToVector(Body.rPart[part], axis, target, Stability, speed);

    float StepTime => actor.World.Clock.FixedDeltaTime;

    /// <summary>
    /// Applies no push and no turn, which leaves the body to the physics alone.
    /// </summary>
    public override void Dead() { }

    public override void Unconscious() { }

    public override void Dash() => Push(Part.Head, new Vector3(0f, 0f, DashHeadPush));

    public override void Stand()
    {
        // Set before any branch, so standing has strength 2 whatever a slide left behind:
        // UprightLift then gives 2 * 2 = 4 m/s per step.
        actor.applyedForce = 2f;
        float aF = actor.applyedForce;
        var c = Control;
        // The order of the tests is the priority: duck beats kickDuck, and both beat the lean into
        // a run.
        if (c.duck)
        {
            // A kick with either leg drops all three pushes, not just the one on the kicking foot.
            if (!c.leftKick && !c.rightKick)
            {
                Push(Part.Hips, new Vector3(0f, UprightLift * aF, 0f));
                Push(Part.LeftFoot, new Vector3(0f, -UprightLift * aF, 0f));
                Push(Part.RightFoot, new Vector3(0f, -UprightLift * aF, 0f));
            }
            Align(Part.Chest, T(Part.Chest).Forward, Down, FoldGain * aF);
            Align(Part.Waist, T(Part.Waist).Forward, Down, FoldGain * aF);
            Align(Part.Hips, T(Part.Hips).Forward, Down, FoldGain * aF);
        }
        else if (c.kickDuck)
        {
            // The crouch with its target reversed: the same forward axes go up instead of down,
            // which arches the body back.
            Align(Part.Chest, T(Part.Chest).Forward, Up, FoldGain * aF);
            Align(Part.Waist, T(Part.Waist).Forward, Up, FoldGain * aF);
            Align(Part.Hips, T(Part.Hips).Forward, Up, FoldGain * aF);
        }
        else if (c.run && Body.leftGrabJoint == null && Body.rightGrabJoint == null)
        {
            // Reached only with both hands free; a body that holds something stands still even
            // while run is set.
            StandLeaning(c, aF);
        }
        else
        {
            StandStill(c, aF);
        }
        // Takes away the spin a preceding Run left on the ball, which would otherwise roll the
        // standing body on.
        R(Part.Ball).AngularVelocity = Vector3.Zero;
    }

    void StandLeaning(ControlProcessor c, float aF)
    {
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, HeadGain * aF);
        Align(Part.Head, T(Part.Head).Up, Up, HeadGain * aF);
        Align(Part.Chest, T(Part.Chest).Forward, c.direction + Down, FoldGain);
        Align(Part.Waist, T(Part.Waist).Forward, c.direction, FoldGain);
        Align(Part.Hips, T(Part.Hips).Forward, Up + c.direction, FoldGain);
        var hips = T(Part.Hips);
        // The diagonal between the hips' up and back axes. It comes from the hips' present pose,
        // so the legs follow the hips and not the world.
        var trailing = hips.Up - hips.Forward;
        if (!c.leftKick)
        {
            Align(Part.LeftThigh, T(Part.LeftThigh).Up, trailing, TrailingLegGain);
            Align(Part.LeftLeg, T(Part.LeftLeg).Up, trailing, TrailingLegGain);
        }
        if (!c.rightKick)
        {
            Align(Part.RightThigh, T(Part.RightThigh).Up, trailing, TrailingLegGain);
            Align(Part.RightLeg, T(Part.RightLeg).Up, trailing, TrailingLegGain);
        }
        Push(Part.Chest, new Vector3(0f, UprightLift, 0f));
        Push(Part.Hips, new Vector3(0f, -UprightLift, 0f));
    }

    void StandStill(ControlProcessor c, float aF)
    {
        // A body simulated elsewhere takes its heading from the network value. Only chest and
        // waist use it; the head follows lookDirection in both cases.
        var d = actor.SimulatedHere ? c.direction : actor.networkChestForward;
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, HeadGain * aF);
        // Turning the forward axis alone leaves the roll about it free; this second turn keeps the
        // head level.
        Align(Part.Head, T(Part.Head).Up, Up, HeadGain * aF);
        Align(Part.Chest, T(Part.Chest).Forward, d, TorsoTurnGain * aF);
        Align(Part.Chest, T(Part.Chest).Up, Up, TorsoTurnGain * aF);
        Align(Part.Waist, T(Part.Waist).Forward, d, TorsoTurnGain * aF);
        Align(Part.Waist, T(Part.Waist).Up, Up, UprightGain * aF);
        Align(Part.Hips, T(Part.Hips).Up, Up, UprightGain * aF);
        if (!c.leftKick)
        {
            Align(Part.LeftThigh, T(Part.LeftThigh).Up, Up, UprightGain * aF);
            Align(Part.LeftLeg, T(Part.LeftLeg).Up, Up, UprightGain * aF);
            Push(Part.LeftFoot, new Vector3(0f, -UprightLift * aF, 0f));
        }
        if (!c.rightKick)
        {
            Align(Part.RightThigh, T(Part.RightThigh).Up, Up, UprightGain * aF);
            Align(Part.RightLeg, T(Part.RightLeg).Up, Up, UprightGain * aF);
            Push(Part.RightFoot, new Vector3(0f, -UprightLift * aF, 0f));
        }
        // The lift does not depend on the kicks: with one leg kicking the chest still gets its
        // full 4 m/s, against one pressed foot instead of two.
        Push(Part.Chest, new Vector3(0f, UprightLift * aF, 0f));
    }

    public override void Run()
    {
        var c = Control;
        // Chosen before the timer is checked, so a change of pace acts within the current phase:
        // at 0.20 s a run phase goes on, but switching to sprint ends it in this step.
        cycleSpeed = c.run ? SprintPhaseSeconds : RunPhaseSeconds;
        // Picks the starting leg once per entry into the state; clearing the flag keeps later
        // steps from restarting the gait. The timer is not reset here.
        if (stateChange)
        {
            StartGait(SharedRandom.Range(0, 2));
            stateChange = false;
        }
        RunCycleUpdate();
        RunCycleRotateBall();
        RunCyclePoseBody();
        // Both slides pose the legs themselves, so the gait must not turn them as well. Crouching
        // or leaning back without run goes on to the legs but skips the arms.
        if ((c.duck && c.run) || (c.kickDuck && c.run)) return;
        if (!c.duck && !c.kickDuck)
        {
            if (!c.leftArmOverride) RunCyclePoseArm(Side.Left, leftArmPose);
            if (!c.rightArmOverride) RunCyclePoseArm(Side.Right, rightArmPose);
        }
        if (!c.leftKick) RunCyclePoseLeg(Side.Left, leftLegPose);
        if (!c.rightKick) RunCyclePoseLeg(Side.Right, rightLegPose);
    }

    /// <summary>One of the two mirrored start phases: 0 starts with the left leg straight, 1 with the right.</summary>
    internal void StartGait(int coin)
    {
        if (coin == 0)
        {
            leftLegPose = Pose.Straight; rightLegPose = Pose.Bent;
            leftArmPose = Pose.Bent; rightArmPose = Pose.Straight;
        }
        else
        {
            leftLegPose = Pose.Bent; rightLegPose = Pose.Straight;
            leftArmPose = Pose.Straight; rightArmPose = Pose.Bent;
        }
    }

    /// <summary>Advances the gait timer by one physics step; a step that finds the phase over resets it and moves every limb on.</summary>
    public void RunCycleUpdate() => RunCycleUpdate(StepTime);

    internal void RunCycleUpdate(float stepTime)
    {
        // Tested before adding, and the excess is dropped. With a step of 0.02 s and a phase of
        // 0.23 s, twelve steps bring the timer to 0.24 and the thirteenth changes the poses.
        if (cycleTimer < cycleSpeed)
        {
            cycleTimer += stepTime;
            return;
        }
        cycleTimer = 0f;
        leftLegPose = Next(leftLegPose);
        rightLegPose = Next(rightLegPose);
        leftArmPose = Next(leftArmPose);
        rightArmPose = Next(rightArmPose);
    }

    /// <summary>
    /// The gait follows the numeric order of Pose and wraps from 3 to 0, so reordering that enum
    /// changes the run.
    /// </summary>
    static Pose Next(Pose pose) => (Pose)(((int)pose + 1) % 4);

    public void RunCycleRotateBall()
    {
        var c = Control;
        var ball = R(Part.Ball);
        ball.AngularVelocity = Vector3.Zero;
        // Crouching is tested first, so a slide, which also has run set, uses the crouch roll and
        // not the sprint roll.
        var r = c.duck || c.kickDuck ? CrouchRoll : c.run ? SprintRoll : RunRoll;
        // Above the limit the ball keeps the zero spin set above. At strength 2 a sprint drives
        // below 4 * 2 = 8 m/s. The length includes vertical speed, so a fast fall stops the drive
        // too.
        if (ball.Velocity.Length() < actor.applyedForce * r.DriveBelowSpeed)
        {
            ball.MaxAngularVelocity = r.MaxSpin;
            float roll = r.Spin * ActorUtils.BallSpeedParam;
            // The spin axis is horizontal and at right angles to the direction: (0, 0, 1) gives a
            // spin about +X, which rolls the ball towards +Z. A zero direction gives no spin.
            ball.AngularVelocity = new Vector3(c.direction.Z * roll, 0f, -c.direction.X * roll);
        }
    }

    /// <summary>
    /// With duck and kickDuck both set, duck wins. Strength is read before the choice, and the two
    /// slides replace it with their own.
    /// </summary>
    public void RunCyclePoseBody()
    {
        runForce = 1f;
        var c = Control;
        float aF = actor.applyedForce;
        if (c.duck && c.run) PoseSlideBelly(c);
        else if (c.duck) PoseCrouchRun(c, aF);
        else if (!c.kickDuck) PoseUprightRun(c, aF);
        else if (c.run) PoseSlideFeet(c);
        else PoseLeanBack(c, aF);
    }

    void PoseSlideBelly(ControlProcessor c)
    {
        // Written to the actor, not just used here: the next step's ball limit becomes 2 * 0.5 = 1
        // m/s, until something sets the strength again.
        actor.applyedForce = 0.5f;
        float aF = actor.applyedForce;
        var slide = c.slideDirection;
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, 8f * aF);
        Align(Part.Chest, -T(Part.Chest).Forward, Up, 8f * aF);
        Align(Part.Waist, -T(Part.Waist).Forward, Up - 0.5f * slide, 8f * aF);
        // The tilt against the slide grows from none at the chest through half at the waist to
        // full at the hips, which curves the body.
        Align(Part.Hips, -T(Part.Hips).Forward, Up - slide, 8f * aF);
        AlignLegsDown();
        Push(Part.Chest, 1.6f * slide);
        Push(Part.Waist, 1.6f * slide);
        Push(Part.Hips, -1.6f * slide);
    }

    void PoseCrouchRun(ControlProcessor c, float aF)
    {
        Push(Part.Hips, aF * (runForce * c.direction + new Vector3(0f, 5f, 0f)));
        Push(Part.Ball, new Vector3(0f, -5f * aF, 0f));
        var hipsForward = T(Part.Hips).Forward;
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, 8f * aF);
        // Chest and waist aim at the hips' present forward axis, and only the hips aim at the
        // direction, so the upper body follows the hips round.
        Align(Part.Chest, T(Part.Chest).Up, hipsForward + new Vector3(0f, 0.5f, 0f), 8f * aF);
        Align(Part.Waist, T(Part.Waist).Up, hipsForward, 8f * aF);
        Align(Part.Hips, T(Part.Hips).Up, c.direction, 8f * aF);
    }

    void PoseUprightRun(ControlProcessor c, float aF)
    {
        // The pushes on chest, hips and ball add up to zero: 4 against -4 along the direction, 6
        // against -3 and -3 upwards. They lean and stretch the body, while the ball's roll carries
        // it.
        Push(Part.Chest, aF * (4f * runForce * c.direction + new Vector3(0f, 6f, 0f)));
        Push(Part.Hips, aF * (-4f * runForce * c.direction + new Vector3(0f, -3f, 0f)));
        Push(Part.Ball, new Vector3(0f, -3f * aF, 0f));
        float headSpeed = aF * HeadGain * RunGainFactor;
        float bodySpeed = aF * TorsoTurnGain * RunGainFactor;
        var head = T(Part.Head);
        // Pushes and turns change velocities only: the parts' poses stay as the last step left them.
        var chestForward = T(Part.Chest).Forward;
        Align(Part.Head, head.Forward, c.lookDirection, headSpeed);
        Align(Part.Head, head.Up, Up + runForce * chestForward, headSpeed);
        // For a level unit direction the chest faces about 76 degrees below the horizon, the waist
        // 45 and the hips 0, a stoop that deepens towards the top.
        Align(Part.Chest, chestForward, 0.25f * c.direction + new Vector3(0f, -1f, 0f), bodySpeed);
        Align(Part.Waist, T(Part.Waist).Forward, 0.5f * c.direction + new Vector3(0f, -0.5f, 0f), bodySpeed);
        Align(Part.Hips, T(Part.Hips).Forward, c.direction, bodySpeed);
    }

    void PoseSlideFeet(ControlProcessor c)
    {
        actor.applyedForce = 0.5f;
        float aF = actor.applyedForce;
        var slide = c.slideDirection;
        Align(Part.Head, T(Part.Head).Forward, c.lookDirection, 8f * aF);
        Align(Part.Chest, T(Part.Chest).Forward, Up, 8f * aF);
        Align(Part.Waist, T(Part.Waist).Forward, Up - 0.5f * slide, 8f * aF);
        Align(Part.Hips, T(Part.Hips).Forward, Up - slide, 8f * aF);
        AlignLegsDown();
        // The reverse of the belly slide: the chest is held back while waist and hips are driven
        // on, so the lower body leads.
        Push(Part.Chest, -1.8f * slide);
        Push(Part.Waist, 1.8f * slide);
        Push(Part.Hips, 1.8f * slide);
    }

    void PoseLeanBack(ControlProcessor c, float aF)
    {
        Push(Part.LeftLeg, Up);
        Push(Part.LeftFoot, Down);
        Push(Part.RightLeg, Up);
        Push(Part.RightFoot, Down);
        var hipsForward = T(Part.Hips).Forward;
        Align(Part.Head, T(Part.Head).Forward, -c.lookDirection, 8f * aF);
        Align(Part.Chest, T(Part.Chest).Up, new Vector3(0f, 0.5f, 0f) - hipsForward, 8f * aF);
        Align(Part.Waist, T(Part.Waist).Up, -hipsForward, 8f * aF);
        Align(Part.Hips, T(Part.Hips).Up, -c.direction, 8f * aF);
    }

    /// <summary>
    /// The gain is not scaled, so it stays at 10 while a slide's torso turns at 8 * 0.5 = 4. Kicks
    /// are not tested, so a kicking leg is turned too.
    /// </summary>
    void AlignLegsDown()
    {
        Align(Part.LeftThigh, T(Part.LeftThigh).Up, Down, HangingLegGain);
        Align(Part.LeftLeg, T(Part.LeftLeg).Up, Down, HangingLegGain);
        Align(Part.RightThigh, T(Part.RightThigh).Up, Down, HangingLegGain);
        Align(Part.RightLeg, T(Part.RightLeg).Up, Down, HangingLegGain);
    }

    public void RunCyclePoseArm(Side side, Pose pose)
    {
        var c = Control;
        float speed = 5f * actor.applyedForce;
        var chest = T(Part.Chest);
        // The sideways vector is mirrored per side, so one set of targets below serves both arms.
        var s = side == Side.Left ? chest.Right : -chest.Right;
        var chestUp = chest.Up;
        var (upperPart, forearmPart) = side == Side.Left ? (Part.LeftArm, Part.LeftForarm) : (Part.RightArm, Part.RightForarm);
        Vector3 upperTarget, forearmTarget;
        switch (pose)
        {
            case Pose.Bent: upperTarget = s + chestUp; forearmTarget = -c.direction; break;
            case Pose.Forward: upperTarget = c.direction - s; forearmTarget = c.direction - chestUp - s; break;
            case Pose.Straight: upperTarget = chestUp; forearmTarget = chestUp; break;
            default: upperTarget = c.direction; forearmTarget = chestUp; break;
        }
        Align(upperPart, T(upperPart).Up, upperTarget, speed);
        Align(forearmPart, T(forearmPart).Up, forearmTarget, speed);
    }

    /// <summary>
    /// Does not test for a kick; the caller must. In standing, a leg's up axis points up, so the
    /// negated axis points towards the foot.
    /// </summary>
    public void RunCyclePoseLeg(Side side, Pose pose)
    {
        var c = Control;
        float speed = actor.applyedForce * 5f * 1.5f;
        var (thighPart, shinPart, footPart) = side == Side.Left
            ? (Part.LeftThigh, Part.LeftLeg, Part.LeftFoot)
            : (Part.RightThigh, Part.RightLeg, Part.RightFoot);
        var thigh = T(thighPart);
        var shin = T(shinPart);
        switch (pose)
        {
            case Pose.Bent:
                // The knee goes forward while the shin's up axis also points forward, which folds
                // the foot back behind the knee.
                Align(thighPart, -thigh.Up, c.direction, speed);
                Align(shinPart, shin.Up, c.direction, speed);
                break;
            case Pose.Forward:
                Align(thighPart, -thigh.Up, c.direction, speed);
                Align(shinPart, -shin.Up, c.direction, speed);
                break;
            case Pose.Straight:
                Align(thighPart, thigh.Up, Up, speed);
                Align(shinPart, shin.Up, Up, speed);
                Push(footPart, new Vector3(0f, -2f, 0f));
                break;
            default:
                Align(thighPart, thigh.Up, c.direction, speed);
                // Negating both axis and target asks for the same direction as the thigh, so the
                // whole leg trails in one line behind the body.
                Align(shinPart, -shin.Up, -c.direction, speed);
                if (c.duck)
                {
                    Push(Part.Hips, new Vector3(0f, 1f, 0f));
                    Push(Part.Ball, new Vector3(0f, -1f, 0f));
                    Push(footPart, new Vector3(0f, -2f, 0f));
                }
                else
                {
                    float aF = actor.applyedForce;
                    // The trailing leg's push-off: at strength 2 the hips gain 6 m/s upwards and
                    // the ball 6 downwards, while the crouched version above stays fixed at 1.
                    Push(Part.Hips, new Vector3(0f, 3f * aF, 0f));
                    Push(Part.Ball, new Vector3(0f, -3f * aF, 0f));
                }
                break;
        }
    }
}
