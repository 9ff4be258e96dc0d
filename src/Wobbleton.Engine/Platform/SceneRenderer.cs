using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Wobbleton.Engine.Rendering.Color;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// Draws a world's renderers through the main camera with one directional light, blob shadows on the floor
/// surfaces below shadow casters, and the frame's debug lines. The world is left-handed (+X right, +Y up,
/// +Z forward) and so is the projection built here, which hands the graphics library clockwise front faces.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = base * (sky + lightColor * diffuse);
            finalColor = vec4(mix(lit, base, unlit), colDiffuse.a * fragColor.a);
        }
        """;

    readonly GpuMeshes meshes = new();
    readonly Shader shader;
    readonly Material material;
    readonly int lightDirLoc, lightColorLoc, ambientLoc, unlitLoc;
    readonly List<MeshRenderer> receivers = new();
    readonly List<MeshRenderer> transparent = new();

    public SceneRenderer()
    {
        shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        lightDirLoc = RL.GetShaderLocation(shader, "lightDir");
        lightColorLoc = RL.GetShaderLocation(shader, "lightColor");
        ambientLoc = RL.GetShaderLocation(shader, "ambient");
        unlitLoc = RL.GetShaderLocation(shader, "unlit");
    }

    /// <summary>Left-handed perspective: camera space (x right, y up, z forward) to clip space (row-vector convention).</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        near = Math.Max(1e-3f, near);
        far = Math.Max(near + 1e-2f, far);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Clears to the camera's background and draws the scene; clears to grey when there is no main camera.</summary>
    public void Draw(GameWorld world, int width, int height)
    {
        var rs = world.FindSystem<RenderSystem>();
        var camera = rs?.MainCamera;
        if (rs == null || camera == null)
        {
            RL.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            return;
        }
        RL.ClearBackground(ToRl(camera.BackgroundColor));

        var light = rs.Light;
        var dir = light?.Direction ?? DirectionalLight.DefaultDirection;
        if (dir.LengthSquared() < 1e-8f) dir = DirectionalLight.DefaultDirection;
        dir = Vector3.Normalize(dir);
        var lightColor = (light?.Color ?? Color.White) * (light?.Intensity ?? 1f);
        var ambient = light?.Ambient ?? new Color(0.42f, 0.45f, 0.5f);
        SetVec3(lightDirLoc, dir);
        SetVec3(lightColorLoc, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B));

        var projection = Projection(camera.FieldOfView, width / (float)Math.Max(1, height), camera.NearClip, camera.FarClip);
        var view = camera.WorldToCameraMatrix();

        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front faces wind clockwise on screen: cull the anticlockwise ones

        transparent.Clear();
        receivers.Clear();
        foreach (var r in rs.Renderers)
        {
            if (!r.IsDrawn) continue;
            if (r.Color.A < 0.999f) { transparent.Add(r); continue; }
            if (IsShadowReceiver(r)) receivers.Add(r);
            DrawRenderer(r);
        }
        if (QualitySettings.ShadowsEnabled && QualitySettings.ShadowDistance > 0f) DrawBlobShadows(rs, camera.Transform.Position);
        if (transparent.Count > 0)
        {
            var eye = camera.Transform.Position;
            transparent.Sort((a, b) => Vector3.DistanceSquared(b.WorldCenter, eye).CompareTo(Vector3.DistanceSquared(a.WorldCenter, eye)));
            foreach (var r in transparent) DrawRenderer(r);
        }
        Rlgl.SetCullFace(1);
        foreach (var line in rs.Lines) RL.DrawLine3D(line.From, line.To, ToRl(line.Color));
        RL.EndMode3D();
        meshes.EndFrame();
    }

    void DrawRenderer(MeshRenderer r)
    {
        if (!meshes.TryGet(r, out var mesh)) return;
        var m = r.LocalToWorldMatrix();
        if (!IsFinite(m)) return;
        DrawMesh(mesh, m, r.Color, r.Unlit);
    }

    void DrawMesh(Raylib_cs.Mesh mesh, Matrix4x4 model, Color color, bool unlit)
    {
        float u = unlit ? 1f : 0f;
        RL.SetShaderValue(shader, unlitLoc, u, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    static bool IsShadowReceiver(MeshRenderer r)
        => !r.CastShadows && (r.Primitive == PrimitiveMesh.Box || r.Primitive == PrimitiveMesh.Plane);

    /// <summary>A dark disc under each caster, on the highest floor surface below its centre.</summary>
    void DrawBlobShadows(RenderSystem rs, Vector3 eye)
    {
        if (receivers.Count == 0) return;
        float maxDistSq = QualitySettings.ShadowDistance * QualitySettings.ShadowDistance;
        var disc = meshes.Primitive(PrimitiveMesh.Cylinder, 0);
        Rlgl.DisableDepthMask();
        foreach (var r in rs.Renderers)
        {
            if (!r.CastShadows || !r.IsDrawn) continue;
            var centre = r.WorldCenter;
            if (Vector3.DistanceSquared(centre, eye) > maxDistSq) continue;
            if (!TryFloorBelow(centre, out float floorY)) continue;
            float height = centre.Y - floorY;
            if (height < -0.05f || height > 8f) continue;
            var extent = r.Size * r.Transform.LossyScale;
            float radius = Math.Clamp(MathF.Max(MathF.Abs(extent.X), MathF.Abs(extent.Z)) * 0.5f, 0.05f, 3f);
            float fade = Math.Clamp(1f - height / 4f, 0f, 1f);
            var model = Matrix4x4.CreateScale(radius * 2.1f, 0.002f, radius * 2.1f) * Matrix4x4.CreateTranslation(centre.X, floorY + 0.012f, centre.Z);
            DrawMesh(disc, model, new Color(0f, 0f, 0f, 0.28f * fade), unlit: true);
        }
        Rlgl.EnableDepthMask();
    }

    bool TryFloorBelow(Vector3 p, out float floorY)
    {
        floorY = float.NegativeInfinity;
        foreach (var f in receivers)
        {
            if (!Matrix4x4.Invert(f.LocalToWorldMatrix(), out var inv)) continue;
            var local = Vector3.Transform(p, inv);
            if (MathF.Abs(local.X) > 0.5f || MathF.Abs(local.Z) > 0.5f) continue;
            float topLocal = f.Primitive == PrimitiveMesh.Box ? 0.5f : 0f;
            if (local.Y < topLocal - 0.01f) continue;
            float y = Vector3.Transform(new Vector3(local.X, topLocal, local.Z), f.LocalToWorldMatrix()).Y;
            if (y <= p.Y + 0.05f && y > floorY) floorY = y;
        }
        return floorY > float.NegativeInfinity;
    }

    void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    static bool IsFinite(in Matrix4x4 m)
        => float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    public static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        meshes.Dispose();
        RL.UnloadShader(shader);
    }
}
