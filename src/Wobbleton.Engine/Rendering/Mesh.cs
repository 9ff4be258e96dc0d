using System.Numerics;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the mesh's own space (metres): positions, normals and triangle indices, three per
/// triangle. Front faces wind so that cross(b - a, c - a) points out of the surface (clockwise seen from
/// outside in the left-handed world). Call <see cref="MarkChanged"/> after editing the arrays so the window
/// uploads them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null)
    {
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        if (normals == null) RecalculateNormals();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; set; }
    public Vector3[] Normals { get; set; }
    public int[] Indices { get; set; }
    /// <summary>Per-vertex colours multiplied with the renderer's colour, or null for none.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Grows on every <see cref="MarkChanged"/>; the window re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>Whether every index points at a vertex and the index count is a multiple of three.</summary>
    public bool IsValid()
    {
        if (Indices.Length % 3 != 0 || Normals.Length != Vertices.Length) return false;
        if (Colors != null && Colors.Length != Vertices.Length) return false;
        foreach (int i in Indices) if ((uint)i >= (uint)Vertices.Length) return false;
        return true;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted face normals.</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length != Vertices.Length) Normals = new Vector3[Vertices.Length];
        Array.Clear(Normals);
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            if ((uint)a >= (uint)Vertices.Length || (uint)b >= (uint)Vertices.Length || (uint)c >= (uint)Vertices.Length) continue;
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
        MarkChanged();
    }

    /// <summary>The smallest box holding every vertex, in mesh space; zero size for an empty mesh.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
