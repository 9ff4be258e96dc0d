/*
 * Checks baking a walkable grid from box colliders, and the agents, obstacles and path searches
 * that use it. A test builds its floor and walls first, then bakes, since the grid is made from
 * the colliders present at that moment; later changes come from obstacles, which block and free
 * cells as they move. Agents plan in SetDestination and walk in RunFrame, and their corners,
 * remaining distance and destination are what gets checked. The searches that stop early are
 * compared with a slow, exhaustive counterpart that serves as the reference.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Navigation;

public class NavigationTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Makes a solid box from its centre and full size. It must exist before the bake to count as
    /// floor or wall.
    /// </summary>
    static GameObject Block(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A 20 × 20 m floor with its top at y = 0.</summary>
    static void Floor() => Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    /// <summary>A closed pen of 0.5 m walls around (5, 0, 5).</summary>
    static void Pen()
    {
        // Each wall is 3.5 m long and centred 1.5 m from the middle, so neighbours overlap at the
        // corners and leave no gap. The space inside is 2.5 m wide, from 3.75 to 6.25 on both
        // axes.
        Block("North", new Vector3(5f, 1f, 6.5f), new Vector3(3.5f, 2f, 0.5f));
        Block("South", new Vector3(5f, 1f, 3.5f), new Vector3(3.5f, 2f, 0.5f));
        Block("East", new Vector3(6.5f, 1f, 5f), new Vector3(0.5f, 2f, 3.5f));
        Block("West", new Vector3(3.5f, 1f, 5f), new Vector3(0.5f, 2f, 3.5f));
    }

    /// <summary>
    /// The position is set before the component is added, so the agent wakes where it is meant to
    /// stand.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("HelperAgent");
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Tests the condition before each frame and gives up quietly once the time has passed, so the
    /// caller has to check the outcome itself. A condition that is never true simply runs the world
    /// for the given time.
    /// </summary>
    static void RunUntil(GameWorld world, Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < seconds / Frame && !done(); i++)
        {
            world.RunFrame(Frame);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void AgentWalksAroundAWallToItsDestinationAndReportsTheDistanceLeft()
    {
        using var world = new GameWorld();
        Floor();
        // Reaches from -4 to 4 in z across the straight way; with the agent's radius of 0.3 m, the
        // way round passes at about z = 4.3.
        Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 8f));
        Assert.True(NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f }));
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        var goal = new Vector3(5f, 0f, 0f);

        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.True(agent.HasCompletePath);
        float start = agent.RemainingDistance;
        // The straight line is 10 m. By way of (0, 4.3) it is 2 × √(25 + 18.5), about 13.2 m, so a
        // path through the wall would be far too short for this range.
        Assert.InRange(start, 12.5f, 14.5f);

        float last = start;
        RunUntil(world, () => agent.RemainingDistance < 1e-3f, 10f, () =>
        {
            var p = agent.Transform.Position;
            // The wall's half sizes grown by the radius are 0.55 and 4.3 m; the check allows 0.05
            // m less for rounding at the corners.
            Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 4.25f, $"walked into the wall at {p}");
            // Remaining distance may only shrink on the way; a jump upwards would mean a worse new
            // plan.
            Assert.True(agent.RemainingDistance <= last + 1e-3f);
            last = agent.RemainingDistance;
        });

        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.05f, $"ended at {agent.Transform.Position}");
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // Arriving does not drop the path; only ResetPath does.
        Assert.True(agent.HasPath);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void ObstacleBlocksItsCellsOnlyWhileEnabled()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake();
        var body = new GameObject("Chest");
        var obstacle = body.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(1f, 2f, 6f);
        var agent = Agent(new Vector3(-5f, 0f, 0f));

        agent.SetDestination(new Vector3(5f, 0f, 0f));
        // No frame has run since the obstacle was added, and its cells are already blocked for
        // this first plan.
        Assert.True(obstacle.BlockedCellCount > 0);
        // Straight through would be 10 m. Going round an end at z = 3 takes at least 2 × √(25 +
        // 9), about 11.7 m, so the limit tells the two apart.
        Assert.True(agent.RemainingDistance > 10.8f, $"path of {agent.RemainingDistance} m goes through the obstacle");

        obstacle.Enabled = false;
        world.RunFrame(Frame);
        // The freed cells give back the straight way: 10 m less what the agent walked in this one
        // frame.
        Assert.InRange(agent.RemainingDistance, 9.9f, 10f);

        obstacle.Enabled = true;
        world.RunFrame(Frame);
        Assert.True(agent.RemainingDistance > 10.5f, "the agent plans around it again");
    }

    /// <summary>
    /// A body carried about the floor moves its obstacle every frame: an agent elsewhere keeps its path (no new search,
    /// so its first corner stays where it planned from), while one whose legs it steps onto plans around it at once.
    /// </summary>
    [Fact]
    public void AnObstacleMovingAwayFromAPathLeavesItBeAndOneSteppingOntoItIsWalkedAround()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake();
        var system = world.GetSystem<NavMeshSystem>();
        var agent = Agent(new Vector3(-8f, 0f, -6f));
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, -6f)));
        // The first corner is where the search began. A later search would begin at the agent's
        // new place, so an unchanged first corner proves that no new search took place.
        var plannedFrom = agent.PathCorners[0];
        var body = new GameObject("Chest");
        body.Transform.Position = new Vector3(-6f, 0f, 6f);
        body.AddComponent<NavMeshObstacle>().Size = new Vector3(0.4f, 0.8f, 0.3f);

        int version = system.Version;
        for (int i = 0; i < 60; i++)
        {
            // Moves 12 m in all along z = 6, while the agent's path runs along z = -6.
            body.Transform.Position += new Vector3(0.2f, 0f, 0f);
            world.RunFrame(Frame);
        }
        Assert.True(system.Version > version + 10, "the carried body's cells moved with it");
        Assert.Equal(plannedFrom, agent.PathCorners[0]);

        // A big crate pushed to and fro far away opens more cells than the system keeps on record: still no new search.
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0f, 6f);
        crate.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 1f, 3f);
        // Halts the agent so that it does not reach its goal during the 400 frames; the path must
        // stay for the check afterwards.
        agent.IsStopped = true;
        for (int i = 0; i < 400; i++)
        {
            // The two places are 8 m apart and the crate is 3 m wide, so each jump frees all its
            // old cells and blocks entirely new ones.
            crate.Transform.Position = new Vector3(i % 2 == 0 ? -4f : 4f, 0f, 6f);
            world.RunFrame(Frame);
        }
        Assert.Equal(plannedFrom, agent.PathCorners[0]);
        agent.IsStopped = false;

        // Three metres ahead on the straight path, so the body lands on a leg still to be walked.
        var ahead = agent.Transform.Position + new Vector3(3f, 0f, 0f);
        body.Transform.Position = ahead;
        world.RunFrame(Frame);
        Assert.NotEqual(plannedFrom, agent.PathCorners[0]);
        Assert.True(agent.HasCompletePath);
        // The body's half diagonal is 0.25 m, so legs more than 0.3 m from its centre pass clear
        // of it.
        for (int i = 1; i < agent.PathCorners.Count; i++)
            Assert.True(DistanceToSegment(ahead, agent.PathCorners[i - 1], agent.PathCorners[i]) > 0.3f, "a leg runs through the body");
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Projects the point onto the line and clamps it to the segment's ends. For p = (5, 0, 4)
        // and a segment from the origin to (2, 0, 0), t is 10 / 4 = 2.5, clamped to 1, and the
        // distance is 5. A segment of almost no length is treated as its start point, which avoids
        // dividing by zero.
        float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void AnObstacleThatComesToCoverTheDestinationMovesItToTheNearestOpenFloor()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake();
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        var goal = new Vector3(5f, 0f, 0f);
        Assert.True(agent.SetDestination(goal));
        var body = new GameObject("Chest");
        // Starts in a far corner so that the agent's first plan leads to the goal itself; only the
        // move below covers the goal.
        body.Transform.Position = new Vector3(-8f, 0f, -8f);
        body.AddComponent<NavMeshObstacle>().Size = new Vector3(1f, 2f, 1f);
        world.RunFrame(Frame);

        body.Transform.Position = goal;
        world.RunFrame(Frame);
        // The small reach makes this ask whether the goal's own spot is open, not whether there is
        // floor nearby.
        Assert.False(NavMesh.SamplePosition(goal, out _, 0.1f));
        Assert.True(agent.HasCompletePath);
        float gap = Vector3.Distance(agent.Destination, goal);
        // The body reaches 0.5 m from the goal, so open floor cannot be nearer. The upper end
        // allows for the agent's radius and the size of the cells.
        Assert.InRange(gap, 0.5f, 1.5f);
    }

    [Fact]
    public void MovingObstacleTakesItsCellsAlong()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake();
        var body = new GameObject("Chest");
        body.AddComponent<NavMeshObstacle>().Shape = NavMeshObstacleShape.Capsule;
        world.RunFrame(Frame);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f));

        body.Transform.Position = new Vector3(4f, 0f, 0f);
        world.RunFrame(Frame);

        // The cells at the old place must be open again, not just the new ones blocked.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f));
        Assert.False(NavMesh.SamplePosition(new Vector3(4f, 0f, 0f), out _, 0.1f));
    }

    [Fact]
    public void SamplePositionFindsTheNearestFloorWithinReach()
    {
        using var world = new GameWorld();
        Floor();
        Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        NavMesh.Bake(new NavMeshBakeSettings { AgentRadius = 0.25f });

        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 2f, 3f), out var hit, 5f));
        // The position keeps the exact x and z asked for and is not moved to the middle of a cell;
        // only the height comes from the floor. The distance is therefore the 2 m drop.
        Assert.Equal(new Vector3(3f, 0f, 3f), hit.Position);
        Assert.Equal(2f, hit.Distance, 3);

        // From inside the wall: the nearest floor is its radius beyond the wall's face.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.3f, 0f, 0f), out hit, 2f));
        // The face is at 0.5 and the radius adds 0.25, so the floor starts at 0.75 or up to one
        // cell further out, depending on how the cells fall.
        Assert.InRange(hit.Position.X, 0.74f, 1.01f);

        // The floor ends at x = 10, some 30 m away, far beyond the reach of 1 m.
        Assert.False(NavMesh.SamplePosition(new Vector3(40f, 0f, 0f), out _, 1f));
    }

    [Fact]
    public void SamplePositionStopsEarlyYetFindsWhatAScanOfEveryCellFinds()
    {
        using var world = new GameWorld();
        Floor();
        Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 6f));
        Block("Pillar", new Vector3(-4f, 1f, 3f), new Vector3(2f, 2f, 2f));
        Block("Step", new Vector3(5f, 0.25f, -5f), new Vector3(4f, 0.5f, 4f));
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f });
        var grid = world.GetSystem<NavMeshSystem>().Grid!;

        var random = new Random(7);
        for (int n = 0; n < 1200; n++)
        {
            // Reaches 5 m beyond the floor on each side and from below it to well above, so misses
            // are covered as well as hits.
            var source = new Vector3(random.NextSingle() * 30f - 15f, random.NextSingle() * 4f - 1f, random.NextSingle() * 30f - 15f);
            // A third at a body's height over the floor or the step (where the floors around bound the search), half
            // of those about the step's edges, where two floors compete; a third of those on the edges between cells,
            // where neighbours tie.
            if (n % 3 == 1) source.Y = (random.Next(2) == 0 ? 0f : 0.5f) + random.NextSingle() * 2f;
            // Covers x from 2 to 8 and z from -8 to -2, one metre more than the step on each side,
            // at heights from just below the floor to above the step.
            if (n % 6 == 1) source = new Vector3(random.NextSingle() * 6f + 2f, random.NextSingle() * 1.2f - 0.1f, random.NextSingle() * 6f - 8f);
            // Rounds to multiples of 0.25, the cell size. This comes last so that it also applies
            // to points just placed around the step, as for n = 13.
            if (n % 9 == 4) source = new Vector3(MathF.Round(source.X * 4f) / 4f, source.Y, MathF.Round(source.Z * 4f) / 4f);
            float reach = random.NextSingle() * 6f;
            bool found = NavMesh.SamplePosition(source, out var hit, reach);
            bool expected = ScanEveryCell(grid, source, reach, out var nearest);
            Assert.True(expected == found, $"from {source} within {reach}: found {found}, a full scan {expected}");
            // Exact equality is meant: the early stop must find the very same point, not one about
            // as near.
            if (found) Assert.Equal(nearest, hit.Position);
        }
    }

    /// <summary>The nearest open floor point by looking at every cell.</summary>
    static bool ScanEveryCell(NavGrid grid, Vector3 source, float reach, out Vector3 nearest)
    {
        float best = float.MaxValue;
        nearest = default;
        // Half a cell: each cell is treated as a flat square around its centre, at the height of
        // its floor.
        float h = grid.CellSize * 0.5f;
        for (int i = 0; i < grid.Count; i++)
        {
            if (!grid.IsOpen(i)) continue;
            var c = grid.Center(i);
            // Clamping gives the point of the square nearest to the source; straight above a cell,
            // that is the point right below.
            var p = new Vector3(Math.Clamp(source.X, c.X - h, c.X + h), c.Y, Math.Clamp(source.Z, c.Z - h, c.Z + h));
            float d = Vector3.DistanceSquared(p, source);
            if (d < best) { best = d; nearest = p; }
        }
        // With no open cell, best is still the largest float and the answer is false. The reach
        // itself is included. The nearest point is filled in even when it lies out of reach.
        return best <= reach * reach;
    }

    [Fact]
    public void UnreachableDestinationGivesAPathToTheNearestReachablePoint()
    {
        using var world = new GameWorld();
        Floor();
        Pen();
        NavMesh.Bake();
        var agent = Agent(new Vector3(-5f, 0f, -5f));

        // A goal that cannot be reached is still accepted: the agent gets a path that ends as near
        // as it can, and HasCompletePath tells the difference.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.True(agent.HasPath);
        Assert.False(agent.HasCompletePath);
        RunUntil(world, () => agent.RemainingDistance < 1e-3f, 10f);

        var end = agent.Transform.Position;
        // The pen's outer faces are 1.75 m from the goal, so the agent has stopped close outside
        // and has not crossed a wall.
        Assert.InRange(Vector3.Distance(end, new Vector3(5f, 0f, 5f)), 1.5f, 2.6f);
        // CalculatePath is stricter than SetDestination: it returns false for a path that does not
        // reach the goal.
        Assert.False(NavMesh.CalculatePath(agent.Transform.Position, new Vector3(5f, 0f, 5f), new List<Vector3>()));
    }

    [Fact]
    public void AgentOffTheGridCannotPlanUntilWarpedOntoIt()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake();
        var agent = Agent(new Vector3(50f, 0f, 0f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        // The floor ends at x = 10, so this target has no grid near it either and the warp is
        // refused.
        Assert.False(agent.Warp(new Vector3(30f, 0f, 0f)));

        Assert.True(agent.Warp(new Vector3(2f, 1f, 2f)));
        Assert.True(agent.IsOnNavMesh);
        // The warp puts the agent on the floor, dropping the 1 m of height it was given.
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, -2f)));
        // Being on the grid is not enough; a goal far from any floor is refused as well.
        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 60f)));
    }

    [Fact]
    public void AgentMovedByCodeStartsFromThereAndTurnsTowardsItsWay()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake();
        var agent = Agent(new Vector3(-3f, 0f, 0f));
        agent.SetDestination(new Vector3(3f, 0f, 0f));
        // The condition is never true, so this walks for the full 0.8 s, enough for the agent to
        // have turned along its way.
        RunUntil(world, () => false, 0.8f);
        Assert.True(MathUtil.Angle(agent.Transform.Forward, Vector3.UnitX) < 1f);

        // Shifts the agent 4 m sideways off its path without Warp, as other code might do.
        agent.Transform.Position = new Vector3(-3f, 0f, 4f);
        RunUntil(world, () => false, 0.5f);

        // It has moved from z = 4 towards the goal at z = 0, but only as far as half a second of
        // walking allows; a jump back to the old path would give a z near 0.
        Assert.InRange(agent.Transform.Position.Z, 3f, 3.9f);
        Assert.True(MathUtil.Angle(agent.Transform.Forward, agent.Velocity) < 15f, $"facing {agent.Transform.Forward}, going {agent.Velocity}");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void SlopesSteeperThanTheLimitAreNotWalkable(float degrees, bool walkable)
    {
        using var expected = LogExpect.Warnings("the bake found no walkable floor");
        using var world = new GameWorld();
        var ramp = Block("Ramp", Vector3.Zero, new Vector3(6f, 0.2f, 6f));
        // Turning about Z tilts the top face by the given angle, which puts one case below the 45
        // degree limit and the other above it.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        NavMesh.Bake(new NavMeshBakeSettings { MaxSlope = 45f });

        // Asked at the middle of the slab's top face, away from its ends.
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(0f, 0.2f, 0f), out _, 0.5f));
    }

    [Fact]
    public void LoadingAnotherSceneDropsTheGrid()
    {
        var scenes = new Scenes.SceneRegistry();
        // The bake is part of the scene's factory, after its floor, so the grid is made during the
        // load itself.
        scenes.Register("Course", () => { Floor(); NavMesh.Bake(); });
        scenes.Register("Empty", () => { });
        using var world = new GameWorld(scenes);

        world.Scenes.LoadScene("Course");
        world.RunFrame(Frame);
        Assert.True(NavMesh.IsBaked);

        world.Scenes.LoadScene("Empty");
        world.RunFrame(Frame);
        // The second scene bakes nothing, so a grid still there could only be left over from the
        // first.
        Assert.False(NavMesh.IsBaked);
    }

    /// <summary>
    /// The points all lie inside the body, which covers x from -0.5 to 0.5 and z from -1.5 to 1.5:
    /// its middle and two places off centre, each with a different nearest edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, -0.7f)]
    [InlineData(-0.45f, 1.2f)]
    public void ADestinationInsideAnObstacleGetsACompletePathToItsEdge(float x, float z)
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.5f, AgentRadius = 0.3f });
        var body = new GameObject("Chest");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        body.AddComponent<NavMeshObstacle>().Size = new Vector3(1f, 2f, 3f);
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        // Lets the obstacle block its cells before the agent plans.
        world.RunFrame(Frame);

        Assert.True(agent.SetDestination(new Vector3(x, 0f, z)));
        Assert.True(agent.HasCompletePath);
        // The agent's destination is no longer the point asked for but one on open floor, to
        // within 1 cm.
        Assert.True(NavMesh.SamplePosition(agent.Destination, out var hit, 0.01f), $"destination {agent.Destination} is not on open floor");
    }

    [Fact]
    public void AnAreaKeepsTheGridToPartOfAHugeFloor()
    {
        using var expected = LogExpect.Warnings("no static colliders to bake from");
        using var world = new GameWorld();
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        // The area spans x from -8 to 12 and z from -5 to 5. Its height is zero and the floor is
        // still found.
        Assert.True(NavMesh.Bake(new NavMeshBakeSettings { Area = new Bounds(new Vector3(2f, 0f, 0f), new Vector3(20f, 0f, 10f)) }));
        Assert.True(NavMesh.SamplePosition(new Vector3(11f, 0f, 4f), out _, 0.1f));
        // There is ground here, but the spot is 1 m outside the area, twice the reach asked for.
        // The next check does the same for z.
        Assert.False(NavMesh.SamplePosition(new Vector3(13f, 0f, 0f), out _, 0.5f));
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 6f), out _, 0.5f));
        // This area lies beyond the ground, which ends at x = 200, so nothing is found to bake
        // from and the expected warning is logged.
        Assert.False(NavMesh.Bake(new NavMeshBakeSettings { Area = new Bounds(new Vector3(500f, 0f, 0f), new Vector3(10f, 0f, 10f)) }));
    }

    [Fact]
    public void AnUnreachableGoalMovedWithinItsCellKeepsThePathToTheNearestReachablePoint()
    {
        using var world = new GameWorld();
        Floor();
        Block("Plinth", new Vector3(5f, 0.75f, 0f), new Vector3(4f, 1.5f, 4f));
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.5f, AgentRadius = 0.3f });
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        // The goal is on top of the plinth, 1.5 m up, which the agent cannot climb; it gets a path
        // to the foot instead.
        Assert.True(agent.SetDestination(new Vector3(5.1f, 1.5f, 0.1f)));
        Assert.False(agent.HasCompletePath);
        // A copy, so that the later comparison does not depend on whether the agent reuses its own
        // list.
        var corners = agent.PathCorners.ToList();
        // Walked on a little: a new search would start the path from where the agent is now.
        for (int i = 0; i < 10; i++) world.RunFrame(Frame);
        Assert.True(agent.SetDestination(new Vector3(5.15f, 1.5f, 0.05f)));
        // The same corners, the old start included, show that the path was kept although the agent
        // has moved on since.
        Assert.Equal(corners, agent.PathCorners);
        // The destination itself does take the new value, even though the path stays.
        Assert.Equal(5.15f, agent.Destination.X, 3);
        Assert.False(agent.HasCompletePath);
    }

    [Fact]
    public void AnAgentInsideAnObstacleWalksOutAndOnToItsDestination()
    {
        using var world = new GameWorld();
        Floor();
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f });
        var agent = Agent(new Vector3(0f, 0f, 0f));
        var body = new GameObject("Chest");
        // Covers x from -0.1 to 0.5 and z from -0.3 to 0.3, so the agent at the origin stands
        // inside it.
        body.Transform.Position = new Vector3(0.2f, 1f, 0f);
        body.AddComponent<NavMeshObstacle>().Size = new Vector3(0.6f, 2f, 0.6f);
        world.RunFrame(Frame);

        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 3f)));
        // Standing on blocked cells must not stop the plan: the path leads out of the obstacle and
        // still reaches the goal.
        Assert.True(agent.HasCompletePath);
        RunUntil(world, () => agent.RemainingDistance < 1e-3f, 6f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6f, 0f, 3f)) < 0.05f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void ASearchForAGoalOutOfReachStopsEarlyYetGivesThePathAFullSearchGives()
    {
        using var world = new GameWorld();
        Floor();
        // The pen, a plinth too high to step onto, a low step and a wall in the way.
        Pen();
        Block("Plinth", new Vector3(-5f, 0.75f, 4f), new Vector3(3f, 1.5f, 3f));
        Block("Step", new Vector3(-4f, 0.1f, -5f), new Vector3(3f, 0.2f, 3f));
        Block("Wall", new Vector3(0f, 1f, -2f), new Vector3(0.5f, 2f, 8f));
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f });
        var grid = world.GetSystem<NavMeshSystem>().Grid!;
        var early = new PathFinder();
        // The reference: the same search without the early stop, run on the same grid and the same
        // points.
        var full = new PathFinder { GivesUpEarly = false };
        // Two goals inside the pen, two on the plinth, one within the east wall and one within the
        // long wall.
        Vector3[] outOfReach = [new(5f, 0f, 5f), new(5.6f, 0f, 4.3f), new(-5f, 1.5f, 4f), new(-4.2f, 1.5f, 3.1f), new(6.5f, 1f, 5f), new(0f, 0f, -2f)];
        var random = new Random(11);
        List<Vector3> earlyPath = new(), fullPath = new();
        int givenUp = 0;
        for (int n = 0; n < 80; n++)
        {
            // Random points may fall on a wall, so the start is moved to the nearest open floor.
            Assert.True(NavMesh.SamplePosition(new Vector3(random.NextSingle() * 18f - 9f, 0f, random.NextSingle() * 18f - 9f), out var start, 3f));
            // Even rounds take the unreachable goals in turn: n = 14 gives 7 % 6 = 1, the second
            // one. Odd rounds use random goals, most of which can be reached.
            var goal = n % 2 == 0 ? outOfReach[n / 2 % outOfReach.Length] : new Vector3(random.NextSingle() * 18f - 9f, 0f, random.NextSingle() * 18f - 9f);
            bool found = early.FindPath(grid, start.Position, goal, earlyPath, out bool complete);
            Assert.Equal(full.FindPath(grid, start.Position, goal, fullPath, out bool fullComplete), found);
            Assert.Equal(fullComplete, complete);
            // Stopping early may save work but must not change the result, down to each corner.
            Assert.Equal(fullPath, earlyPath);
            // The saving is only asked for where it matters: the goal is out of reach and the full
            // search had to close at least 2000 cells.
            if (complete || full.ClosedCells < 2000) continue;
            givenUp++;
            Assert.True(early.ClosedCells * 2 < full.ClosedCells, $"from {start.Position} to {goal}: {early.ClosedCells} cells closed, {full.ClosedCells} by a full search");
        }
        // Makes sure that enough rounds got past the filter above; otherwise the check on saved
        // work could pass without having tested anything.
        Assert.True(givenUp >= 20, $"only {givenUp} long searches for a goal out of reach");
    }

    [Fact]
    public void AGoalInASmallPocketIsGivenUpEarlyWithoutLabellingTheGrid()
    {
        using var world = new GameWorld();
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Pen();
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f });
        var grid = world.GetSystem<NavMeshSystem>().Grid!;
        var early = new PathFinder();
        var full = new PathFinder { GivesUpEarly = false };
        List<Vector3> earlyPath = new(), fullPath = new();
        var goal = new Vector3(5.2f, 0f, 4.9f);

        // Returns true because there is a path to follow; whether it reaches the goal is told by
        // the out value.
        Assert.True(early.FindPath(grid, new Vector3(-15f, 0f, -15f), goal, earlyPath, out bool complete));
        Assert.True(full.FindPath(grid, new Vector3(-15f, 0f, -15f), goal, fullPath, out _));
        Assert.False(complete);
        Assert.Equal(fullPath, earlyPath);
        Assert.True(early.ClosedCells * 4 < full.ClosedCells, $"{early.ClosedCells} cells closed, {full.ClosedCells} by a full search");
        // The pocket is small enough to be recognised without dividing the whole grid into
        // regions, which would be costly on a floor of this size.
        Assert.Equal(0, early.RegionLabellings);
    }

    /// <summary>
    /// The four values are the heights of cells 0, 1, 5 and 6. In the second case no difference
    /// exceeds the 0.25 m step, so each move can be made both ways.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, true)]
    [InlineData(new[] { 0f, 0.1f, 0.1f, 0.2f }, true)]
    // The diagonal from the low corner rises 0.2 m, but one cell beside it is 0.3 m below where it ends: it cannot be walked back.
    [InlineData(new[] { 0f, -0.1f, 0f, 0.2f }, false)]
    public void RegionsTellReachOnlyWhereEveryMoveGoesBothWays(float[] corner, bool tellsReach)
    {
        // 5 x 3 cells, the middle column a wall: the corner's 2 x 2 cells at the left, their heights as given.
        var grid = new NavGrid(Vector3.Zero, 1f, 5, 3, stepHeight: 0.25f);
        // Closing column 2 splits the grid into a left and a right side. Cells are numbered row by
        // row, five to a row, so cell 7 is column 2 of the middle row.
        for (int i = 0; i < grid.Count; i++) grid.Walkable[i] = grid.X(i) != 2;
        grid.Height[0] = corner[0];
        grid.Height[1] = corner[1];
        grid.Height[5] = corner[2];
        grid.Height[6] = corner[3];
        var regions = new NavRegions();
        Assert.Equal(tellsReach, regions.Update(grid));
        // When Update returns false, the region numbers say nothing about reach, so there is
        // nothing more to compare.
        if (!tellsReach) return;
        // Cell 11 is in the left part of the last row; cells 4 and 13 are on the right in the
        // first and last row. Cells on one side share a number and the two sides differ.
        Assert.Equal(regions.Of(0), regions.Of(11));
        Assert.NotEqual(regions.Of(0), regions.Of(4));
        Assert.Equal(regions.Of(4), regions.Of(13));
        // A cell that cannot be walked on belongs to no region.
        Assert.Equal(-1, regions.Of(2));

        // Opening the wall joins the two sides once the regions are brought up to date.
        grid.Walkable[7] = true;
        // The pair leaves the cell open, but it puts the change through the grid's own calls,
        // which writing to the array does not do.
        grid.Block(7);
        grid.Unblock(7);
        Assert.True(regions.Update(grid));
        Assert.Equal(regions.Of(0), regions.Of(4));
    }
}
