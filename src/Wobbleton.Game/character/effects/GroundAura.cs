using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Character.Effects;

/// <summary>
/// The glowing ring under the player's own character: a flat ring in the effect's local xy plane, seen from
/// both sides, raised a little along local −z (world up once laid flat) so that it lies on the floor, not in it.
/// </summary>
public static class GroundAura
{
    public const float InnerRadius = 0.42f;
    public const float OuterRadius = 0.55f;
    public const int Segments = 40;
    /// <summary>How far above its placement the ring is drawn, metres: the placement is just under the floor's surface.</summary>
    public const float Lift = 0.04f;
    public static readonly Color RingColor = new(0.3f, 0.9f, 1f, 0.8f);

    public static void Build(GameObject root)
    {
        root.AddComponent(new MeshRenderer
        {
            Primitive = PrimitiveMesh.None,
            Mesh = RingMesh(InnerRadius, OuterRadius, Segments),
            Offset = new Vector3(0f, 0f, -Lift),
            Color = RingColor,
            Unlit = true,
            CastShadows = false,
        });
    }

    /// <summary>A ring between two radii in the local xy plane, with faces towards both +z and −z.</summary>
    public static Mesh RingMesh(float inner, float outer, int segments)
    {
        var vertices = new Vector3[segments * 4];
        var normals = new Vector3[segments * 4];
        var indices = new int[segments * 12];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // Each side has its own vertices so that its normal is its own.
            vertices[i * 4] = vertices[i * 4 + 2] = dir * inner;
            vertices[i * 4 + 1] = vertices[i * 4 + 3] = dir * outer;
            normals[i * 4] = normals[i * 4 + 1] = -Vector3.UnitZ;
            normals[i * 4 + 2] = normals[i * 4 + 3] = Vector3.UnitZ;
            int j = (i + 1) % segments;
            int k = i * 12;
            // Side facing −z, then the same quad wound the other way for +z.
            indices[k] = i * 4; indices[k + 1] = j * 4; indices[k + 2] = i * 4 + 1;
            indices[k + 3] = i * 4 + 1; indices[k + 4] = j * 4; indices[k + 5] = j * 4 + 1;
            indices[k + 6] = i * 4 + 2; indices[k + 7] = i * 4 + 3; indices[k + 8] = j * 4 + 2;
            indices[k + 9] = i * 4 + 3; indices[k + 10] = j * 4 + 3; indices[k + 11] = j * 4 + 2;
        }
        return new Mesh("GroundAura", vertices, indices, normals);
    }
}
