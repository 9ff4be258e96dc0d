using System.Numerics;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavGrid"/> from the static, solid colliders of the physics world: a ray down through each cell
/// finds the topmost floor, which is walkable when it is flat enough and has the agent's height free above it; then
/// every cell closer than the agent's radius to a wall, a drop or the edge of the grid is taken away.
/// </summary>
static class NavGridBaker
{
    public static NavGrid? Bake(PhysicsSystem physics, NavMeshBakeSettings s)
    {
        if (!TryBounds(physics, s.LayerMask, s.Area, out var min, out var max))
        {
            Log.Warning("NavMesh: no static colliders to bake from; there is no walkable grid.");
            return null;
        }
        float cell = s.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        while ((long)width * depth > s.MaxCells)
        {
            cell *= 1.25f;
            width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
            depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        }
        if (cell != s.CellSize) Log.Warning($"NavMesh: {s.CellSize} m cells would exceed {s.MaxCells} cells; baked with {cell:F2} m cells.");

        var grid = new NavGrid(new Vector3(min.X, 0f, min.Z), cell, width, depth, s.StepHeight);
        float top = max.Y + 1f;
        float reach = top - min.Y + 1f;
        float minUp = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        float half = cell * 0.5f;
        var touching = new List<Collider>();
        for (int i = 0; i < grid.Count; i++)
        {
            var c = grid.Center(i);
            grid.Height[i] = float.NaN;
            if (!physics.Raycast(new Vector3(c.X, top, c.Z), -Vector3.UnitY, out var hit, reach, s.LayerMask, false, staticSolidOnly: true)) continue;
            grid.Height[i] = hit.Point.Y;
            float up = hit.Normal.Y;
            if (up < minUp - 1e-4f) continue;
            // Clearance starts above the highest point the (possibly sloping) floor reaches within the cell.
            float rise = up > 1e-3f ? half * MathF.Sqrt(MathF.Max(0f, 1f - up * up)) / up * 1.5f : half;
            float bottom = hit.Point.Y + 0.05f + rise;
            float height = s.AgentHeight - 0.05f - rise;
            if (height > 0.01f)
            {
                touching.Clear();
                var center = new Vector3(c.X, bottom + height * 0.5f, c.Z);
                physics.OverlapBox(center, new Vector3(half * 0.9f, height * 0.5f, half * 0.9f), Quaternion.Identity, s.LayerMask, touching, staticSolidOnly: true);
                if (touching.Count > 0) continue;
            }
            grid.Walkable[i] = true;
        }
        Erode(grid, s.AgentRadius);
        grid.SummarizeHeights();
        return grid;
    }

    static bool TryBounds(PhysicsSystem physics, int layerMask, Bounds? area, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var collider in physics.StaticColliders)
        {
            if (collider.IsTrigger || (layerMask & (1 << (collider.GameObject.Layer & 31))) == 0) continue;
            var b = collider.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (any && area is { } a)
        {
            min = new Vector3(MathF.Max(min.X, a.Min.X), min.Y, MathF.Max(min.Z, a.Min.Z));
            max = new Vector3(MathF.Min(max.X, a.Max.X), max.Y, MathF.Min(max.Z, a.Max.Z));
            any = min.X < max.X && min.Z < max.Z;
        }
        return any;
    }

    /// <summary>Takes away the cells whose centre lies closer than <paramref name="radius"/> to anything an agent cannot stand in.</summary>
    static void Erode(NavGrid grid, float radius)
    {
        int w = grid.Width, d = grid.Depth;
        float cell = grid.CellSize;
        var remove = new bool[grid.Count];
        // Walls, drops and steps too high: the cells on both sides of such an edge are where the boundary lies.
        var boundary = new bool[grid.Count];
        for (int i = 0; i < grid.Count; i++)
        {
            if (!grid.Walkable[i]) { boundary[i] = true; continue; }
            int x = grid.X(i), z = grid.Z(i);
            if (x > 0 && !Steppable(grid, i, i - 1)) boundary[i] = true;
            if (x < w - 1 && !Steppable(grid, i, i + 1)) boundary[i] = true;
            if (z > 0 && !Steppable(grid, i, i - w)) boundary[i] = true;
            if (z < d - 1 && !Steppable(grid, i, i + w)) boundary[i] = true;
        }
        int reach = (int)MathF.Ceiling(radius / cell) + 1;
        for (int s = 0; s < grid.Count; s++)
        {
            if (!boundary[s]) continue;
            if (grid.Walkable[s]) remove[s] = radius > 0f;
            int sx = grid.X(s), sz = grid.Z(s);
            for (int z = Math.Max(0, sz - reach); z <= Math.Min(d - 1, sz + reach); z++)
                for (int x = Math.Max(0, sx - reach); x <= Math.Min(w - 1, sx + reach); x++)
                {
                    int i = z * w + x;
                    if (!grid.Walkable[i] || remove[i]) continue;
                    float distance = MathF.Sqrt((x - sx) * (x - sx) + (z - sz) * (z - sz)) * cell - cell * 0.5f;
                    if (distance < radius) remove[i] = true;
                }
        }
        for (int i = 0; i < grid.Count; i++)
        {
            if (!grid.Walkable[i]) continue;
            int x = grid.X(i), z = grid.Z(i);
            float toEdge = MathF.Min(MathF.Min(x + 0.5f, w - x - 0.5f), MathF.Min(z + 0.5f, d - z - 0.5f)) * cell;
            if (remove[i] || toEdge < radius) grid.Walkable[i] = false;
        }
    }

    static bool Steppable(NavGrid grid, int a, int b) => grid.Walkable[b] && MathF.Abs(grid.Height[a] - grid.Height[b]) <= grid.StepHeight;
}
