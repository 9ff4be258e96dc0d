using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Level;

/// <summary>
/// The bot controller running a course: instead of walking after a target it runs from stop to stop of the
/// course's route, and before a hazard it stands until the hazard stays harmless long enough to pass. It still
/// punches whoever comes close, but never picks up a knocked-out body (that would carry it off the route), and it
/// jumps when it makes no headway. World metres, seconds of physics time.
/// </summary>
public class ControlProcessorCourseRunner : ControlProcessorComputer
{
    /// <summary>A stop counts as reached this close, horizontally (metres, hips to point).</summary>
    public const float ReachedDistance = 0.6f;
    /// <summary>Seconds without getting this much closer to the next stop (metres) before a jump.</summary>
    public const float StuckSeconds = 2f;
    public const float StuckProgress = 0.3f;
    /// <summary>How fast it runs (metres per second, measured on the course) and how long it takes to get going from a stand.</summary>
    public const float RunSpeed = 2.2f;
    public const float StartSeconds = 0.3f;
    /// <summary>Running faster than this (metres per second) it keeps its pace instead of starting from a stand.</summary>
    public const float MovingSpeed = 1f;
    /// <summary>Share by which the pace may turn out faster (on the way in) or slower (on the way out) than reckoned.</summary>
    public const float PaceSpread = 0.15f;
    /// <summary>Seconds to spare either side of a hazard's harmless moment.</summary>
    public const float HazardMargin = 0.05f;

    /// <summary>Moved this far in one step (metres), the body was put somewhere else (a revival): it rejoins the route there.</summary>
    public const float RelocatedDistance = 5f;

    readonly IReadOnlyList<RouteStop> stops;
    int next;
    Vector3? lastHips;
    float bestDistance = float.MaxValue;
    float stuckTimer;

    public ControlProcessorCourseRunner(IReadOnlyList<RouteStop> stops) { this.stops = stops; }

    /// <summary>Index of the stop it runs to; the stop count once it has reached the last.</summary>
    public int NextStop => next;
    /// <summary>Whether it stands before a hazard, waiting for its moment.</summary>
    public bool Waiting { get; private set; }

    Vector3 Hips => Body.tPart[Part.Hips].Position;

    public override void DirectionCheck()
    {
        rawDirection = Vector3.Zero;
        Waiting = false;
        var here = Hips;
        if (lastHips is { } last && Vector3.Distance(last, here) > RelocatedDistance) Rejoin(here);
        lastHips = here;
        while (next < stops.Count && Horizontal(stops[next].Point - here).Length() < ReachedDistance)
        {
            if (!ClearToGo(here))
            {
                Waiting = true;
                break;
            }
            Advance();
        }
        if (next >= stops.Count || Waiting)
        {
            lookDirection = direction + new Vector3(0f, 0.2f, 0f);
            return;
        }
        var toStop = Horizontal(stops[next].Point - here);
        direction = rawDirection = NormalizeOrZero(toStop);
        lookDirection = direction + new Vector3(0f, 0.2f, 0f);
        WatchHeadway(toStop.Length());
    }

    /// <summary>
    /// Whether leaving the stop now gets it past the stop's hazard unharmed: the hazard must stay harmless from the
    /// earliest moment it can be in reach to the latest it is out of it, reckoned from where it stands and how fast it
    /// goes (already running, it keeps its pace; standing, it needs a moment to get going).
    /// </summary>
    bool ClearToGo(Vector3 here)
    {
        var stop = stops[next];
        if (stop.Hazard == null) return true;
        var ahead = next + 1 < stops.Count ? NormalizeOrZero(Horizontal(stops[next + 1].Point - stop.Point)) : direction;
        float past = Vector3.Dot(Horizontal(here - stop.Point), ahead);
        float pace = Body.rPart.GetOrNull(Part.Hips) is { } hips ? Vector3.Dot(Horizontal(hips.Velocity), ahead) : 0f;
        bool moving = pace > MovingSpeed;
        if (!moving) pace = RunSpeed;
        float enter = (moving ? 0f : StartSeconds / 2f) + (stop.ReachFrom - past) / (pace * (1f + PaceSpread)) - HazardMargin;
        float leave = (moving ? 0f : StartSeconds) + (stop.ReachTo - past) / (pace * (1f - PaceSpread)) + HazardMargin;
        return stop.Hazard.ClearBetween(MathF.Max(0f, enter), leave);
    }

    /// <summary>Picks up the route again from <paramref name="here"/>: at the nearest stop, or the one after it when the
    /// body stands between the two.</summary>
    void Rejoin(Vector3 here)
    {
        int nearest = 0;
        for (int i = 1; i < stops.Count; i++)
            if (Vector3.Distance(stops[i].Point, here) < Vector3.Distance(stops[nearest].Point, here)) nearest = i;
        if (nearest + 1 < stops.Count && Vector3.Distance(here, stops[nearest + 1].Point) < Vector3.Distance(stops[nearest].Point, stops[nearest + 1].Point))
            nearest++;
        next = nearest;
        bestDistance = float.MaxValue;
        stuckTimer = 0f;
    }

    void Advance()
    {
        next++;
        bestDistance = float.MaxValue;
        stuckTimer = 0f;
    }

    /// <summary>A runner that gets no closer for <see cref="StuckSeconds"/> jumps (over whatever holds it back).</summary>
    void WatchHeadway(float distance)
    {
        if (distance < bestDistance - StuckProgress)
        {
            bestDistance = distance;
            stuckTimer = 0f;
            return;
        }
        stuckTimer += StepTime;
        if (stuckTimer < StuckSeconds) return;
        stuckTimer = 0f;
        bestDistance = distance;
        Jump();
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Punches whoever is up and close; leaves a knocked-out body lying.</summary>
    public override void GrabCheck()
    {
        if (Targeting?.targetActor is { actorState: Actor.ActorState.Unconscious })
        {
            leftGrab = rightGrab = false;
            return;
        }
        base.GrabCheck();
    }
}
