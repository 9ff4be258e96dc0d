using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wobbleton.Engine.Navigation;

/// <summary>
/// A* over the open cells of a <see cref="NavGrid"/> (eight neighbours, no cutting past blocked corners), then the cell path
/// pulled tight into straight legs between corners. Reuses its buffers between searches.
/// </summary>
sealed class PathFinder
{
    /// <summary>What a search knows of each cell, side by side so that looking at a cell touches one cache line.</summary>
    struct Node
    {
        public float Cost;
        public int Parent;
        /// <summary>The search that last reached the cell (its cost and parent are of that search).</summary>
        public int Seen;
        /// <summary>The search that last closed the cell.</summary>
        public int Closed;
    }

    Node[] nodes = [];
    int search;
    (float Priority, int Cell)[] heap = new (float, int)[64];
    int heapCount;
    readonly List<int> cells = new();
    readonly NavRegions regions = new();

    /// <summary>Whether a search for a goal out of reach stops once it has found the reachable cell nearest to it (on by
    /// default; off, it closes every cell it can reach first, as a check of the shortcut).</summary>
    internal bool GivesUpEarly { get; init; } = true;

    /// <summary>How many cells the last search closed.</summary>
    internal int ClosedCells { get; private set; }

    /// <summary>Cells a search closes before it asks whether its goal can be reached at all (a few metres' worth: short
    /// searches never pay for the regions).</summary>
    const int LongSearch = 1024;

    /// <summary>The most cells a goal's pocket holds that the search floods: fewer than it has closed when it asks.</summary>
    const int PocketLimit = LongSearch - 1;

    /// <summary>Cells a search closes before it makes sure of a bound that a goal's pocket gave (see <see cref="ReachBound"/>).</summary>
    const int VeryLongSearch = 8 * LongSearch;

    /// <summary>How many times a search has labelled the grid's regions.</summary>
    internal int RegionLabellings => regions.Labellings;

    /// <summary>
    /// Fills <paramref name="corners"/> with the world points of a path from <paramref name="start"/> to <paramref name="goal"/>
    /// (both on the floor). When the goal cannot be reached the path ends at the reachable cell nearest to it and
    /// <paramref name="complete"/> is false. Returns false when the start is not on an open cell.
    /// </summary>
    public bool FindPath(NavGrid grid, Vector3 start, Vector3 goal, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        if (!TryOpenCell(grid, start, out int from)) return false;
        if (!TryOpenCell(grid, goal, out int to)) to = -1;
        int end = Search(grid, from, to, goal);
        complete = end == to;

        cells.Clear();
        for (int c = end; c != from; c = nodes[c].Parent) cells.Add(c);
        cells.Add(from);
        cells.Reverse();

        corners.Add(start);
        int anchor = 0;
        for (int i = 2; i < cells.Count; i++)
        {
            if (grid.HasLineOfSight(cells[anchor], cells[i])) continue;
            anchor = i - 1;
            corners.Add(grid.Center(cells[anchor]));
        }
        corners.Add(complete ? goal : grid.Center(end));
        return true;
    }

    /// <summary>
    /// The open cell holding <paramref name="point"/>. A point sampled onto the floor may lie on the edge an open cell
    /// shares with a closed one; it belongs to the open one (else an unreachable goal would search the whole grid).
    /// </summary>
    internal static bool TryOpenCell(NavGrid grid, Vector3 point, out int cell)
    {
        if (grid.TryCell(point, out cell) && grid.IsOpen(cell)) return true;
        const float edge = 1e-3f;
        for (int k = 0; k < 4; k++)
        {
            var nudged = point + new Vector3(k % 2 == 0 ? -edge : edge, 0f, k < 2 ? -edge : edge);
            if (grid.TryCell(nudged, out cell) && grid.IsOpen(cell)) return true;
        }
        cell = -1;
        return false;
    }

