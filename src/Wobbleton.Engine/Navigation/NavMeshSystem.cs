using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Navigation;

/// <summary>
/// The world's walkable grid (baked from the current scene's static colliders), the obstacles that block parts of it,
/// and path queries over it. A scene load drops a grid baked for another scene.
/// </summary>
public sealed class NavMeshSystem : EngineSystem
{
    readonly PathFinder finder = new();
    readonly List<NavMeshObstacle> obstacles = new();
    /// <summary>Cells that opened, each with the version that opened them and its centre across the floor (every agent
    /// whose plan is older looks at each), oldest first; complete for every version above <see cref="openedSince"/>.
    /// Sized for the record's limit and the half it keeps from the start (96 KB), so that it does not grow (and leave
    /// garbage) in the first minute of play.</summary>
    readonly List<NavGrid.Opening> opened = new(2 * OpenedRecordLimit);
    /// <summary>The openings of each version on record: where they start in <see cref="opened"/> and the box around their
    /// centres, so that a path far from all of them passes them all at once. One for each version that opened cells.</summary>
    readonly List<OpeningBatch> batches = new(2 * OpenedRecordLimit);
    int openedSince;

    readonly record struct OpeningBatch(int Version, int First, Vector2 Min, Vector2 Max);

    /// <summary>Whether a path check passes a version's openings by their box when none of them can be near enough (on by
    /// default; off, it looks at every opening, as a check of the shortcut).</summary>
    internal bool PassesFarOpenings { get; set; } = true;

    /// <summary>Openings kept for agents that have not looked yet; past this the older half goes and plans older than the rest are redone.</summary>
    const int OpenedRecordLimit = 4096;
    long refreshedFrame = -1;
    string? bakedScene;

    internal NavGrid? Grid { get; private set; }

    /// <summary>The settings of the last bake (sanitised).</summary>
    public NavMeshBakeSettings Settings { get; private set; } = new();

    public bool IsBaked => Grid != null;

    /// <summary>Goes up whenever the open cells change (a bake, an obstacle moved, enabled or disabled); agents then check
    /// whether their path still stands (<see cref="PathStands"/>) and plan again when it does not.</summary>
    public int Version { get; private set; }

    /// <summary>Bakes the grid from the static colliders that exist now. Returns whether any walkable cell came out.</summary>
    public bool Bake(NavMeshBakeSettings? settings = null)
    {
        Settings = (settings ?? new NavMeshBakeSettings()).Sanitized();
        var physics = World.GetSystem<PhysicsSystem>();
        physics.SyncTransforms();
        Grid = NavGridBaker.Bake(physics, Settings);
        bakedScene = World.Scenes.ActiveSceneName;
        Version++;
        ForgetOpenings();
        foreach (var obstacle in obstacles) obstacle.Unstamp();
        refreshedFrame = -1;
        Refresh();
        int walkable = 0;
        if (Grid != null) foreach (bool w in Grid.Walkable) if (w) walkable++;
        if (Grid != null && walkable == 0) Log.Warning("NavMesh: the bake found no walkable floor.");
        return walkable > 0;
    }

    public void Clear()
    {
        Grid = null;
        foreach (var obstacle in obstacles) obstacle.Unstamp();
        Version++;
        ForgetOpenings();
    }

    public override void SceneLoaded(string sceneName)
    {
        if (Grid != null && bakedScene != sceneName) Clear();
    }

