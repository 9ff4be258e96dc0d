using System.Numerics;

namespace Wobbleton.Engine.Navigation;

/// <summary>
/// The baked walkable grid: square cells over the world's X-Z plane, each with the height of its floor (world Y, metres)
/// or none. Walkable cells may be blocked for a while by obstacles. Cell (x, z) has index z · Width + x.
/// </summary>
sealed class NavGrid
{
    public NavGrid(Vector3 origin, float cellSize, int width, int depth, float stepHeight)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        Height = new float[width * depth];
        Walkable = new bool[width * depth];
        Blocked = new int[width * depth];
    }

    /// <summary>World position of the corner of cell (0, 0) at its lowest X and Z.</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float StepHeight { get; }
    public int Count => Width * Depth;
    public float[] Height { get; }
    public bool[] Walkable { get; }
    /// <summary>How many obstacles cover each cell now (change it through <see cref="Block"/> and <see cref="Unblock"/>).</summary>
    public int[] Blocked { get; }

    /// <summary>Walkable cells that opened since the owner last took them (<see cref="TakeChanges"/>).</summary>
    readonly List<int> opened = new(256); // what a few bodies lying about uncover at once
    bool changed;

    public bool IsOpen(int cell) => Walkable[cell] && Blocked[cell] == 0;

    /// <summary>Goes up whenever a cell opens or closes, so that what was worked out from the open cells can tell it is stale.</summary>
    public int Revision { get; private set; }

    /// <summary>One more obstacle covers the cell.</summary>
    public void Block(int cell)
    {
        if (Blocked[cell]++ == 0 && Walkable[cell])
        {
            changed = true;
            Revision++;
        }
    }

    /// <summary>One obstacle fewer covers the cell.</summary>
    public void Unblock(int cell)
    {
        if (Blocked[cell] <= 0) return;
        if (--Blocked[cell] == 0 && Walkable[cell])
        {
            changed = true;
            Revision++;
            opened.Add(cell);
        }
    }

    /// <summary>Whether any cell opened or closed since the last <see cref="TakeChanges"/>.</summary>
    public bool Changed => changed;

    /// <summary>A cell that opened: the version of the open cells it opened in, and its centre across the floor (world x
    /// and z, worked out as <see cref="Center"/> does).</summary>
    public readonly record struct Opening(int Version, Vector2 Center);

    /// <summary>Appends the cells that opened since the last call to <paramref name="openedCells"/>, each with
    /// <paramref name="version"/>, and starts counting changes afresh.</summary>
    public void TakeChanges(List<Opening> openedCells, int version)
    {
        foreach (int cell in opened)
        {
            var c = Center(cell);
            openedCells.Add(new Opening(version, new Vector2(c.X, c.Z)));
        }
        opened.Clear();
        changed = false;
    }

    /// <summary>Tiles of 2^<see cref="TileShift"/> × 2^<see cref="TileShift"/> cells (2 m at a quarter metre) that summarise the floor heights.</summary>
    const int TileShift = 3;
    int tilesWide;
    /// <summary>Lowest and highest floor of the walkable cells of each tile (empty tiles have low above high); none until <see cref="SummarizeHeights"/>.</summary>
    float[] tileLow = [], tileHigh = [];

    /// <summary>Notes the lowest and highest floor of each tile, once <see cref="Height"/> and <see cref="Walkable"/> are final
    /// (obstacles only ever block cells, so what is open is always walkable).</summary>
    public void SummarizeHeights()
    {
        tilesWide = ((Width - 1) >> TileShift) + 1;
        int tilesDeep = ((Depth - 1) >> TileShift) + 1;
        tileLow = new float[tilesWide * tilesDeep];
        tileHigh = new float[tilesWide * tilesDeep];
        Array.Fill(tileLow, float.PositiveInfinity);
        Array.Fill(tileHigh, float.NegativeInfinity);
        for (int cell = 0; cell < Count; cell++)
        {
            if (!Walkable[cell]) continue;
            int tile = (Z(cell) >> TileShift) * tilesWide + (X(cell) >> TileShift);
            tileLow[tile] = MathF.Min(tileLow[tile], Height[cell]);
            tileHigh[tile] = MathF.Max(tileHigh[tile], Height[cell]);
        }
    }

    /// <summary>
    /// How far (metres, up or down) <paramref name="y"/> is at least from the floor of every walkable cell within
    /// <paramref name="reach"/> cells of cell (<paramref name="x"/>, <paramref name="z"/>) along both axes; infinity when there is
    /// none, 0 when the heights were not summarised.
    /// </summary>
    public float HeightGap(float y, int x, int z, int reach)
    {
        if (tileLow.Length == 0) return 0f;
        int tx0 = Math.Max(0, x - reach) >> TileShift, tx1 = Math.Min(Width - 1, x + reach) >> TileShift;
        int tz0 = Math.Max(0, z - reach) >> TileShift, tz1 = Math.Min(Depth - 1, z + reach) >> TileShift;
        float gap = float.PositiveInfinity;
        for (int tz = tz0; tz <= tz1; tz++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                int tile = tz * tilesWide + tx;
                float low = tileLow[tile], high = tileHigh[tile];
                if (low > high) continue;
                gap = MathF.Min(gap, y < low ? low - y : y > high ? y - high : 0f);
            }
        return gap;
    }

    public bool TryCell(Vector3 world, out int cell)
    {
        int x = (int)MathF.Floor((world.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((world.Z - Origin.Z) / CellSize);
        if (x < 0 || z < 0 || x >= Width || z >= Depth) { cell = -1; return false; }
        cell = z * Width + x;
        return true;
    }

    public int X(int cell) => cell % Width;
    public int Z(int cell) => cell / Width;

    /// <summary>Centre of the cell on its floor, world space.</summary>
    public Vector3 Center(int cell) => new(Origin.X + (X(cell) + 0.5f) * CellSize, Height[cell], Origin.Z + (Z(cell) + 0.5f) * CellSize);

    /// <summary>Whether an agent can step from one open cell to a neighbouring open cell.</summary>
    public bool CanStep(int from, int to) => IsOpen(to) && MathF.Abs(Height[to] - Height[from]) <= StepHeight;

    /// <summary>
    /// Whether an agent can walk straight from one open cell to another: every cell the segment crosses is open and
    /// each step between them is low enough.
    /// </summary>
    public bool HasLineOfSight(int from, int to)
    {
        int x = X(from), z = Z(from), x1 = X(to), z1 = Z(to);
        int dx = Math.Abs(x1 - x), dz = Math.Abs(z1 - z);
        int sx = Math.Sign(x1 - x), sz = Math.Sign(z1 - z);
        // Walks every cell the segment between the two centres passes through (both side cells where it passes a corner).
        int error = dx - dz;
        int moves = dx + dz;
        int current = from;
        while (moves > 0)
        {
            if (error == 0)
            {
                int side1 = z * Width + x + sx, side2 = (z + sz) * Width + x;
                int diagonal = (z + sz) * Width + x + sx;
                if (!CanStep(current, side1) || !CanStep(current, side2) || !CanStep(side1, diagonal) || !CanStep(side2, diagonal)) return false;
                x += sx; z += sz;
                error += 2 * dx - 2 * dz;
                moves -= 2;
                current = diagonal;
                continue;
            }
            if (error > 0) { x += sx; error -= 2 * dz; }
            else { z += sz; error += 2 * dx; }
            moves--;
            int next = z * Width + x;
            if (!CanStep(current, next)) return false;
            current = next;
        }
        return true;
    }
}