    /// <summary>The goal cell when reached, otherwise the explored cell closest to <paramref name="goalPoint"/>.</summary>
    int Search(NavGrid grid, int from, int to, Vector3 goalPoint)
    {
        Prepare(grid.Count);
        search++;
        heapCount = 0;
        nodes[from].Cost = 0f;
        nodes[from].Parent = from;
        nodes[from].Seen = search;
        Push(Heuristic(grid, from, goalPoint), from);
        int best = from;
        float bestDistance = Heuristic(grid, from, goalPoint);
        float cellSize = grid.CellSize, diagonal = cellSize * MathF.Sqrt(2f);
        int width = grid.Width, depth = grid.Depth;
        float[] height = grid.Height;
        // No reachable cell is nearer the goal than this: once the best is that near, the rest of the search could
        // only tie. Worked out only for a long search whose goal is out of reach, which would otherwise close every
        // cell it can reach before it gives up.
        float nearestReachable = float.NegativeInfinity;
        bool boundOfPocket = false;
        ClosedCells = 0;
        while (heapCount > 0)
        {
            int current = Pop();
            if (nodes[current].Closed == search) continue;
            nodes[current].Closed = search;
            ClosedCells++;
            if (current == to) return to;
            int cz = current / grid.Width, cx = current - cz * grid.Width;
            float h = Heuristic(grid, cx, cz, goalPoint);
            if (h < bestDistance) { bestDistance = h; best = current; }
            if (ClosedCells == LongSearch && GivesUpEarly) nearestReachable = ReachBound(grid, from, to, goalPoint, out boundOfPocket);
            if (ClosedCells == VeryLongSearch && boundOfPocket) nearestReachable = ReachBound(grid, from, to, goalPoint, out boundOfPocket, pockets: false);
            if (bestDistance <= nearestReachable) return best;
            // The eight moves in a fixed order (four straight, then four diagonal), a diagonal only where both
            // straight moves beside it can be made.
            float cost = nodes[current].Cost;
            float floor = height[current];
            bool east = cx + 1 < width && grid.CanStep(current, current + 1);
            bool west = cx > 0 && grid.CanStep(current, current - 1);
            bool north = cz + 1 < depth && grid.CanStep(current, current + width);
            bool south = cz > 0 && grid.CanStep(current, current - width);
            if (east) Relax(grid, current, current + 1, cx + 1, cz, cost + cellSize, floor, goalPoint);
            if (west) Relax(grid, current, current - 1, cx - 1, cz, cost + cellSize, floor, goalPoint);
            if (north) Relax(grid, current, current + width, cx, cz + 1, cost + cellSize, floor, goalPoint);
            if (south) Relax(grid, current, current - width, cx, cz - 1, cost + cellSize, floor, goalPoint);
            if (east && north && grid.CanStep(current, current + width + 1)) Relax(grid, current, current + width + 1, cx + 1, cz + 1, cost + diagonal, floor, goalPoint);
            if (east && south && grid.CanStep(current, current - width + 1)) Relax(grid, current, current - width + 1, cx + 1, cz - 1, cost + diagonal, floor, goalPoint);
            if (west && north && grid.CanStep(current, current + width - 1)) Relax(grid, current, current + width - 1, cx - 1, cz + 1, cost + diagonal, floor, goalPoint);
            if (west && south && grid.CanStep(current, current - width - 1)) Relax(grid, current, current - width - 1, cx - 1, cz - 1, cost + diagonal, floor, goalPoint);
        }
        return best;
    }

    /// <summary>Offers the open neighbour <paramref name="next"/> (at <paramref name="nx"/>, <paramref name="nz"/>) a way through
    /// <paramref name="cell"/> that has cost <paramref name="walked"/> up to the step, whose floor is at <paramref name="floor"/>:
    /// taken when the neighbour is still open in the search and was not reached more cheaply.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Relax(NavGrid grid, int cell, int next, int nx, int nz, float walked, float floor, Vector3 goalPoint)
    {
        ref var node = ref nodes[next];
        if (node.Closed == search) return;
        float g = walked + MathF.Abs(grid.Height[next] - floor);
        if (node.Seen == search && g >= node.Cost) return;
        node.Seen = search;
        node.Cost = g;
        node.Parent = cell;
        Push(g + Heuristic(grid, nx, nz, goalPoint), next);
    }

    /// <summary>
    /// When the goal cell is known to lie out of reach of the start, no more than how near the goal point a cell that
    /// can be reached gets (the least heuristic); minus infinity when it may be reached.
    /// <para>A goal in a small pocket of its own (a gap among bodies lying about) is told by flooding the pocket, which
    /// is much cheaper than labelling the whole grid again each time a body moved; the bound is then the nearest open
    /// cell outside the pocket. That may lie in a third region and so be nearer than any cell the search can reach: the
    /// search then goes on without stopping early, finding the same cell, and after <see cref="VeryLongSearch"/> cells
    /// asks again with <paramref name="pockets"/> off, of the regions (<paramref name="ofPocket"/> says which it got).</para>
    /// </summary>
    float ReachBound(NavGrid grid, int from, int to, Vector3 goal, out bool ofPocket, bool pockets = true)
    {
        // The search has closed LongSearch cells that it can reach, none of them the goal's: a pocket of fewer does
        // not hold the start.
        ofPocket = pockets && to >= 0 && regions.TellReach(grid) && regions.IsPocket(grid, to, PocketLimit);
        if (ofPocket) return NearestOutsidePocket(grid, goal);
        return MayReach(grid, from, to) ? float.NegativeInfinity : NearestInRegion(grid, regions.Of(from), goal);
    }

