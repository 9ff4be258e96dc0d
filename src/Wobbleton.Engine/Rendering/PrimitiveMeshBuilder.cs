using System.Numerics;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Makes the unit meshes of the built-in shapes, centred on the origin: a 1 m box, a sphere and cylinder of
/// 1 m diameter and height, a 1 x 1 m plane in XZ facing +Y, and capsules of 1 m diameter with a total height
/// given in diameters. Every triangle faces outwards (see <see cref="Mesh"/>).
/// </summary>
public static class PrimitiveMeshBuilder
{
    /// <summary>Divisions around a round shape and from pole to pole at full detail.</summary>
    public const int Segments = 20;
    public const int Rings = 12;

    public static Mesh Box()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = vertices.Count;
            vertices.Add((n - u - v) * 0.5f); vertices.Add((n + u - v) * 0.5f);
            vertices.Add((n + u + v) * 0.5f); vertices.Add((n - u + v) * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Finish("Box", vertices, normals, indices);
    }

    public static Mesh Sphere(int segments = Segments, int rings = Rings) => Capsule(1f, segments, rings);

    /// <summary>A capsule of 1 m diameter along Y whose total height is <paramref name="heightInDiameters"/> (at least 1, a sphere);
    /// fewer <paramref name="segments"/> and (even) <paramref name="rings"/> make a coarser one for far or shadow-only drawing.</summary>
    public static Mesh Capsule(float heightInDiameters, int segments = Segments, int rings = Rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings & ~1);
        float half = Math.Max(0f, heightInDiameters - 1f) * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        int ringCount = 0;
        // rings from the top pole down; the equator ring appears twice so the straight part gets its own band.
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * 0.5f - MathF.PI * r / rings;
            bool equator = r == rings / 2;
            int copies = equator && half > 0f ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float shift = r < rings / 2 ? half : r > rings / 2 ? -half : copy == 0 ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float lon = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                    normals.Add(n);
                    vertices.Add(n * 0.5f + new Vector3(0f, shift, 0f));
                }
                ringCount++;
            }
        }
        for (int r = 0; r + 1 < ringCount; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return Finish(half > 0f ? "Capsule" : "Sphere", vertices, normals, indices);
    }

    public static Mesh Cylinder(int segments = Segments)
    {
        segments = Math.Max(3, segments);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float lon = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(lon), 0f, MathF.Sin(lon));
            vertices.Add(n * 0.5f + new Vector3(0f, 0.5f, 0f)); normals.Add(n);
            vertices.Add(n * 0.5f - new Vector3(0f, 0.5f, 0f)); normals.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            indices.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
        }
        foreach (float y in (ReadOnlySpan<float>)[0.5f, -0.5f])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f)); normals.Add(n);
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                vertices.Add(new Vector3(MathF.Cos(lon) * 0.5f, y, MathF.Sin(lon) * 0.5f)); normals.Add(n);
            }
            for (int s = 0; s < segments; s++) indices.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        return Finish("Cylinder", vertices, normals, indices);
    }

    public static Mesh Plane()
    {
        Vector3[] vertices = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return Finish("Plane", [.. vertices], [.. normals], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>Turns every triangle so its winding agrees with its vertex normals, then packs the mesh.</summary>
    static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<int> indices)
    {
        var v = vertices.ToArray();
        var n = normals.ToArray();
        var idx = new List<int>(indices.Count);
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) continue; // collapsed at a pole
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        return new Mesh(name, v, idx.ToArray(), n);
    }
}
