using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Navigation;

/// <summary>
/// Walks its own object along paths on the walkable grid: give it a destination and every frame it moves along the path at
/// up to <see cref="Speed"/> m/s (speeding up and braking at <see cref="Acceleration"/> m/s²), turning towards where it goes at
/// <see cref="AngularSpeed"/> degrees per second. Positions are world space on the floor. Moving the transform by code puts the
/// agent there (on the nearest floor within 2 m); disabling it forgets its path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far (metres) from the floor an agent may be found when it is placed.</summary>
    const float PlacementReach = 2f;

    /// <summary>How far (metres) from the floor a destination may be and still be accepted.</summary>
    const float DestinationReach = 5f;

    readonly List<Vector3> corners = new(32); // more than a path across a whole level has
    Vector3 position;
    Vector3 direction;
    float speed;
    int nextCorner;
    bool onMesh;
    bool hasPath;
    bool complete;
    int plannedVersion;
    Vector3 destination;
    Vector3 writtenPosition;
    bool written;
    /// <summary>The search that gave <see cref="corners"/>, forgotten whenever they change otherwise.</summary>
    NavMeshSystem.PlanMemo planMemo;
    NavMeshSystem.SightMemo sightMemo;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this far (metres) before the end of its path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slows down in time to stop at the end of the path. On by default.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Whether the agent writes its position to its transform. Off, it keeps <see cref="NextPosition"/> for the caller.</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>Whether the agent turns its transform (about world up) towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Stops walking without forgetting the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent stands on the walkable grid.</summary>
    public bool IsOnNavMesh => onMesh && NavSystem.IsBaked;

    public bool HasPath => hasPath;

    /// <summary>Whether the current path reaches the destination (false when it ends at the nearest reachable point).</summary>
    public bool HasCompletePath => hasPath && complete;

    /// <summary>Where the agent is going: the destination as placed on the floor.</summary>
    public Vector3 Destination
    {
        get => hasPath ? destination : position;
        set => SetDestination(value);
    }

    /// <summary>Length in metres of the rest of the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || nextCorner >= corners.Count) return 0f;
            float total = Vector3.Distance(position, corners[nextCorner]);
            for (int i = nextCorner + 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>Current walking velocity, world space, m/s.</summary>
    public Vector3 Velocity => direction * speed;

    /// <summary>Where the agent is on the floor (its transform follows when <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition => position;

    /// <summary>The corners of the current path, from where the agent was when it planned to the destination.</summary>
    public IReadOnlyList<Vector3> PathCorners => corners;

    NavMeshSystem? navigation;

    /// <summary>The world's grid and searches, looked up once: a world keeps its systems for its whole life. (Only asked
    /// for while the agent is on the grid or planning, so it never makes the system where there is none.)</summary>
    NavMeshSystem NavSystem => navigation ??= World.GetSystem<NavMeshSystem>();

    /// <summary>Plans a path to the floor point nearest to <paramref name="target"/> (within 5 m). Returns false when the agent is
    /// not on the grid or the target is far from any floor; an unreachable target gives a path to the nearest reachable point.</summary>
    public bool SetDestination(Vector3 target)
    {
        var system = NavSystem;
        if (!MathUtil.IsFinite(target) || !EnsureOnMesh(system)) return false;
        if (!system.SamplePosition(target, out var hit, DestinationReach)) return false;
        var goal = hit.Position;
        // An unreachable goal that stays in its cell ends the path at the same nearest reachable point: no new search.
        if (hasPath && !complete && IsCurrent(system) && system.SameCell(goal, destination))
        {
            destination = goal;
            return true;
        }
        // Following a moving target: when the new end can be seen from the corner before the old end, only the end moves.
        if (hasPath && complete && IsCurrent(system) && corners.Count >= 2)
        {
            var before = corners.Count - 2 >= nextCorner ? corners[^2] : position;
            if (system.HasLineOfSight(before, goal, ref sightMemo))
            {
                corners[^1] = goal;
                planMemo = default;
                destination = goal;
                return true;
            }
        }
        destination = goal;
        Plan(system, onFloor: true);
        return true;
    }

    /// <summary>Forgets the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        hasPath = false;
        complete = false;
        corners.Clear();
        planMemo = default;
        nextCorner = 0;
    }

    /// <summary>Puts the agent on the floor nearest to <paramref name="target"/> (within 2 m) at once, keeping its destination.</summary>
    public bool Warp(Vector3 target)
    {
        var system = NavSystem;
        if (!MathUtil.IsFinite(target) || !system.SamplePosition(target, out var hit, PlacementReach)) return false;
        position = hit.Position;
        onMesh = true;
        speed = 0f;
        if (hasPath) Plan(system);
        WriteTransform();
        return true;
    }

    protected override void OnEnable()
    {
        onMesh = false;
        written = false;
        position = Transform.Position;
        EnsureOnMesh(NavSystem);
    }

    protected override void OnDisable()
    {
        ResetPath();
        speed = 0f;
        onMesh = false;
    }

    protected override void Update()
    {
        var system = NavSystem;
        system.Refresh();
        if (!system.IsBaked) { onMesh = false; return; }
        if (UpdatePosition && written && Transform.Position != writtenPosition)
        {
            // Moved by code: start again from there.
            onMesh = false;
            position = Transform.Position;
        }
        if (!EnsureOnMesh(system)) return;
        if (hasPath && !IsCurrent(system)) Plan(system);
        Walk(system, World.Clock.FrameDeltaTime);
        WriteTransform();
    }

    bool EnsureOnMesh(NavMeshSystem system)
    {
        if (onMesh && system.IsBaked) return true;
        if (!system.SamplePosition(position, out var hit, PlacementReach)) { onMesh = false; return false; }
        position = hit.Position;
        onMesh = true;
        WriteTransform();
        return true;
    }

    /// <summary>Whether the path is still the one a new search would give after the grid changed (an obstacle moved
    /// somewhere else leaves it be); a path that stands is taken as planned on the current grid.</summary>
    bool IsCurrent(NavMeshSystem system)
    {
        if (plannedVersion == system.Version) return true;
        if (!system.PathStands(plannedVersion, position, destination, corners, nextCorner, complete)) return false;
        plannedVersion = system.Version;
        return true;
    }

    /// <summary>Searches a new path to the destination; <paramref name="onFloor"/> says that it was just placed on the floor as it is now.</summary>
    void Plan(NavMeshSystem system, bool onFloor = false)
    {
        // An obstacle may have come to cover the destination since it was chosen (a body falling onto it): aim at the open
        // floor nearest to it, as choosing it would have, instead of searching the whole grid for a cell it cannot reach.
        if (!onFloor && system.SamplePosition(destination, out var hit, DestinationReach)) destination = hit.Position;
        complete = system.FindPath(position, destination, corners, ref planMemo);
        hasPath = corners.Count > 0;
        nextCorner = Math.Min(1, corners.Count);
        plannedVersion = system.Version;
    }

    void Walk(NavMeshSystem system, float dt)
    {
        if (dt <= 0f) return;
        float remaining = RemainingDistance;
        float target = 0f;
        if (hasPath && !IsStopped && remaining > StoppingDistance + 1e-4f)
        {
            target = Speed;
            if (AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance)));
        }
        speed = MathUtil.MoveTowards(speed, MathF.Max(0f, target), MathF.Max(Acceleration, 0f) * dt);
        float travel = MathF.Min(speed * dt, MathF.Max(0f, remaining - StoppingDistance));
        if (!hasPath) { speed = 0f; return; }

        // Along the path's legs, so that corners are rounded by nothing but the grid.
        while (travel > 1e-6f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var leg = corner - position;
            float length = leg.Length();
            if (length > 1e-6f) direction = leg / length;
            if (travel < length)
            {
                position += direction * travel;
                break;
            }
            position = corner;
            travel -= length;
            if (nextCorner < corners.Count - 1) nextCorner++;
            else break;
        }
        if (system.TryFloor(position, out float floor)) position.Y = floor;
        if (UpdateRotation && speed > 1e-3f) Turn(dt);
    }

    void Turn(float dt)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var goal = MathUtil.LookRotation(flat, Vector3.UnitY);
        var current = Transform.Rotation;
        float angle = MathUtil.Angle(current, goal);
        float step = AngularSpeed * dt;
        Transform.Rotation = angle <= step || angle < 1e-3f ? goal : Quaternion.Slerp(current, goal, step / angle);
    }

    void WriteTransform()
    {
        if (!UpdatePosition) return;
        Transform.Position = position;
        writtenPosition = Transform.Position;
        written = true;
    }
}
