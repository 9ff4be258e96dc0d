using Wobbleton.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// Meshes uploaded to the graphics card: one per built-in shape (capsules per height ratio), at full detail and as a
/// coarse version for shapes that cover few pixels or only cast shadows, and one per game mesh version.
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>Divisions of the coarse round shapes: a tenth of the triangles of the full ones.</summary>
    const int CoarseSegments = 8, CoarseRings = 4;

    readonly Dictionary<(PrimitiveMesh, int, bool), RMesh> primitives = new();
    readonly Dictionary<Mesh, (RMesh mesh, int version, long lastUsed)> custom = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> stale = new();
    long frame;

    /// <summary>The uploaded mesh for a renderer; <paramref name="coarse"/> asks for the low-detail built-in shape.</summary>
    public bool TryGet(MeshRenderer r, bool coarse, out RMesh mesh)
    {
        if (r.Primitive == PrimitiveMesh.None)
        {
            var m = r.Mesh;
            if (m == null) { mesh = default; return false; }
            if (custom.TryGetValue(m, out var entry) && entry.version == m.Version)
            {
                custom[m] = (entry.mesh, entry.version, frame);
                mesh = entry.mesh;
                return mesh.VertexCount > 0;
            }
            if (custom.TryGetValue(m, out entry)) RL.UnloadMesh(entry.mesh);
            mesh = Upload(m);
            custom[m] = (mesh, m.Version, frame);
            return mesh.VertexCount > 0;
        }
        int key = 0;
        if (r.Primitive == PrimitiveMesh.Capsule)
        {
            var s = r.Size;
            float diameter = Math.Max(1e-4f, Math.Max(s.X, s.Z));
            key = Math.Clamp((int)MathF.Round(s.Y / diameter * 20f), 20, 400);
        }
        mesh = Primitive(r.Primitive, key, coarse);
        return true;
    }

    /// <summary>The unit mesh of a built-in shape; for capsules <paramref name="key"/> is the height in twentieths of the diameter.</summary>
    public RMesh Primitive(PrimitiveMesh kind, int key, bool coarse = false)
    {
        if (primitives.TryGetValue((kind, key, coarse), out var mesh)) return mesh;
        int segments = coarse ? CoarseSegments : PrimitiveMeshBuilder.Segments;
        int rings = coarse ? CoarseRings : PrimitiveMeshBuilder.Rings;
        var data = kind switch
        {
            PrimitiveMesh.Box => PrimitiveMeshBuilder.Box(),
            PrimitiveMesh.Sphere => PrimitiveMeshBuilder.Sphere(segments, rings),
            PrimitiveMesh.Capsule => PrimitiveMeshBuilder.Capsule(key / 20f, segments, rings),
            PrimitiveMesh.Cylinder => PrimitiveMeshBuilder.Cylinder(segments),
            _ => PrimitiveMeshBuilder.Plane(),
        };
        mesh = Upload(data);
        primitives[(kind, key, coarse)] = mesh;
        return mesh;
    }

    /// <summary>Frees game meshes not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (m, e) in custom) if (frame - e.lastUsed > 600) stale.Add(m);
        foreach (var m in stale) { RL.UnloadMesh(custom[m].mesh); custom.Remove(m); }
    }

    static RMesh Upload(Mesh m)
    {
        if (!m.IsValid() || m.Vertices.Length == 0)
        {
            Diagnostics.Log.Warning($"Mesh '{m.Name}' has bad indices or no vertices; it is not drawn.");
            return default;
        }
        bool indexed = m.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? m.Vertices.Length : m.Indices.Length;
        var mesh = new RMesh(vertexCount, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        if (m.Colors != null) mesh.AllocColors();
        var v = mesh.VerticesAs<System.Numerics.Vector3>();
        var n = mesh.NormalsAs<System.Numerics.Vector3>();
        var c = m.Colors != null ? mesh.ColorsAs<Raylib_cs.Color>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : m.Indices[i];
            v[i] = m.Vertices[src];
            n[i] = m.Normals[src];
            if (m.Colors != null)
            {
                var (cr, cg, cb, ca) = m.Colors[src].ToBytes();
                c[i] = new Raylib_cs.Color(cr, cg, cb, ca);
            }
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < m.Indices.Length; i++) idx[i] = (ushort)m.Indices[i];
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in primitives.Values) RL.UnloadMesh(m);
        foreach (var e in custom.Values) RL.UnloadMesh(e.mesh);
        primitives.Clear();
        custom.Clear();
    }
}
