namespace Wobbleton.Engine.Navigation;

/// <summary>
/// The open cells of a <see cref="NavGrid"/> split into regions that an agent can walk between, labelled again only
/// once the open cells have changed. A goal in another region than the start is out of reach.
/// <para>A diagonal move needs both cells beside it within a step of where it starts, so where every move can also be
/// made back, the cells beside any diagonal join its ends by straight steps: the regions are those of the straight
/// steps alone. A grid with a diagonal that goes one way only (its ends at different heights from the cells beside
/// it) has no such regions, and <see cref="Update"/> says so.</para>
/// </summary>
sealed class NavRegions
{
    /// <summary>Region of each open cell (the lowest cell index in it); -1 for a closed cell.</summary>
    int[] region = [];
    NavGrid? labelled;
    int labelledRevision;
    NavGrid? checkedForOneWay;
    bool oneWay;
    /// <summary>Cells of the last pocket flooded (<see cref="IsPocket"/>), marked with that flood's number.</summary>
    int[] pocket = [];
    int pocketFlood;
    int[] floodQueue = [];

    /// <summary>How many times the whole grid has been labelled.</summary>
    public int Labellings { get; private set; }

    /// <summary>The region of a cell (-1 when it is closed), as of the last <see cref="Update"/>.</summary>
    public int Of(int cell) => region[cell];

    /// <summary>Makes room for a grid of <paramref name="count"/> cells and for flooding pockets of <paramref name="pocketRoom"/> (with the
    /// search's buffers, before play needs them).</summary>
    public void Prepare(int count, int pocketRoom = 0)
    {
        if (floodQueue.Length < pocketRoom) floodQueue = new int[pocketRoom];
        if (region.Length == count) return;
        region = new int[count];
        pocket = new int[count];
        pocketFlood = 0;
        labelled = null;
    }

    /// <summary>Whether open cells in different regions are out of reach of each other: every move between open
    /// cells can be made both ways. Worked out once per grid.</summary>
    public bool TellReach(NavGrid grid)
    {
        if (checkedForOneWay != grid)
        {
            checkedForOneWay = grid;
            oneWay = HasOneWayMoves(grid);
        }
        return !oneWay;
    }

    /// <summary>
    /// Whether at most <paramref name="limit"/> cells can be reached from the open cell <paramref name="cell"/>; they
    /// are then its whole region, which <see cref="InPocket"/> tells, found without labelling the grid. Only
    /// where <see cref="TellReach"/> holds.
    /// </summary>
    public bool IsPocket(NavGrid grid, int cell, int limit)
    {
        Prepare(grid.Count, limit);
        pocketFlood++;
        int width = grid.Width, count = 0;
        pocket[cell] = pocketFlood;
        floodQueue[count++] = cell;
        for (int next = 0; next < count; next++)
        {
            int at = floodQueue[next];
            int x = at % width;
            // The straight steps join a region as they do in the labelling.
            for (int k = 0; k < 4; k++)
            {
                int to = k switch { 0 => x > 0 ? at - 1 : -1, 1 => x < width - 1 ? at + 1 : -1, 2 => at - width, _ => at + width };
                if (to < 0 || to >= grid.Count || pocket[to] == pocketFlood || !grid.CanStep(at, to)) continue;
                if (count == limit) return false;
                pocket[to] = pocketFlood;
                floodQueue[count++] = to;
            }
        }
        return true;
    }

    /// <summary>Whether a cell belongs to the pocket that <see cref="IsPocket"/> last found.</summary>
    public bool InPocket(int cell) => pocket[cell] == pocketFlood;

    /// <summary>Labels the grid's regions unless they are up to date. Returns whether the regions tell reach, that is
    /// whether every move between open cells can be made both ways.</summary>
    public bool Update(NavGrid grid)
    {
        if (!TellReach(grid)) return false;
        if (labelled != grid || labelledRevision != grid.Revision)
        {
            Label(grid);
            Labellings++;
            labelled = grid;
            labelledRevision = grid.Revision;
        }
        return true;
    }

    /// <summary>Joins every open cell to its open neighbours behind and below it within a step (one pass in cell order,
    /// each region's cells pointing towards its lowest one), then points every cell straight at that one.</summary>
    void Label(NavGrid grid)
    {
        Prepare(grid.Count);
        int width = grid.Width;
        for (int cell = 0; cell < grid.Count; cell++)
        {
            if (!grid.IsOpen(cell)) { region[cell] = -1; continue; }
            region[cell] = cell;
            if (cell % width > 0 && grid.CanStep(cell, cell - 1)) Join(cell, cell - 1);
            if (cell >= width && grid.CanStep(cell, cell - width)) Join(cell, cell - width);
        }
        // Every cell points at a lower one that already points at its region's first cell.
        for (int cell = 0; cell < grid.Count; cell++)
            if (region[cell] >= 0) region[cell] = region[region[cell]];
    }

    void Join(int a, int b)
    {
        int ra = Root(a), rb = Root(b);
        if (ra < rb) region[rb] = ra;
        else if (rb < ra) region[ra] = rb;
    }

    int Root(int cell)
    {
        while (region[cell] != cell)
        {
            region[cell] = region[region[cell]];
            cell = region[cell];
        }
        return cell;
    }

    /// <summary>Whether some diagonal between walkable cells could be walked one way but not back. Obstacles only ever
    /// take moves away, so a grid without one as baked never has one.</summary>
    static bool HasOneWayMoves(NavGrid grid)
    {
        for (int cell = 0; cell < grid.Count; cell++)
        {
            int x = grid.X(cell), z = grid.Z(cell);
            if (!grid.Walkable[cell] || z + 1 >= grid.Depth) continue;
            for (int dx = -1; dx <= 1; dx += 2)
            {
                if (x + dx < 0 || x + dx >= grid.Width) continue;
                int end = cell + grid.Width + dx, side1 = cell + dx, side2 = cell + grid.Width;
                if (!grid.Walkable[end] || !grid.Walkable[side1] || !grid.Walkable[side2]) continue;
                if (!Within(grid, cell, end)) continue;
                bool there = Within(grid, cell, side1) && Within(grid, cell, side2);
                bool back = Within(grid, end, side1) && Within(grid, end, side2);
                if (there != back) return true;
            }
        }
        return false;
    }

    static bool Within(NavGrid grid, int a, int b) => MathF.Abs(grid.Height[a] - grid.Height[b]) <= grid.StepHeight;
}