    /// <summary>The open floor point nearest to <paramref name="source"/> within <paramref name="maxDistance"/> metres.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        Refresh();
        hit = default;
        var grid = Grid;
        if (grid == null || !MathUtil.IsFinite(source) || !(maxDistance >= 0f)) return false;
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e4f) / grid.CellSize) + 1;
        int cx = (int)MathF.Floor((source.X - grid.Origin.X) / grid.CellSize);
        int cz = (int)MathF.Floor((source.Z - grid.Origin.Z) / grid.CellSize);
        float best = float.MaxValue;
        int bestCell = int.MaxValue;
        Vector3 bestPoint = default;
        // A cell of ring r lies at least (r - 1) cells plus the source's distance to the nearest side of its own cell
        // (less a little for rounding) away across the floor, and at least as far up or down as the floors of the
        // tiles around: a source above flat floor (a character's chest) is done after its own cell.
        float fx = source.X - grid.Origin.X - cx * grid.CellSize, fz = source.Z - grid.Origin.Z - cz * grid.CellSize;
        float inCell = MathF.Max(0f, MathF.Min(MathF.Min(fx, grid.CellSize - fx), MathF.Min(fz, grid.CellSize - fz)) - 1e-3f * grid.CellSize);
        float gapSquared = 0f;
        bool gapKnown = false;
        // Square rings outwards from the source's cell. Every cell of ring r lies at least (r - 1) cells away across
        // the floor, so once that is farther than the best point found the search is over. Equal distances go to the
        // lowest cell index, as a scan of the whole square would give.
        for (int ring = 0; ring <= reach; ring++)
        {
            float nearest = (ring - 1) * grid.CellSize;
            if (ring > 1 && nearest * nearest > best) break;
            if (ring > 0 && best < float.MaxValue)
            {
                // Only the floors within the best distance matter; the margin keeps rounding from cutting off a tie.
                if (!gapKnown)
                {
                    float gap = grid.HeightGap(source.Y, cx, cz, (int)(MathF.Sqrt(best) / grid.CellSize) + 2);
                    gapSquared = gap * gap;
                    gapKnown = true;
                }
                float across = nearest + inCell;
                if (across * across + gapSquared > best * (1f + 1e-4f) + 1e-9f) break;
            }
            int z0 = cz - ring, z1 = cz + ring;
            for (int z = Math.Max(0, z0); z <= Math.Min(grid.Depth - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += Math.Max(1, step))
                {
                    if (x < 0 || x >= grid.Width) continue;
                    int i = z * grid.Width + x;
                    if (!grid.IsOpen(i)) continue;
                    // The nearest point of the cell's floor square, not just its centre.
                    var c = grid.Center(i, x, z);
                    float h = grid.CellSize * 0.5f;
                    var p = new Vector3(Math.Clamp(source.X, c.X - h, c.X + h), c.Y, Math.Clamp(source.Z, c.Z - h, c.Z + h));
                    float d = Vector3.DistanceSquared(p, source);
                    if (d < best || (d == best && i < bestCell)) { best = d; bestCell = i; bestPoint = p; }
                }
            }
        }
        if (best > maxDistance * maxDistance) return false;
        hit = new NavMeshHit(bestPoint, MathF.Sqrt(best));
        return true;
    }

    /// <summary>Fills <paramref name="corners"/> with a path between two floor points (each is first moved onto the floor within
    /// 2 m). Returns whether it reaches <paramref name="to"/>; an unreachable goal still gives the path to the nearest reachable point.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!SamplePosition(from, out var start, 2f) || !SamplePosition(to, out var goal, 2f)) return false;
        var memo = default(PlanMemo);
        return FindPath(start.Position, goal.Position, corners, ref memo);
    }

    /// <summary>What a search was given and found, so that the same search on the same open cells (the grid's
    /// <see cref="NavGrid.Revision"/>) is not made again: its cells depend on nothing else.</summary>
    internal struct PlanMemo
    {
        public NavGrid? Grid;
        public int Revision;
        public int From;
        public Vector3 Goal;
        public bool Complete;
    }

    /// <summary>Fills <paramref name="corners"/> with a path from <paramref name="start"/> to <paramref name="goal"/>, both on the floor;
    /// returns whether it reaches the goal. When <paramref name="memo"/> tells of the path already in <paramref name="corners"/>
    /// (its owner forgets it whenever it changes them) and the search would be the same, only the start moves.</summary>
    internal bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, ref PlanMemo memo)
    {
        Refresh();
        var grid = Grid;
        if (grid == null) { corners.Clear(); memo = default; return false; }
        // An agent caught where an obstacle now stands (next to a body it carries, say) first walks out to open floor.
        if (!(grid.TryCell(start, out int cell) && grid.IsOpen(cell)) && SamplePosition(start, out var free, 2f)) start = free.Position;
        bool onFloor = PathFinder.TryOpenCell(grid, start, out int from);
        if (onFloor && corners.Count > 0 && memo.Grid == grid && memo.Revision == grid.Revision && memo.From == from && SameBits(memo.Goal, goal))
        {
            corners[0] = start;
            return memo.Complete;
        }
        bool found = finder.FindPath(grid, start, goal, corners, out bool complete);
        memo = found ? new PlanMemo { Grid = grid, Revision = grid.Revision, From = from, Goal = goal, Complete = complete } : default;
        return found && complete;
    }

    static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The two cells a line of sight last held between, on which open cells (the grid's <see cref="NavGrid.Revision"/>).</summary>
    internal struct SightMemo
    {
        public NavGrid? Grid;
        public int Revision;
        public int From;
        public int To;
    }

    /// <summary>Whether an agent can walk straight from <paramref name="a"/> (on an open cell) to <paramref name="b"/>;
    /// <paramref name="memo"/> keeps the last pair of cells found in sight, which stays so while no cell opens or closes.</summary>
    internal bool HasLineOfSight(Vector3 a, Vector3 b, ref SightMemo memo)
    {
        var grid = Grid;
        if (grid == null || !grid.TryCell(a, out int ca) || !grid.TryCell(b, out int cb)) return false;
        if (memo.Grid == grid && memo.Revision == grid.Revision && memo.From == ca && memo.To == cb) return true;
        if (!grid.IsOpen(ca) || !grid.HasLineOfSight(ca, cb)) return false;
        memo = new SightMemo { Grid = grid, Revision = grid.Revision, From = ca, To = cb };
        return true;
    }

    /// <summary>Whether two points fall in the same grid cell.</summary>
    internal bool SameCell(Vector3 a, Vector3 b)
    {
        var grid = Grid;
        return grid != null && grid.TryCell(a, out int ca) && grid.TryCell(b, out int cb) && ca == cb;
    }

    /// <summary>Floor height (world Y) of the open cell under a point, if there is one.</summary>
    internal bool TryFloor(Vector3 point, out float height)
    {
        var grid = Grid;
        if (grid != null && grid.TryCell(point, out int cell) && grid.IsOpen(cell)) { height = grid.Height[cell]; return true; }
        height = 0f;
        return false;
    }

    /// <summary>Brings the obstacles' blocked cells up to date, once per frame.</summary>
    internal void Refresh()
    {
        long frame = World.Clock.FrameCount;
        if (frame == refreshedFrame) return;
        refreshedFrame = frame;
        var grid = Grid;
        if (grid == null) return;
        foreach (var obstacle in obstacles) obstacle.Restamp(grid, Settings);
        TakeChanges(grid);
    }

    /// <summary>A new version when the grid's open cells changed, with the cells that opened on record.</summary>
    void TakeChanges(NavGrid grid)
    {
        if (!grid.Changed) return;
        Version++;
        int first = opened.Count;
        grid.TakeChanges(opened, Version);
        if (opened.Count > first)
        {
            Vector2 min = opened[first].Center, max = min;
            for (int i = first + 1; i < opened.Count; i++)
            {
                min = Vector2.Min(min, opened[i].Center);
                max = Vector2.Max(max, opened[i].Center);
            }
            batches.Add(new OpeningBatch(Version, first, min, max));
        }
        if (opened.Count <= OpenedRecordLimit) return;
        // Drop the older half, whole versions at a time; plans older than what is kept are redone.
        int drop = opened.Count / 2;
        int dropVersion = opened[drop - 1].Version;
        while (drop < opened.Count && opened[drop].Version == dropVersion) drop++;
        opened.RemoveRange(0, drop);
        openedSince = dropVersion;
        int gone = 0;
        while (gone < batches.Count && batches[gone].Version <= dropVersion) gone++;
        batches.RemoveRange(0, gone);
        for (int i = 0; i < batches.Count; i++) batches[i] = batches[i] with { First = batches[i].First - drop };
    }

    void ForgetOpenings()
    {
        opened.Clear();
        batches.Clear();
        openedSince = Version;
    }

    /// <summary>
    /// Whether a path planned at <paramref name="plannedVersion"/> is still as good as a new search would give: every leg
    /// left to walk (from <paramref name="position"/> through <paramref name="corners"/> from index <paramref name="next"/>)
    /// crosses open cells only, and no cell opened since that could carry a shorter way, that is, one closer to the
    /// straight line than the path's own length allows, or, for a path that stops short of its goal, any cell at all.
    /// A destination that an obstacle came to cover is looked for again, so that path does not stand either.
    /// </summary>
    internal bool PathStands(int plannedVersion, Vector3 position, Vector3 destination, List<Vector3> corners, int next, bool complete)
    {
        Refresh();
        var grid = Grid;
        if (grid == null || plannedVersion < openedSince || corners.Count == 0) return false;
        if (!PathFinder.TryOpenCell(grid, destination, out _)) return false;
        if (!grid.TryCell(position, out int from)) return false;
        float length = 0f;
        var at = position;
        for (int i = Math.Min(next, corners.Count - 1); i < corners.Count; i++)
        {
            if (!PathFinder.TryOpenCell(grid, corners[i], out int to) || !grid.HasLineOfSight(from, to)) return false;
            length += Vector3.Distance(at, corners[i]);
            at = corners[i];
            from = to;
        }
        var goal = corners[^1];
        // A way through a cell is at least as long as the straight lines to and from the nearest point of its square.
        float slack = grid.CellSize * MathF.Sqrt(2f);
        // A batch's cells are no nearer than its box; the margin keeps rounding from passing one the exact test would stop at.
        float reach = length + slack + 1e-2f + 1e-4f * (length + slack);
        int end = opened.Count;
        for (int b = batches.Count - 1; b >= 0 && batches[b].Version > plannedVersion; b--)
        {
            if (!complete) return false;
            var batch = batches[b];
            int first = batch.First;
            if (PassesFarOpenings && BoxDistance(position, batch) + BoxDistance(goal, batch) > reach) { end = first; continue; }
            for (int i = end - 1; i >= first; i--)
            {
                var c = opened[i].Center;
                if (FlatDistance(position, c) + FlatDistance(goal, c) - slack < length) return false;
            }
            end = first;
        }
        return true;
    }

    /// <summary>Distance across the floor from a point to the nearest point of a batch's box.</summary>
    static float BoxDistance(Vector3 a, OpeningBatch batch)
    {
        var flat = new Vector2(a.X, a.Z);
        return Vector2.Distance(flat, Vector2.Clamp(flat, batch.Min, batch.Max));
    }

    /// <summary>Distance across the floor from a point to a cell's centre (its world x and z as X and Y); either way round,
    /// as the differences only change sign.</summary>
    static float FlatDistance(Vector3 a, Vector2 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Y) * (a.Z - b.Y));

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
        refreshedFrame = -1;
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle)
    {
        if (obstacles.Remove(obstacle)) obstacle.Unstamp();
        if (Grid != null) TakeChanges(Grid);
    }

}
