using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Navigation;

/// <summary>How <see cref="NavMesh.Bake"/> turns a scene's static colliders into a walkable grid. Lengths in metres, angles in degrees.</summary>
public sealed class NavMeshBakeSettings
{
    /// <summary>Edge of one square grid cell. Smaller cells follow walls closer and cost more memory and search time.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Agents keep this far from walls, drops and obstacles.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Steepest floor an agent walks on.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Largest height difference between neighbouring cells that an agent steps over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Layers whose static colliders make up the floor and the walls.</summary>
    public int LayerMask { get; set; } = Layers.AllMask;

    /// <summary>Bake only the floor within this world box's X and Z extent (its height is not used); null bakes everything the
    /// static colliders cover. Keeps the grid of a huge floor to the part that is played on.</summary>
    public Physics.Bounds? Area { get; set; }

    /// <summary>Upper bound on the number of cells; larger scenes get coarser cells (with a log line).</summary>
    public int MaxCells { get; set; } = 1_000_000;

    internal NavMeshBakeSettings Sanitized()
    {
        static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        return new NavMeshBakeSettings
        {
            CellSize = Clamp(CellSize, 0.05f, 10f, 0.25f),
            AgentRadius = Clamp(AgentRadius, 0f, 10f, 0.3f),
            AgentHeight = Clamp(AgentHeight, 0.1f, 20f, 1.8f),
            MaxSlope = Clamp(MaxSlope, 0f, 89f, 45f),
            StepHeight = Clamp(StepHeight, 0f, 10f, 0.4f),
            LayerMask = LayerMask,
            Area = Area is { } a && MathUtil.IsFinite(a.Center) && MathUtil.IsFinite(a.Size) ? a : null,
            MaxCells = Math.Clamp(MaxCells, 16, 16_000_000),
        };
    }
}
