using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Level;

/// <summary>
/// One stop on the way through a course: a point to reach (world metres) and, where a hazard lies just beyond it,
/// the hazard with the stretch of the way on to the next stop (metres from this point) in which a runner is within
/// its reach.
/// </summary>
public readonly record struct RouteStop(Vector3 Point, ICourseHazard? Hazard = null, float ReachFrom = 0f, float ReachTo = 0f);

/// <summary>The way through a course from its start to its end point, in order: over the planks, up the ramp,
/// through every checkpoint. The course's own runner follows it.</summary>
public class CourseRoute : Component
{
    public readonly List<RouteStop> stops = new();

    /// <summary>The course's route in the current scene, or null.</summary>
    public static CourseRoute? Current => GameObject.FindObjectOfType<CourseRoute>();
}
