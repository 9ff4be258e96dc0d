/*
 * Checks navigation searches by running each one twice in different ways and demanding exactly
 * equal results. One test compares the engine's path finder with the nested plain A* on seeded
 * random grids; the other compares searches and sight checks that carry a memo with ones given an
 * empty memo, while cells close and open. Equal-cost ties decide which cells a path runs through,
 * so the plain search's neighbour order, its comparisons and its heap's tie rules are all part of
 * the expected result. The fixed seeds make a failing case repeatable.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Navigation;

/// <summary>The path search's tuned inner loop against a plain A* written the straightforward way: same moves in the
/// same order, same costs, same heap, so the same cells and corners to the last bit.</summary>
public class PathSearchTests
{
    [Fact]
    public void TheSearchGivesThePathsOfAPlainSearchOnRandomGrids()
    {
        // One generator feeds grids, starts and goals in turn, so adding or removing a draw
        // anywhere changes all later cases and the counts asserted at the end.
        var random = new Random(23);
        // The plain search runs until its heap is empty when the goal can't be reached, so the
        // finder may not stop early either, or the nearest cell could differ. Both searchers are
        // reused for all grids, which also exposes state left over from an earlier search.
        var finder = new PathFinder { GivesUpEarly = false };
        var plain = new PlainSearch();
        List<Vector3> found = new(), expected = new();
        int incomplete = 0, bent = 0;
        for (int n = 0; n < 400; n++)
        {
            var grid = RandomGrid(random, 4 + random.Next(28), 4 + random.Next(28), open: n % 2 == 0 ? 0.75f : 0.95f);
            var start = RandomOpenPoint(random, grid);
            if (start == null) continue;
            // The goal is any point over the grid, open or not, which is where the incomplete
            // searches come from.
            var goal = new Vector3(grid.Origin.X + random.NextSingle() * grid.Width * grid.CellSize, 0f, grid.Origin.Z + random.NextSingle() * grid.Depth * grid.CellSize);
            Assert.True(finder.FindPath(grid, start.Value, goal, found, out bool complete));
            bool plainComplete = plain.FindPath(grid, start.Value, goal, expected);
            Assert.Equal(plainComplete, complete);
            Assert.Equal(expected, found);
            if (!complete) incomplete++;
            // A path holds at least its start and its end, so a third point means a corner.
            if (found.Count > 2) bent++;
        }
        // Both kinds of search and paths that turn corners were among them.
        Assert.True(incomplete > 40 && bent > 40, $"{incomplete} incomplete, {bent} with corners");
    }

    [Fact]
    public void ARepeatedSearchOrSightCheckOnUnchangedCellsAgreesWithAFreshOne()
    {
        using var world = new GameWorld();
        // The ground's top lies at y = 0, the height of the places below. The wall covers z from
        // -3 to 3 with places on both sides, so crossing means going round an end.
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f));
        Block("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 6f));
        // The colliders have to stand before the bake, and the grid is read only after it.
        NavMesh.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f });
        var system = world.GetSystem<NavMeshSystem>();
        var grid = system.Grid!;
        var random = new Random(5);
        // Few places, so that the same search and the same pair of cells come round again, between cells closing and opening.
        Vector3[] places = [new(-3f, 0f, 0.1f), new(3.1f, 0f, 0f), new(-2f, 0f, -2.6f), new(2.4f, 0f, 2.9f), new(-0.9f, 0f, 4f)];
        // These two memos live through all rounds, while the comparison calls get a default one
        // each time and so have nothing to reuse.
        var memo = default(NavMeshSystem.PlanMemo);
        var sight = default(NavMeshSystem.SightMemo);
        List<Vector3> remembered = new(), fresh = new(), patches = new();
        int repeats = 0;
        for (int n = 0; n < 600; n++)
        {
            if (random.Next(4) == 0)
            {
                // Patches of 5 x 5 cells come to lie near the places and go again, as bodies lying about do.
                if (patches.Count > 2 || (patches.Count > 0 && random.Next(2) == 0))
                {
                    // The cells are worked out again from the stored position, so Patch has to
                    // give the same cells for the same point as it did when they were blocked.
                    foreach (int cell in Patch(grid, patches[0])) grid.Unblock(cell);
                    patches.RemoveAt(0);
                }
                else
                {
                    var at = places[random.Next(places.Length)] + new Vector3(random.NextSingle() * 3f - 1.5f, 0f, random.NextSingle() * 3f - 1.5f);
                    patches.Add(at);
                    foreach (int cell in Patch(grid, at)) grid.Block(cell);
                }
            }
            var start = places[random.Next(places.Length)] + new Vector3(0f, 0f, random.Next(2) * 0.05f);
            var goal = places[random.Next(places.Length)];
            int revision = grid.Revision;
            // Taken before the search, because the call receives the memo by reference and may
            // overwrite it.
            bool again = memo.Grid == grid && memo.Revision == revision && memo.Goal == goal;
            var unused = default(NavMeshSystem.PlanMemo);
            bool expected = system.FindPath(start, goal, fresh, ref unused);
            Assert.Equal(expected, system.FindPath(start, goal, remembered, ref memo));
            Assert.Equal(fresh, remembered);
            var freshSight = default(NavMeshSystem.SightMemo);
            Assert.Equal(system.HasLineOfSight(start, goal, ref freshSight), system.HasLineOfSight(start, goal, ref sight));
            if (again) repeats++;
        }
        Assert.True(repeats > 50, $"only {repeats} repeated searches");
    }

    static IEnumerable<int> Patch(NavGrid grid, Vector3 at)
    {
        grid.TryCell(at, out int center);
        for (int dz = -2; dz <= 2; dz++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int x = grid.X(center) + dx, z = grid.Z(center) + dz;
                // Without the check on x, a cell past the row's end would become one in the next
                // row: in a grid 10 wide, x = 10, z = 2 gives index 30, which is x = 0, z = 3.
                if (x >= 0 && z >= 0 && x < grid.Width && z < grid.Depth) yield return z * grid.Width + x;
            }
    }

    static void Block(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Cells of a quarter metre off the origin, most walkable at a few floor heights (some too high to step
    /// to), some blocked by obstacles.</summary>
    static NavGrid RandomGrid(Random random, int width, int depth, float open)
    {
        var grid = new NavGrid(new Vector3(-1.3f, 0f, 2.1f), 0.25f, width, depth, stepHeight: 0.4f);
        float[] floors = [0f, 0.15f, 0.3f, 0.7f];
        for (int i = 0; i < grid.Count; i++)
        {
            grid.Walkable[i] = random.NextSingle() < open;
            // About three in ten walkable cells draw a floor and the rest stay at 0. Unwalkable
            // cells get NaN, so a search that stepped onto one would spoil its cost.
            grid.Height[i] = grid.Walkable[i] ? floors[random.Next(floors.Length)] * (random.NextSingle() < 0.7f ? 0f : 1f) : float.NaN;
        }
        for (int i = 0; i < grid.Count; i++)
            if (random.NextSingle() < 0.08f) grid.Block(i);
        return grid;
    }

    /// <summary>
    /// Gives a point up to 0.1 from an open cell's centre on each axis, inside the half width of
    /// 0.125, or null after 20 misses.
    /// </summary>
    static Vector3? RandomOpenPoint(Random random, NavGrid grid)
    {
        for (int tries = 0; tries < 20; tries++)
        {
            int cell = random.Next(grid.Count);
            if (!grid.IsOpen(cell)) continue;
            var c = grid.Center(cell);
            return c + new Vector3((random.NextSingle() - 0.5f) * 0.2f, 0f, (random.NextSingle() - 0.5f) * 0.2f);
        }
        return null;
    }

    /// <summary>A* over the eight neighbours with a binary heap, then the cells pulled tight into corners.</summary>
    sealed class PlainSearch
    {
        /// <summary>
        /// The straight steps come first because the diagonals depend on their outcome. The order
        /// also settles ties, since the first parent to offer a cost keeps the cell.
        /// </summary>
        static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
        static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];
        /// <summary>
        /// Bit k stands for straight step k. The diagonal (1, -1) has mask 0b1001, bits 0 and 3,
        /// which are the steps (1, 0) and (0, -1).
        /// </summary>
        static readonly int[] DiagonalSides = [0b0101, 0b1001, 0b0110, 0b1010];
        readonly PriorityQueueLike heap = new();

        public bool FindPath(NavGrid grid, Vector3 start, Vector3 goal, List<Vector3> corners)
        {
            corners.Clear();
            // The start must lie in or at the edge of an open cell, since its index is used
            // unchecked. A goal without one becomes -1, which no cell matches, so the search ends
            // at the nearest cell.
            TryOpen(grid, start, out int from);
            if (!TryOpen(grid, goal, out int to)) to = -1;
            var cost = new float[grid.Count];
            var parent = new int[grid.Count];
            // Costs start at 0, so a separate flag tells an unreached cell from a cheap one.
            var seen = new bool[grid.Count];
            var closed = new bool[grid.Count];
            heap.Clear();
            cost[from] = 0f;
            parent[from] = from;
            seen[from] = true;
            heap.Push(Heuristic(grid, grid.X(from), grid.Z(from), goal), from);
            int best = from, end = -1;
            float bestDistance = Heuristic(grid, grid.X(from), grid.Z(from), goal);
            float diagonal = grid.CellSize * MathF.Sqrt(2f);
            while (heap.Count > 0)
            {
                int current = heap.Pop();
                // A cell is pushed again when a cheaper way to it turns up; the older entry stays
                // in the heap and is dropped here.
                if (closed[current]) continue;
                closed[current] = true;
                if (current == to) { end = to; break; }
                int cx = grid.X(current), cz = grid.Z(current);
                float h = Heuristic(grid, cx, cz, goal);
                // Remembers the expanded cell closest to the goal by the heuristic, the first one
                // on a tie, as the end of an incomplete path.
                if (h < bestDistance) { bestDistance = h; best = current; }
                int straight = 0;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + StepX[k], nz = cz + StepZ[k];
                    if (nx < 0 || nz < 0 || nx >= grid.Width || nz >= grid.Depth) continue;
                    int next = nz * grid.Width + nx;
                    // A diagonal needs both neighbouring straight steps to be possible as well as
                    // its own, so paths don't cut past a blocked corner.
                    if (k >= 4 ? (straight & DiagonalSides[k - 4]) != DiagonalSides[k - 4] || !grid.CanStep(current, next) : !grid.CanStep(current, next)) continue;
                    // Set before the closed check, because an already expanded neighbour still
                    // leaves the way free for the diagonals beside it.
                    if (k < 4) straight |= 1 << k;
                    if (closed[next]) continue;
                    // A diagonal in cells of 0.25 that climbs 0.15 costs about 0.354 + 0.15 =
                    // 0.504; going down costs the same.
                    float g = cost[current] + (k >= 4 ? diagonal : grid.CellSize) + MathF.Abs(grid.Height[next] - grid.Height[current]);
                    if (seen[next] && g >= cost[next]) continue;
                    seen[next] = true;
                    cost[next] = g;
                    parent[next] = current;
                    heap.Push(g + Heuristic(grid, nx, nz, goal), next);
                }
            }
            if (end < 0) end = best;
            var cells = new List<int>();
            for (int c = end; c != from; c = parent[c]) cells.Add(c);
            cells.Add(from);
            cells.Reverse();
            corners.Add(start);
            int anchor = 0;
            // Neighbouring cells need no check, so it starts two ahead. If cell 0 sees cell 2 but
            // not cell 3, cell 2 becomes a corner and the next check is from 2 to 4.
            for (int i = 2; i < cells.Count; i++)
            {
                if (grid.HasLineOfSight(cells[anchor], cells[i])) continue;
                anchor = i - 1;
                corners.Add(grid.Center(cells[anchor]));
            }
            corners.Add(end == to ? goal : grid.Center(end));
            return end == to;
        }

        static bool TryOpen(NavGrid grid, Vector3 point, out int cell)
        {
            if (grid.TryCell(point, out cell) && grid.IsOpen(cell)) return true;
            // A point on a cell border may fall into a closed cell by rounding, so the four
            // diagonal nudges of a millimetre try the cells around it.
            for (int k = 0; k < 4; k++)
            {
                var nudged = point + new Vector3(k % 2 == 0 ? -1e-3f : 1e-3f, 0f, k < 2 ? -1e-3f : 1e-3f);
                if (grid.TryCell(nudged, out cell) && grid.IsOpen(cell)) return true;
            }
            cell = -1;
            return false;
        }

        /// <summary>
        /// Distance using straight and diagonal moves only, from the cell's centre to the exact
        /// goal point: 1 by 0.5 gives 1 + 0.414 * 0.5 = 1.207. Height is left out.
        /// </summary>
        static float Heuristic(NavGrid grid, int x, int z, Vector3 goal)
        {
            float dx = MathF.Abs(grid.Origin.X + (x + 0.5f) * grid.CellSize - goal.X);
            float dz = MathF.Abs(grid.Origin.Z + (z + 0.5f) * grid.CellSize - goal.Z);
            return MathF.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * MathF.Min(dx, dz);
        }
    }

    /// <summary>A binary min-heap that moves the last entry down from the top on a pop, the left child first on a tie.</summary>
    sealed class PriorityQueueLike
    {
        readonly List<(float Priority, int Cell)> items = new();
        public int Count => items.Count;
        public void Clear() => items.Clear();

        public void Push(float priority, int cell)
        {
            // Only makes room; larger parents then move down into the gap, and the entry is
            // written once at its final place.
            items.Add((priority, cell));
            int i = items.Count - 1;
            while (i > 0)
            {
                int up = (i - 1) / 2;
                // An equal parent stays above, so a newcomer doesn't overtake it.
                if (items[up].Priority <= priority) break;
                items[i] = items[up];
                i = up;
            }
            items[i] = (priority, cell);
        }

        public int Pop()
        {
            int top = items[0].Cell;
            var last = items[^1];
            items.RemoveAt(items.Count - 1);
            int i = 0;
            while (items.Count > 0)
            {
                int l = 2 * i + 1, r = l + 1, smallest = i;
                float least = last.Priority;
                if (l < items.Count && items[l].Priority < least) { smallest = l; least = items[l].Priority; }
                // Strictly less, so the left child wins a tie. Popping from priorities 1, 2, 2, 5
                // lifts the left 2 to the top and puts the 5 in its place, leaving 2, 5, 2.
                if (r < items.Count && items[r].Priority < least) smallest = r;
                if (smallest == i) break;
                items[i] = items[smallest];
                i = smallest;
            }
            // Popping the only entry leaves an empty list with no slot to write to.
            if (items.Count > 0) items[i] = last;
            return top;
        }
    }
}
