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

    /// <summary>Appends the cells that opened since the last call to <paramref name="openedCells"/>, each with
    /// <paramref name="version"/>, and starts counting changes afresh.</summary>
    public void TakeChanges(List<(int Version, int Cell)> openedCells, int version)
    {
        foreach (int cell in opened) openedCells.Add((version, cell));
        opened.Clear();
        changed = false;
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
