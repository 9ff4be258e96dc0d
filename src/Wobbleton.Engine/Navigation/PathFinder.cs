using System.Numerics;

namespace Wobbleton.Engine.Navigation;

/// <summary>
/// A* over the open cells of a <see cref="NavGrid"/> (eight neighbours, no cutting past blocked corners), then the cell path
/// pulled tight into straight legs between corners. Reuses its buffers between searches.
/// </summary>
sealed class PathFinder
{
    static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    float[] cost = [];
    int[] parent = [];
    int[] seen = [];
    int[] closed = [];
    int search;
    readonly List<(float Priority, int Cell)> heap = new();
    readonly List<int> cells = new();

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
        for (int c = end; c != from; c = parent[c]) cells.Add(c);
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
        heap.Clear();
        cost[from] = 0f;
        parent[from] = from;
        seen[from] = search;
        Push(Heuristic(grid, from, goalPoint), from);
        int best = from;
        float bestDistance = Heuristic(grid, from, goalPoint);
        float diagonal = grid.CellSize * MathF.Sqrt(2f);
        while (heap.Count > 0)
        {
            int current = Pop();
            if (closed[current] == search) continue;
            closed[current] = search;
            if (current == to) return to;
            float h = Heuristic(grid, current, goalPoint);
            if (h < bestDistance) { bestDistance = h; best = current; }
            int cx = grid.X(current), cz = grid.Z(current);
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + StepX[k], nz = cz + StepZ[k];
                if (nx < 0 || nz < 0 || nx >= grid.Width || nz >= grid.Depth) continue;
                int next = nz * grid.Width + nx;
                if (closed[next] == search || !grid.CanStep(current, next)) continue;
                if (k >= 4 && (!grid.CanStep(current, cz * grid.Width + nx) || !grid.CanStep(current, nz * grid.Width + cx))) continue;
                float g = cost[current] + (k >= 4 ? diagonal : grid.CellSize) + MathF.Abs(grid.Height[next] - grid.Height[current]);
                if (seen[next] == search && g >= cost[next]) continue;
                seen[next] = search;
                cost[next] = g;
                parent[next] = current;
                Push(g + Heuristic(grid, next, goalPoint), next);
            }
        }
        return best;
    }

    static float Heuristic(NavGrid grid, int cell, Vector3 goal)
    {
        var c = grid.Center(cell);
        float dx = MathF.Abs(c.X - goal.X), dz = MathF.Abs(c.Z - goal.Z);
        // Octile distance: never more than the true eight-way path length.
        return MathF.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * MathF.Min(dx, dz);
    }

    void Prepare(int count)
    {
        if (cost.Length == count) return;
        cost = new float[count];
        parent = new int[count];
        seen = new int[count];
        closed = new int[count];
        search = 0;
        // Grown once to what a search of the whole grid needs, not a little at a time during play.
        heap.EnsureCapacity(count);
        cells.EnsureCapacity(count);
    }

    void Push(float priority, int cell)
    {
        heap.Add((priority, cell));
        int i = heap.Count - 1;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (heap[up].Priority <= heap[i].Priority) break;
            (heap[up], heap[i]) = (heap[i], heap[up]);
            i = up;
        }
    }

    int Pop()
    {
        int top = heap[0].Cell;
        int last = heap.Count - 1;
        heap[0] = heap[last];
        heap.RemoveAt(last);
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, smallest = i;
            if (l < heap.Count && heap[l].Priority < heap[smallest].Priority) smallest = l;
            if (r < heap.Count && heap[r].Priority < heap[smallest].Priority) smallest = r;
            if (smallest == i) break;
            (heap[smallest], heap[i]) = (heap[i], heap[smallest]);
            i = smallest;
        }
        return top;
    }
}
