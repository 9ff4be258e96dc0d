using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character.Control;

/// <summary>Buffers the characters of one world reuse for their sphere checks, so a check allocates nothing and two
/// worlds stepping side by side never write into each other's.</summary>
public sealed class QueryScratch
{
    /// <summary>Hits of the targeting sphere's overlap query; grown when a query fills it.</summary>
    public Collider[] Colliders = new Collider[64];

    /// <summary>Hits of the low-grab search's query (apart, so neither search overwrites the other's hits).</summary>
    public Collider[] LowGrabColliders = new Collider[64];

    /// <summary>Candidate parts of the last targeting sphere check (refilled just before each use).</summary>
    public readonly List<Transform> Targets = new();

    public static QueryScratch Of(GameWorld world) => world.Services.GetOrAdd<QueryScratch>();
}
