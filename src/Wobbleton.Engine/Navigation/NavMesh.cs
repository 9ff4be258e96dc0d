using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Navigation;

/// <summary>The current world's walkable grid (see <see cref="NavMeshSystem"/>). Scene builders bake it after placing the level.</summary>
public static class NavMesh
{
    static NavMeshSystem System => GameWorld.RequireCurrent().GetSystem<NavMeshSystem>();

    /// <summary>Bakes the grid from the static colliders that exist now; returns whether any walkable floor came out.</summary>
    public static bool Bake(NavMeshBakeSettings? settings = null) => System.Bake(settings);

    public static bool IsBaked => System.IsBaked;

    /// <summary>The open floor point nearest to <paramref name="source"/> within <paramref name="maxDistance"/> metres.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance) => System.SamplePosition(source, out hit, maxDistance);

    /// <summary>Fills <paramref name="corners"/> (world points) with a walkable path; returns whether it reaches <paramref name="to"/>.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => System.CalculatePath(from, to, corners);
}
