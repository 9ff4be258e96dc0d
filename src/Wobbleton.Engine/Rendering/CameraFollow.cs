using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Third-person follow: each frame after the game's updates, glides its object to <see cref="Target"/>'s position plus
/// <see cref="Offset"/> (world metres) and looks at the target plus <see cref="LookOffset"/>. The camera's heading
/// never changes (the stick steers by it); what changes is framing:
/// <list type="bullet">
/// <item>a <see cref="Focus"/> (an opponent, say) within <see cref="FocusRange"/> pulls the look point a share of the
/// way towards it and the camera back, so both stay in the picture;</item>
/// <item>a focus hidden straight behind the target, or any of the <see cref="Avoid"/> points (other characters)
/// between the camera and the target, tilts the view up to look over them, never past <see cref="MaxPitchDegrees"/>;</item>
/// <item>with an <see cref="ObstacleMask"/>, level geometry between the look point and the camera pulls the camera in.</item>
/// </list>
/// <see cref="Smoothing"/> is how quickly it closes the gap, per second: after 1/Smoothing seconds about 63 % of a
/// jump of the target is made up; 0 follows rigidly. Does nothing without a target.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>Share of the way from the target to the focus the look point moves.</summary>
    public const float FocusShare = 0.35f;
    /// <summary>Extra tilt, degrees, that lets the view pass over something in the way.</summary>
    public const float LookOverDegrees = 22f;
    /// <summary>Something this close to the line of sight (metres, sideways) counts as in the way.</summary>
    const float InTheWay = 0.8f;
    /// <summary>The camera keeps this far in front of level geometry it backs into, metres.</summary>
    const float WallGap = 0.3f;

    Transform? target;
    bool snapped;
    Vector3 shift;
    float tilt;
    float zoom = 1f;

    public Transform? Target
    {
        get => target;
        set { target = value; snapped = false; }
    }

    /// <summary>Camera position relative to the target, in world metres.</summary>
    public Vector3 Offset { get; set; } = new(0f, 4.5f, -6.5f);
    /// <summary>Point looked at, relative to the target, in world metres.</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 0.5f, 0f);
    /// <summary>Catch-up rate per second; 0 or less snaps every frame.</summary>
    public float Smoothing { get; set; } = 6f;
    /// <summary>A second point to keep in the picture (world metres), or null.</summary>
    public Vector3? Focus { get; set; }
    /// <summary>How far from the look point a focus is framed, metres.</summary>
    public float FocusRange { get; set; } = 12f;
    /// <summary>Points the line of sight should pass over (world metres), refilled by the game every frame.</summary>
    public List<Vector3> Avoid { get; } = new();
    /// <summary>The steepest the camera ever looks down, degrees below the horizon.</summary>
    public float MaxPitchDegrees { get; set; } = 58f;
    /// <summary>Layers whose colliders the camera does not look through; 0 checks nothing.</summary>
    public int ObstacleMask { get; set; }

    protected override void LateUpdate() => Follow(World.Clock.FrameDeltaTime);

    /// <summary>One follow step over <paramref name="deltaSeconds"/> of game time.</summary>
    public void Follow(float deltaSeconds)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var look = target.Position + LookOffset;
        if (!MathUtil.IsFinite(look)) return;
        var arm = Offset - LookOffset;

        var goalShift = Vector3.Zero;
        float goalZoom = 1f, goalTilt = 0f;
        if (Focus is { } focus && MathUtil.IsFinite(focus))
        {
            var toFocus = focus - look;
            var flat = toFocus with { Y = 0f };
            if (flat.Length() < FocusRange)
            {
                goalShift = new Vector3(flat.X, toFocus.Y * 0.5f, flat.Z) * FocusShare;
                goalZoom = Math.Clamp(1f + (flat.Length() - 3f) / 12f, 1f, 1.45f);
                if (InLineOfSight(look + arm, look, focus, beyond: true)) goalTilt = LookOverDegrees;
            }
        }
        foreach (var point in Avoid)
            if (InLineOfSight(look + arm, look, point, beyond: false)) { goalTilt = LookOverDegrees; break; }

        float dt = Math.Max(0f, deltaSeconds);
        bool rigid = !snapped || Smoothing <= 0f;
        float k = rigid ? 1f : 1f - MathF.Exp(-Smoothing * dt);
        float slow = rigid ? 1f : 1f - MathF.Exp(-Smoothing * 0.5f * dt);
        shift = rigid ? goalShift : Vector3.Lerp(shift, goalShift, k);
        tilt = rigid ? goalTilt : tilt + (goalTilt - tilt) * slow;
        zoom = rigid ? goalZoom : zoom + (goalZoom - zoom) * slow;

        // Written as the plain offset plus what framing adds, so that without framing the camera moves exactly as a
        // plain follow does.
        var framing = Tilted(arm, tilt, MaxPitchDegrees) * zoom - arm;
        var goal = target.Position + Offset + framing + goalShift;
        if (!MathUtil.IsFinite(goal)) return;
        var lookAt = look + shift;
        if (rigid)
        {
            Transform.Position = goal;
            snapped = true;
        }
        else Transform.Position = Vector3.Lerp(Transform.Position, goal, k);

        if (ObstacleMask != 0)
        {
            var back = Transform.Position - lookAt;
            float length = back.Length();
            if (length > 1e-3f && Physics.Physics.Raycast(lookAt, back / length, out var hit, length, ObstacleMask))
                Transform.Position = lookAt + back / length * Math.Max(0.5f, hit.Distance - WallGap);
        }
        var view = lookAt - Transform.Position;
        if (view.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(NotSteeperThan(view, MaxPitchDegrees), Vector3.UnitY);
    }

    /// <summary>The view direction, turned up where it would look down more steeply than <paramref name="maxPitch"/> degrees.</summary>
    static Vector3 NotSteeperThan(Vector3 view, float maxPitch)
    {
        var flat = view with { Y = 0f };
        float flatLength = flat.Length();
        float limit = MathF.Tan(maxPitch * MathUtil.Deg2Rad);
        if (flatLength < 1e-4f) return view.Y < 0f ? new Vector3(0f, -limit, 1f) : view;
        if (-view.Y <= flatLength * limit) return view;
        return flat with { Y = -flatLength * limit };
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies close to the line from <paramref name="eye"/> to <paramref name="look"/>:
    /// between them, or (with <paramref name="beyond"/>) just past the look point, hidden by what stands there.
    /// </summary>
    static bool InLineOfSight(Vector3 eye, Vector3 look, Vector3 point, bool beyond)
    {
        if (!MathUtil.IsFinite(point)) return false;
        var line = look - eye;
        float length = line.Length();
        if (length < 1e-3f) return false;
        var dir = line / length;
        float along = Vector3.Dot(point - eye, dir);
        float from = beyond ? length : 0f;
        float to = beyond ? length + 2.5f : length - 0.8f;
        if (along < from || along > to) return false;
        // Between the camera and the target the test widens with distance from the camera, like the view itself:
        // something big near the bottom of the picture is as much in the way as something on the line.
        float reach = beyond ? InTheWay : InTheWay + along * 0.5f;
        return Vector3.Distance(eye + dir * along, point) < reach;
    }

    /// <summary>The arm raised by <paramref name="degrees"/> towards overhead, its elevation kept at or below <paramref name="maxPitch"/>.</summary>
    static Vector3 Tilted(Vector3 arm, float degrees, float maxPitch)
    {
        float length = arm.Length();
        var flat = arm with { Y = 0f };
        float flatLength = flat.Length();
        if (length < 1e-4f || flatLength < 1e-4f) return arm;
        float elevation = MathF.Atan2(arm.Y, flatLength) * MathUtil.Rad2Deg;
        if (degrees <= 1e-4f && elevation <= maxPitch) return arm;
        float wanted = Math.Min(elevation + degrees, Math.Max(elevation, maxPitch));
        if (elevation > maxPitch) wanted = maxPitch;
        float radians = wanted * MathUtil.Deg2Rad;
        return flat / flatLength * (MathF.Cos(radians) * length) + new Vector3(0f, MathF.Sin(radians) * length, 0f);
    }
}
