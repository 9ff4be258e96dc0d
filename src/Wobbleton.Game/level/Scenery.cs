using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Level;

/// <summary>
/// Distant land around a playing area, to be seen and not touched (no colliders): a wide grass plain at
/// <c>groundY</c>, a ring of hills beyond the area and copses of trees on the plain between. Laid out from its own
/// seeded generator so it looks the same every run and leaves the game's shared random draws alone. World metres.
/// </summary>
public static class Scenery
{
    const int HillCount = 16;
    const int TreeCount = 14;
    /// <summary>Hills stand this far beyond the area's edge, metres: far enough to sit in the haze.</summary>
    const float HillNear = 110f, HillFar = 210f;
    const float TreeNear = 20f, TreeFar = 80f;

    static readonly Color Grass = new(0.5f, 0.72f, 0.42f);
    static readonly Color[] HillColours = [new(0.42f, 0.66f, 0.4f), new(0.36f, 0.58f, 0.42f), new(0.5f, 0.7f, 0.45f), new(0.45f, 0.6f, 0.55f)];
    static readonly Color Trunk = new(0.45f, 0.32f, 0.22f);
    static readonly Color[] Crowns = [new(0.3f, 0.55f, 0.3f), new(0.38f, 0.62f, 0.28f), new(0.28f, 0.5f, 0.36f)];

    /// <summary>Land around the area centred on <paramref name="centre"/> with <paramref name="halfExtent"/> metres on x and z.</summary>
    public static void Around(Vector3 centre, Vector2 halfExtent, float groundY, int seed)
    {
        var random = new Random(seed);
        var root = new GameObject("Scenery");
        Shape(root, "Plain", PrimitiveMesh.Plane, new Vector3(centre.X, groundY, centre.Z), new Vector3(3000f, 1f, 3000f), Grass);

        for (int i = 0; i < HillCount; i++)
        {
            float angle = (i + (float)random.NextDouble() * 0.6f) * MathF.Tau / HillCount;
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            float beyond = HillNear + (float)random.NextDouble() * (HillFar - HillNear);
            var at = EdgePoint(centre, halfExtent, direction, beyond);
            float width = 70f + (float)random.NextDouble() * 90f;
            // Low enough that the sky shows above them from a floor high over the plain.
            float height = 18f + (float)random.NextDouble() * 27f;
            Shape(root, "Hill", PrimitiveMesh.Sphere, new Vector3(at.X, groundY, at.Y), new Vector3(width, height * 2f, width * 0.8f), HillColours[i % HillColours.Length]);
        }

        for (int i = 0; i < TreeCount; i++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var at = EdgePoint(centre, halfExtent, direction, TreeNear + (float)random.NextDouble() * (TreeFar - TreeNear));
            float size = 4f + (float)random.NextDouble() * 4f;
            Shape(root, "Tree Trunk", PrimitiveMesh.Cylinder, new Vector3(at.X, groundY + size * 0.4f, at.Y), new Vector3(size * 0.15f, size * 0.8f, size * 0.15f), Trunk);
            Shape(root, "Tree Crown", PrimitiveMesh.Sphere, new Vector3(at.X, groundY + size * 1.05f, at.Y), new Vector3(size, size * 0.9f, size), Crowns[i % Crowns.Length]);
        }
    }

    /// <summary>The point <paramref name="beyond"/> metres outside the area's rectangle along <paramref name="direction"/> from its centre.</summary>
    static Vector2 EdgePoint(Vector3 centre, Vector2 halfExtent, Vector2 direction, float beyond)
    {
        float toEdge = MathF.Min(
            MathF.Abs(direction.X) > 1e-4f ? halfExtent.X / MathF.Abs(direction.X) : float.MaxValue,
            MathF.Abs(direction.Y) > 1e-4f ? halfExtent.Y / MathF.Abs(direction.Y) : float.MaxValue);
        return new Vector2(centre.X, centre.Z) + direction * (toEdge + beyond);
    }

    static void Shape(GameObject root, string name, PrimitiveMesh kind, Vector3 at, Vector3 size, Color colour)
    {
        var shape = new GameObject(name, root.Transform);
        shape.Transform.Position = at;
        shape.AddComponent(new MeshRenderer { Primitive = kind, Size = size, Color = colour, CastShadows = false, Pattern = SurfacePattern.Plain });
    }
}
