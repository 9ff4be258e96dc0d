using System.Globalization;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Game.Character;

/// <summary>
/// The 39 head models "Prefabs/Head/Android/Head_1" to "Head_39", one per skin, told apart by shape and colour:
/// six skull shapes, seven face styles (visor, eyes, antenna, ears, ...) and a colour from the skin.
/// A model's pivot sits where the body attaches it: 1.3 below the head part at 70 % scale, so its shapes are
/// raised by 1.3 / 0.7 and scaled by 1 / 0.7 in its own space, landing on the head in world metres.
/// </summary>
public static class HeadModels
{
    public const int Count = 39;
    /// <summary>Radius of the head, metres, matching the head part's collider.</summary>
    public const float HeadRadius = CharacterTuning.HeadRadius;

    /// <summary>Height of the shapes above the model's pivot, in the model's own units.</summary>
    public static readonly Vector3 ShapeOrigin = -BodyProcessorHuman.HeadMeshOffset / BodyProcessorHuman.HeadMeshScale;

    public static string PathOf(int skin) => BodyProcessorHuman.HeadResourcePrefix + skin.ToString(CultureInfo.InvariantCulture);

    /// <summary>Skull shape (0 to 5) and face style (0 to 6) of a skin; no two skins share both.</summary>
    public static (int skull, int face) StyleOf(int skin) => ((skin - 1) % 6, (skin - 1) / 6 % 7);

    public static void RegisterAll()
    {
        for (int skin = 1; skin <= Count; skin++)
        {
            int s = skin;
            ResourceRegistry.RegisterPrefab(PathOf(s), root => Build(root, s));
        }
    }

    static void Build(GameObject root, int skin)
    {
        var shapes = new GameObject("Shapes", root.Transform);
        shapes.Transform.LocalPosition = ShapeOrigin;
        shapes.Transform.LocalScale = new Vector3(1f / BodyProcessorHuman.HeadMeshScale);
        var (skull, face) = StyleOf(skin);
        var baseColor = HeadColor(skin);
        var accent = Luma(baseColor) > 0.5f ? new Color(0.08f, 0.08f, 0.1f) : new Color(0.95f, 0.95f, 0.9f);
        float d = 2f * HeadRadius;
        var (primitive, size) = skull switch
        {
            0 => (PrimitiveMesh.Sphere, new Vector3(d)),
            1 => (PrimitiveMesh.Box, new Vector3(d * 0.95f)),
            2 => (PrimitiveMesh.Cylinder, new Vector3(d, d * 1.05f, d)),
            3 => (PrimitiveMesh.Capsule, new Vector3(d * 0.9f, d * 1.3f, d * 0.9f)),
            4 => (PrimitiveMesh.Sphere, new Vector3(d * 1.15f, d * 0.85f, d)),
            _ => (PrimitiveMesh.Box, new Vector3(d * 1.1f, d * 0.8f, d * 0.9f)),
        };
        // A skull taller than the head ball is raised until its bottom sits where the ball's does, on the neck, so that
        // no head sinks into the shoulders.
        shapes.Transform.LocalPosition = ShapeOrigin + new Vector3(0f, MathF.Max(0f, size.Y / 2f - HeadRadius) / BodyProcessorHuman.HeadMeshScale, 0f);
        Shape(shapes, "Skull", primitive, size, Vector3.Zero, baseColor);
        float front = size.Z / 2f;
        switch (face)
        {
            case 0: // visor band
                Shape(shapes, "Visor", PrimitiveMesh.Box, new(size.X * 0.8f, 0.07f, 0.04f), new(0f, 0.02f, front), accent);
                break;
            case 1: // two round eyes
                Eyes(shapes, PrimitiveMesh.Sphere, new(0.06f), front, accent);
                break;
            case 2: // eyes and an antenna
                Eyes(shapes, PrimitiveMesh.Sphere, new(0.05f), front, accent);
                Shape(shapes, "Antenna", PrimitiveMesh.Cylinder, new(0.02f, 0.14f, 0.02f), new(0f, size.Y / 2f + 0.07f, 0f), accent);
                Shape(shapes, "AntennaTip", PrimitiveMesh.Sphere, new(0.05f), new(0f, size.Y / 2f + 0.15f, 0f), Color.Red);
                break;
            case 3: // square eyes and side ears
                Eyes(shapes, PrimitiveMesh.Box, new(0.06f, 0.04f, 0.03f), front, accent);
                Shape(shapes, "EarLeft", PrimitiveMesh.Cylinder, new(0.07f, 0.05f, 0.07f), new(-size.X / 2f, 0f, 0f), accent, sideways: true);
                Shape(shapes, "EarRight", PrimitiveMesh.Cylinder, new(0.07f, 0.05f, 0.07f), new(size.X / 2f, 0f, 0f), accent, sideways: true);
                break;
            case 4: // one wide eye
                Shape(shapes, "Eye", PrimitiveMesh.Sphere, new(0.12f, 0.06f, 0.04f), new(0f, 0.02f, front), accent);
                break;
            case 5: // eyes and a mouth grille
                Eyes(shapes, PrimitiveMesh.Sphere, new(0.05f), front, accent);
                Shape(shapes, "Mouth", PrimitiveMesh.Box, new(0.12f, 0.03f, 0.03f), new(0f, -0.07f, front), accent);
                break;
            default: // visor and a crest
                Shape(shapes, "Visor", PrimitiveMesh.Box, new(size.X * 0.7f, 0.06f, 0.04f), new(0f, 0.03f, front), accent);
                Shape(shapes, "Crest", PrimitiveMesh.Box, new(0.04f, 0.08f, size.Z * 0.8f), new(0f, size.Y / 2f + 0.03f, 0f), accent);
                break;
        }
    }

    /// <summary>The skin's colour lightened a little, so that heads stand out from bodies of the same skin.</summary>
    public static Color HeadColor(int skin)
    {
        var c = ActorUtils.Costumings.TryGetValue(skin, out var costume) ? costume.color : Vector4.One;
        const float lift = 0.25f;
        return new Color(c.X + (1f - c.X) * lift, c.Y + (1f - c.Y) * lift, c.Z + (1f - c.Z) * lift);
    }

    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    static void Eyes(GameObject parent, PrimitiveMesh primitive, Vector3 size, float front, Color color)
    {
        Shape(parent, "EyeLeft", primitive, size, new(-0.055f, 0.03f, front), color);
        Shape(parent, "EyeRight", primitive, size, new(0.055f, 0.03f, front), color);
    }

    static void Shape(GameObject parent, string name, PrimitiveMesh primitive, Vector3 size, Vector3 position, Color color, bool sideways = false)
    {
        var obj = new GameObject(name, parent.Transform);
        obj.AddComponent(new MeshRenderer
        {
            Primitive = primitive,
            Size = size,
            Offset = position,
            Color = color,
            LocalRotation = sideways ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) : Quaternion.Identity,
        });
    }
}
