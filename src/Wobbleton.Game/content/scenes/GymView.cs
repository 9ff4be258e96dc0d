using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Level;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// What the Gym shows: the camera behind the spawn looking along +z, the light and sky, the floor drawn as an
/// 80 x 120 m tiled field on a grass plain (the floor's collider stays the full size), lines that show distance,
/// the ledge and kill zone, and a few props outside the area where the characters move. Props have no colliders,
/// so nothing here changes what the characters meet. World metres.
/// </summary>
public static class GymView
{
    public static readonly Vector3 CameraPosition = new(0f, 4.5f, -6.5f);

    static readonly Color Field = new(0.47f, 0.66f, 0.44f);
    static readonly Color Paint = new(0.96f, 0.96f, 0.92f);
    static readonly Color Cone = new(1f, 0.5f, 0.15f);
    static readonly Color Crate = new(0.72f, 0.55f, 0.34f);
    static readonly Color Bench = new(0.35f, 0.5f, 0.75f);
    /// <summary>Lines sit this high over the floor's top so they never flicker with it, metres.</summary>
    const float PaintLift = 0.006f;

    public static void Build(GameObject floor, GameObject ledge, GameObject kill)
    {
        // The field's middle lies between the spawn and the bots' arena 30 m behind it.
        floor.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(80f, 1f, 120f), Offset = new Vector3(0f, 0f, -15f), Color = Field, Pattern = SurfacePattern.Tiles });
        ledge.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = GymScene.LedgeSize, Color = new Color(0.6f, 0.45f, 0.3f) });
        kill.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = GymScene.KillZoneSize, Color = new Color(0.9f, 0.1f, 0.1f, 0.3f) });

        SceneView.CameraAndLight(GymScene.SpawnPoint + CameraPosition, new Vector3(0f, -0.5f, 1f));
        Markings();
        Props();
        Scenery.Around(new Vector3(0f, 0f, -15f), new Vector2(40f, 60f), -0.05f, seed: 7);
    }

    /// <summary>Two lanes along z through the spawn, a cross line every 5 m (the spawn's thicker), and the bots' ring.</summary>
    static void Markings()
    {
        var root = new GameObject("Gym Markings");
        foreach (float x in (ReadOnlySpan<float>)[-2f, 2f]) Line(root, new Vector3(x, 0f, -47.5f), new Vector3(0.08f, 0f, 75f));
        for (int z = -45; z <= 25; z += 5) Line(root, new Vector3(0f, 0f, z), new Vector3(4f, 0f, z == 0 ? 0.2f : 0.06f));
        const int segments = 40;
        float radius = GymBots.RingRadius;
        for (int i = 0; i < segments; i++)
        {
            float angle = (i + 0.5f) * MathF.Tau / segments;
            var at = GymBots.ArenaCentre + radius * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var line = Line(root, at, new Vector3(0.08f, 0f, radius * MathF.Tau / segments * 0.6f));
            line.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + MathF.PI / 2f);
        }
    }

    static GameObject Line(GameObject root, Vector3 centre, Vector3 size)
    {
        var line = new GameObject("Line", root.Transform);
        line.Transform.Position = centre + new Vector3(0f, PaintLift, 0f);
        line.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = size with { Y = 0.01f }, Color = Paint, CastShadows = false, Pattern = SurfacePattern.Plain });
        return line;
    }

    /// <summary>Cones along the +x side, a stack of crates past the ledge, benches on the −x side beyond the kill zone
    /// and a goal at the far end: things of known size, 9 m or more from where the characters move.</summary>
    static void Props()
    {
        var root = new GameObject("Gym Props");
        for (int z = -42; z <= 18; z += 6)
            Prop(root, "Cone", PrimitiveMesh.Cylinder, new Vector3(13f, 0.35f, z), new Vector3(0.35f, 0.7f, 0.35f), Cone);
        Prop(root, "Crate", PrimitiveMesh.Box, new Vector3(15f, 0.5f, 4f), Vector3.One, Crate);
        Prop(root, "Crate", PrimitiveMesh.Box, new Vector3(16.1f, 0.5f, 4.3f), Vector3.One, Crate);
        Prop(root, "Crate", PrimitiveMesh.Box, new Vector3(15.5f, 1.5f, 4.1f), Vector3.One, Crate).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        for (int i = 0; i < 3; i++)
        {
            float z = -12f + i * 8f;
            Prop(root, "Bench Seat", PrimitiveMesh.Box, new Vector3(-16f, 0.45f, z), new Vector3(0.5f, 0.1f, 3f), Bench);
            Prop(root, "Bench Legs", PrimitiveMesh.Box, new Vector3(-16f, 0.2f, z), new Vector3(0.4f, 0.4f, 2.6f), new Color(0.3f, 0.3f, 0.32f));
        }
        foreach (float x in (ReadOnlySpan<float>)[-3.5f, 3.5f])
            Prop(root, "Goal Post", PrimitiveMesh.Box, new Vector3(x, 1.2f, 34f), new Vector3(0.15f, 2.4f, 0.15f), Paint);
        Prop(root, "Goal Bar", PrimitiveMesh.Box, new Vector3(0f, 2.4f, 34f), new Vector3(7.15f, 0.15f, 0.15f), Paint);
    }

    static GameObject Prop(GameObject root, string name, PrimitiveMesh kind, Vector3 at, Vector3 size, Color colour)
    {
        var prop = new GameObject(name, root.Transform);
        prop.Transform.Position = at;
        prop.AddComponent(new MeshRenderer { Primitive = kind, Size = size, Color = colour });
        return prop;
    }
}
