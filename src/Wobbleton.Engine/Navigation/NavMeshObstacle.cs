using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Navigation;

/// <summary>The shape of a <see cref="NavMeshObstacle"/>.</summary>
public enum NavMeshObstacleShape
{
    /// <summary>A box of <see cref="NavMeshObstacle.Size"/> around <see cref="NavMeshObstacle.Center"/>, turning with the object.</summary>
    Box,
    /// <summary>An upright cylinder of <see cref="NavMeshObstacle.Radius"/> and <see cref="NavMeshObstacle.Height"/> along the object's up axis.</summary>
    Capsule,
}

/// <summary>
/// Blocks the walkable cells it covers (widened by the agents' radius) while it is enabled, so that agents plan around it.
/// A moving obstacle works its cells out again once it has moved <see cref="CarvingMoveThreshold"/> metres (or turned 5°),
/// and changes the grid only when they came out different, so that a body carried across the floor disturbs the agents'
/// plans once per cell it enters, not once per frame.
/// Sizes are in local units and scale with the object.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    // Room for a body lying down and the agents' margin around it in cells of a quarter metre, so that carrying one about
    // does not grow them a little at a time.
    readonly List<int> cells = new(CellsRoom);
    /// <summary>The cells it would cover where it stands now, worked out before the grid is touched.</summary>
    readonly List<int> covered = new(CellsRoom);
    const int CellsRoom = 256;
    Vector3 stampedPosition;
    Quaternion stampedRotation;
    Vector3 stampedScale;
    bool stamped;
    NavGrid? stampedGrid;

    public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Box;
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>Whether it takes its cells out of the walkable grid. On by default; off, agents ignore it.</summary>
    public bool Carve { get; set; } = true;

    /// <summary>Metres it moves before its cells are worked out again.</summary>
    public float CarvingMoveThreshold { get; set; } = 0.1f;

    /// <summary>How many cells it blocks now.</summary>
    public int BlockedCellCount => cells.Count;

    protected override void OnEnable() => World.GetSystem<NavMeshSystem>().AddObstacle(this);

    protected override void OnDisable() => World.FindSystem<NavMeshSystem>()?.RemoveObstacle(this);

    /// <summary>Re-marks its cells when it moved, changed or was switched; returns whether any cell changed.</summary>
    internal bool Restamp(NavGrid grid, NavMeshBakeSettings settings)
    {
        if (!Carve) return Unstamp();
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        if (stamped && Vector3.Distance(position, stampedPosition) < CarvingMoveThreshold
            && MathUtil.Angle(rotation, stampedRotation) < 5f && scale == stampedScale) return false;
        FindCovered(grid, settings, rotation, scale);
        bool same = stamped && stampedGrid == grid && SameCells();
        stampedPosition = position;
        stampedRotation = rotation;
        stampedScale = scale;
        if (same) return false;
        Unstamp();
        stamped = true;
        foreach (int i in covered)
        {
            grid.Block(i);
            cells.Add(i);
        }
        stampedGrid = grid;
        return true;
    }

    /// <summary>Fills <see cref="covered"/> with the walkable cells the shape covers at the given pose.</summary>
    void FindCovered(NavGrid grid, NavMeshBakeSettings settings, Quaternion rotation, Vector3 scale)
    {
        covered.Clear();
        var extents = Shape == NavMeshObstacleShape.Box
            ? Vector3.Abs(Size * scale) * 0.5f
            : new Vector3(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), MathF.Max(Height * MathF.Abs(scale.Y) * 0.5f, Radius), Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var center = Transform.TransformPoint(Center);
        float margin = settings.AgentRadius;
        // World box around the shape, widened by the agents' radius, picks the candidate cells.
        var reach = Physics.PoseMath.RotatedExtents(extents, rotation) + new Vector3(margin);
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - reach.X - grid.Origin.X) / grid.CellSize));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((center.X + reach.X - grid.Origin.X) / grid.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - reach.Z - grid.Origin.Z) / grid.CellSize));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((center.Z - grid.Origin.Z + reach.Z) / grid.CellSize));
        var inverse = Quaternion.Inverse(rotation);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * grid.Width + x;
                if (grid.Walkable[i] && Covers(grid.Center(i, x, z), center, inverse, extents, margin, settings.AgentHeight)) covered.Add(i);
            }
    }

    bool SameCells()
    {
        if (covered.Count != cells.Count) return false;
        for (int i = 0; i < covered.Count; i++)
            if (covered[i] != cells[i]) return false;
        return true;
    }

    /// <summary>Whether an agent standing on <paramref name="floor"/> would touch the shape widened by <paramref name="margin"/>.</summary>
    bool Covers(Vector3 floor, Vector3 center, Quaternion inverse, Vector3 extents, float margin, float agentHeight)
    {
        // Three points up the agent's body: feet, middle and head.
        for (int k = 0; k < 3; k++)
        {
            var p = floor + new Vector3(0f, 0.1f + (agentHeight - 0.2f) * k * 0.5f, 0f);
            var local = Vector3.Transform(p - center, inverse);
            if (Shape == NavMeshObstacleShape.Box)
            {
                var outside = Vector3.Max(Vector3.Abs(local) - extents, Vector3.Zero);
                if (outside.LengthSquared() <= margin * margin) return true;
            }
            else
            {
                float radial = MathF.Sqrt(local.X * local.X + local.Z * local.Z) - extents.X;
                float vertical = MathF.Abs(local.Y) - extents.Y;
                var outside = new Vector2(MathF.Max(radial, 0f), MathF.Max(vertical, 0f));
                if (outside.LengthSquared() <= margin * margin) return true;
            }
        }
        return false;
    }


    /// <summary>Frees its cells; returns whether it had any.</summary>
    internal bool Unstamp()
    {
        bool had = stamped;
        if (stampedGrid != null)
            foreach (int i in cells) stampedGrid.Unblock(i);
        cells.Clear();
        stamped = false;
        stampedGrid = null;
        return had;
    }
}