    /// <summary>False only when the goal cell is known to lie out of reach of the start (the regions tell).</summary>
    bool MayReach(NavGrid grid, int from, int to)
        => !regions.Update(grid) || (to >= 0 && regions.Of(to) == regions.Of(from));

    /// <summary>The least heuristic over the cells of <paramref name="region"/>: how near the goal point a search
    /// inside the region can get.</summary>
    float NearestInRegion(NavGrid grid, int region, Vector3 goal) => Nearest(grid, goal, region);

    /// <summary>The least heuristic over the open cells outside the pocket <see cref="NavRegions.IsPocket"/> found last.</summary>
    float NearestOutsidePocket(NavGrid grid, Vector3 goal) => Nearest(grid, goal, region: -1);

    /// <summary>
    /// The least heuristic over the cells of <paramref name="region"/>, or with -1, over the open cells outside the
    /// last pocket. Square rings outwards from the goal's cell; every cell of ring r has its centre at least (r - 1)
    /// cells from the goal along one axis, so once that is beyond the best found the rest is farther.
    /// </summary>
    float Nearest(NavGrid grid, Vector3 goal, int region)
    {
        // A goal off the grid is looked for from the nearest cell just outside it; the bound above still holds.
        int gx = (int)Math.Clamp(MathF.Floor((goal.X - grid.Origin.X) / grid.CellSize), -1f, grid.Width);
        int gz = (int)Math.Clamp(MathF.Floor((goal.Z - grid.Origin.Z) / grid.CellSize), -1f, grid.Depth);
        int lastRing = Math.Max(Math.Max(gx + 1, grid.Width - gx), Math.Max(gz + 1, grid.Depth - gz));
        float nearest = float.PositiveInfinity;
        for (int ring = 0; ring <= lastRing && (ring - 1) * grid.CellSize <= nearest; ring++)
        {
            for (int z = Math.Max(0, gz - ring); z <= Math.Min(grid.Depth - 1, gz + ring); z++)
            {
                bool edgeRow = z == gz - ring || z == gz + ring;
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int x = gx - ring; x <= gx + ring; x += step)
                {
                    if (x < 0 || x >= grid.Width) continue;
                    int cell = z * grid.Width + x;
                    bool counts = region >= 0 ? regions.Of(cell) == region : grid.IsOpen(cell) && !regions.InPocket(cell);
                    if (counts) nearest = MathF.Min(nearest, Heuristic(grid, x, z, goal));
                }
            }
        }
        return nearest;
    }

    static float Heuristic(NavGrid grid, int cell, Vector3 goal) => Heuristic(grid, grid.X(cell), grid.Z(cell), goal);

    /// <summary>From the centre of cell (<paramref name="x"/>, <paramref name="z"/>), worked out as <see cref="NavGrid.Center"/> does.</summary>
    static float Heuristic(NavGrid grid, int x, int z, Vector3 goal)
    {
        float dx = MathF.Abs(grid.Origin.X + (x + 0.5f) * grid.CellSize - goal.X);
        float dz = MathF.Abs(grid.Origin.Z + (z + 0.5f) * grid.CellSize - goal.Z);
        // Octile distance: never more than the true eight-way path length.
        return MathF.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * MathF.Min(dx, dz);
    }

    void Prepare(int count)
    {
        regions.Prepare(count, PocketLimit);
        if (nodes.Length == count) return;
        nodes = new Node[count];
        search = 0;
        // Room for every cell a search pushes before it asks about reach (up to eight per closed cell), so that the
        // heap does not grow (and leave garbage) in play.
        if (heap.Length < 8 * LongSearch) heap = new (float, int)[Math.Min(count, 8 * LongSearch)];
        cells.EnsureCapacity(count); // a path's cells, grown once to the longest a grid can hold
    }

    void Push(float priority, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, Math.Max(64, heap.Length * 2));
        // Up from the end, moving bigger parents down into the gap.
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (heap[up].Priority <= priority) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (priority, cell);
    }

    int Pop()
    {
        int top = heap[0].Cell;
        var last = heap[--heapCount];
        // Down from the top, moving smaller children up into the gap (the left child first on a tie).
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, smallest = i;
            float least = last.Priority;
            if (l < heapCount && heap[l].Priority < least) { smallest = l; least = heap[l].Priority; }
            if (r < heapCount && heap[r].Priority < least) smallest = r;
            if (smallest == i) break;
            heap[i] = heap[smallest];
            i = smallest;
        }
        heap[i] = last;
        return top;
    }
}
