/*
 * Draws one frame of a world in a fixed order of passes. Draw reads the camera, light and sky from
 * the render system, sorts the drawn renderers into opaque and transparent lists, and refreshes
 * the shadow map from the opaque ones when it is due. It then shades the opaque surfaces, fills
 * the remaining pixels with sky, blends the transparent ones over both and ends with the debug
 * lines. The passes share eye, pixelAngle and the two lists, which Draw has to set before calling
 * the helpers. Most drawing bypasses the library's batch, so graphics state is set and restored by
 * hand between passes.
 */
using System.Numerics;
using Raylib_cs;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Color = Wobbleton.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// Draws a world's renderers through the main camera: shadows from the sun into a shadow map (when the quality
/// has shadows), every surface lit by the sun, the sky and the ground with world-space tiles and haze, then the
/// sky where nothing was drawn, the see-through renderers back to front and the frame's debug lines. The world is
/// left-handed (+X right, +Y up, +Z forward) and so is the projection built here, which hands the graphics library
/// clockwise front faces.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Color DefaultGroundLight = new(0.3f, 0.28f, 0.25f);

    readonly GpuMeshes meshes = new();
    readonly Shader lit, depth, sky;
    readonly ShadowMap shadowMap;
    readonly List<MeshRenderer> opaque = new();
    readonly List<MeshRenderer> transparent = new();
    readonly Comparison<MeshRenderer> farthestFirst;
    /// <summary>
    /// Camera position of the current frame; the sort, the shadow fit and the choice of detail all
    /// read it.
    /// </summary>
    Vector3 eye;
    /// <summary>Radians per pixel of the current view, vertically.</summary>
    float pixelAngle;
    /// <summary>
    /// Carried from frame to frame so that ShadowsDueThisFrame never reuses a map from before
    /// shadows were switched on, nor skips twice in a row.
    /// </summary>
    bool shadowsDrawnBefore, skippedShadows;

    // Uniform locations.
    readonly int litViewProj, litModel, litNormal, litLightViewProj, litNormalOffset, litColor, litSurface, litSunDir, litSunColor,
        litSkyLight, litGroundLight, litEye, litHaze, litHazeRange, litShadowInfo, litShadowMap;
    readonly int depthLightModel;
    readonly int skyForward, skyRight, skyUp, skyZenith, skyHorizon, skySunDir, skySunColor, skyCloud, skyWind;

    public SceneRenderer()
    {
        // Compiling shaders needs a live graphics context, so the window must be open before this
        // constructor runs.
        lit = RL.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        depth = RL.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        sky = RL.LoadShaderFromMemory(SceneShaders.SkyVertex, SceneShaders.SkyFragment);
        shadowMap = new ShadowMap();
        // The lambda reads the eye field at each comparison, so a single delegate serves every
        // frame. Squared distances give the same order as real ones: with a at 4 and b at 9, 81
        // compared to 16 is positive, which puts b first.
        farthestFirst = (a, b) => Vector3.DistanceSquared(b.WorldCenter, eye).CompareTo(Vector3.DistanceSquared(a.WorldCenter, eye));

        litViewProj = Loc(lit, "viewProj"); litModel = Loc(lit, "model"); litNormal = Loc(lit, "normalMatrix");
        litLightViewProj = Loc(lit, "lightViewProj"); litNormalOffset = Loc(lit, "shadowNormalOffset");
        litColor = Loc(lit, "colDiffuse"); litSurface = Loc(lit, "surface"); litSunDir = Loc(lit, "sunDir");
        litSunColor = Loc(lit, "sunColor"); litSkyLight = Loc(lit, "skyLight"); litGroundLight = Loc(lit, "groundLight");
        litEye = Loc(lit, "eye"); litHaze = Loc(lit, "hazeColor"); litHazeRange = Loc(lit, "hazeRange");
        litShadowInfo = Loc(lit, "shadowInfo"); litShadowMap = Loc(lit, "shadowMap");
        depthLightModel = Loc(depth, "lightModel");
        skyForward = Loc(sky, "camForward"); skyRight = Loc(sky, "camRight"); skyUp = Loc(sky, "camUp");
        skyZenith = Loc(sky, "zenith"); skyHorizon = Loc(sky, "horizon"); skySunDir = Loc(sky, "sunDir");
        skySunColor = Loc(sky, "sunColor"); skyCloud = Loc(sky, "cloud"); skyWind = Loc(sky, "wind");
    }

    /// <summary>
    /// A name the shader lacks, or that its compiler dropped as unused, gives -1, and setting a
    /// uniform at -1 does nothing. A mistyped name therefore fails silently.
    /// </summary>
    static int Loc(Shader s, string name) => RL.GetShaderLocation(s, name);

    /// <summary>Left-handed perspective: camera space (x right, y up, z forward) to clip space (row-vector convention).</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        // At 90 degrees f is 1, so a point as high as it is far away lands on the top edge of the
        // picture.
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        // The two limits keep far - near above zero for the divisions below. Depth then runs from
        // -1 at near to +1 at far after the divide by w, which is camera-space z.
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

        var light = rs.Light;
        var sunDir = light?.Direction ?? DirectionalLight.DefaultDirection;
        // Normalising a zero vector would give NaN and spoil all the lighting, so a degenerate
        // direction falls back to the default.
        if (sunDir.LengthSquared() < 1e-8f) sunDir = DirectionalLight.DefaultDirection;
        sunDir = Vector3.Normalize(sunDir);
        var sunColor = (light?.Color ?? Color.White) * (light?.Intensity ?? 1f);
        var skyLight = light?.Ambient ?? new Color(0.42f, 0.45f, 0.5f);
        var groundLight = light?.GroundAmbient ?? DefaultGroundLight;
        var skyInfo = rs.Sky;

        eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float aspect = width / (float)Math.Max(1, height);
        var projection = Projection(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        var view = camera.WorldToCameraMatrix();
        var viewProj = view * projection;
        // A 60 degree view 1080 pixels high gives about 0.00097 radians per pixel.
        pixelAngle = camera.FieldOfView * MathUtil.Deg2Rad / Math.Max(1, height);

        opaque.Clear();
        transparent.Clear();
        foreach (var r in rs.Renderers)
        {
            if (!r.IsDrawn) continue;
            // Anything below this alpha is blended later and casts no shadow, because the shadow
            // pass walks only the opaque list.
            if (r.Color.A < 0.999f) transparent.Add(r);
            else opaque.Add(r);
        }

        bool shadows = shadowMap.IsReady && QualitySettings.ShadowsEnabled && QualitySettings.ShadowDistance > 0f;
        // This must follow the filling of opaque and the setting of eye, and come before the lit
        // pass that samples the map. On a skipped frame the map and its LightViewProjection both
        // stay as they were, so they still match each other.
        if (shadows && ShadowsDueThisFrame()) DrawShadowMap(forward, sunDir);
        shadowsDrawnBefore = shadows;

        RL.ClearBackground(ToRl(skyInfo?.Horizon ?? camera.BackgroundColor));
        // This camera only opens 3D mode; the two calls below replace its matrices with the real
        // ones, which the batched debug lines then use.
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front faces wind clockwise on screen: cull the anticlockwise ones

        // Flushes vertices the library has queued, since a flush binds its own shader and would
        // undo the binding that follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        SetMatrix(litViewProj, viewProj);
        SetMatrix(litLightViewProj, shadowMap.LightViewProjection);
        // The offset grows with the world size of a shadow texel, so a coarser map pushes the
        // lookup point further out.
        SetFloat(litNormalOffset, shadowMap.TexelWorld * 1.5f);
        SetVec3(litSunDir, sunDir);
        SetColor3(litSunColor, sunColor);
        SetColor3(litSkyLight, skyLight);
        SetColor3(litGroundLight, groundLight);
        SetVec3(litEye, eye);
        var haze = skyInfo?.Horizon ?? camera.BackgroundColor;
        SetColor3(litHaze, haze);
        // Without a sky the haze starts a million metres away, which leaves it at zero for nearer
        // surfaces.
        SetVec2(litHazeRange, skyInfo != null ? new Vector2(skyInfo.HazeStart, skyInfo.HazeEnd) : new Vector2(1e6f, 2e6f));
        SetVec4(litShadowInfo, new Vector4(shadows ? 1f : 0f, 1f / ShadowMap.Size, 0.0008f, 0f));
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        int unit = 1;
        // A sampler uniform takes the number of the texture unit, not the id of the texture.
        Rlgl.SetUniform(litShadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        SetWhiteVertexColour();

        foreach (var r in opaque) DrawLit(r);
        // Coming after the opaque surfaces, the sky is rejected by the depth test wherever they
        // cover it; coming before the transparent ones, it is there for them to blend with.
        if (skyInfo != null) DrawSky(camera, aspect, skyInfo, sunDir, sunColor, (float)world.Clock.UnscaledTime);
        if (transparent.Count > 0)
        {
            // DrawSky has changed the bound shader. The uniforms set above belong to the lit
            // program and keep their values, so binding it again is enough.
            Rlgl.EnableShader(lit.Id);
            transparent.Sort(farthestFirst);
            // Transparent surfaces are still tested against the opaque depth, but do not write
            // their own, so they cannot hide one another.
            Rlgl.DisableDepthMask();
            foreach (var r in transparent) DrawLit(r);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        // Back to culling back faces, the library's default, for whatever is drawn next.
        Rlgl.SetCullFace(1);
        foreach (var line in rs.Lines) RL.DrawLine3D(line.From, line.To, ToRl(line.Color));
        RL.EndMode3D();
        // Advances the counter by which unused game meshes age; a frame without a main camera
        // returns earlier and does not count.
        meshes.EndFrame();
    }

    /// <summary>
    /// Whether to redraw the shadow map this frame: always, unless the last frame overran the paced frame time, when
    /// it is redrawn every other frame and the last one's (with its own fit) is used in between. A window that cannot
    /// keep its pace then loses a frame of shadow lag instead of a fifth of its rate.
    /// </summary>
    bool ShadowsDueThisFrame()
    {
        int rate = QualitySettings.TargetFrameRate;
        // With a target of 60 the limit is 17.5 ms. A target of zero or less means no pacing, so
        // the map is redrawn every frame.
        bool overran = rate > 0 && RL.GetFrameTime() > 1.05f / rate;
        bool skip = shadowsDrawnBefore && overran && !skippedShadows;
        skippedShadows = skip;
        return !skip;
    }

    void DrawShadowMap(Vector3 forward, Vector3 sunDir)
    {
        // Fit comes first because the matrix, centre and radius read below are those of this
        // frame's shadow volume.
        shadowMap.Fit(eye, forward, QualitySettings.ShadowDistance, sunDir);
        var lightViewProj = shadowMap.LightViewProjection;
        var centre = shadowMap.Centre;
        float reach = shadowMap.Radius;
        shadowMap.Begin();
        Rlgl.EnableShader(depth.Id);
        foreach (var r in opaque)
        {
            if (!r.CastShadows || r.Unlit) continue;
            var extent = r.Size * r.Transform.LossyScale;
            // Half the diagonal of the scaled size serves as a bounding sphere: 2 by 2 by 1 gives
            // 1.5, so with a reach of 50 the caster is skipped once its centre is more than 51.5
            // away.
            float bound = 0.5f * extent.Length();
            if (Vector3.DistanceSquared(r.WorldCenter, centre) > (reach + bound) * (reach + bound)) continue;
            if (!meshes.TryGet(r, coarse: true, out var mesh)) continue;
            var model = r.LocalToWorldMatrix();
            if (!IsFinite(model)) continue;
            // Model and light matrices are combined here, so the depth shader needs only one
            // multiplication per vertex.
            SetMatrix(depthLightModel, model * lightViewProj);
            Submit(mesh);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        shadowMap.End();
    }

    void DrawLit(MeshRenderer r)
    {
        var model = r.LocalToWorldMatrix();
        // Round shapes under about 14 pixels across are drawn coarse: nobody sees the facets, and triangles are
        // what a software rasteriser spends its time on.
        float radius = 0.5f * MathF.Max(MathF.Max(MathF.Abs(model.M11) + MathF.Abs(model.M12) + MathF.Abs(model.M13),
            MathF.Abs(model.M21) + MathF.Abs(model.M22) + MathF.Abs(model.M23)), MathF.Abs(model.M31) + MathF.Abs(model.M32) + MathF.Abs(model.M33));
        // The last row of a row-vector matrix is its translation, hence the object's position.
        float distance = Vector3.Distance(new Vector3(model.M41, model.M42, model.M43), eye);
        // Seven pixels of radius at this distance: at 0.001 radians per pixel and 50 units away
        // the limit is 0.35, so a radius of 0.3 is drawn coarse and 0.5 in full. Game meshes
        // ignore the flag.
        bool coarse = radius < distance * pixelAngle * 7f;
        if (!meshes.TryGet(r, coarse, out var mesh)) return;
        // A scale of zero on an axis leaves no inverse for the normals, so such an object is not
        // drawn.
        if (!IsFinite(model) || !Matrix4x4.Invert(model, out var inverse)) return;
        SetMatrix(litModel, model);
        // Normals go through the inverse transpose; SetMatrix transposes once more, so hand it the inverse as is.
        SetMatrixRaw(litNormal, inverse);
        var c = r.Color.Saturated;
        SetVec4(litColor, new Vector4(c.R, c.G, c.B, c.A));
        SetVec4(litSurface, new Vector4(r.Unlit ? 1f : 0f, r.IsTiled ? 1f : 0f, 0f, 0f));
        Submit(mesh);
    }

    static void Submit(Raylib_cs.Mesh mesh)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        // The null is an offset into the index buffer recorded in the vertex array, so drawing
        // starts at its first index. Without indices, each three vertices in turn form a triangle.
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    void DrawSky(Camera camera, float aspect, Sky info, Vector3 sunDir, Color sunColor, float time)
    {
        Rlgl.DisableVertexArray();
        // The axes are scaled so that screen coordinates of -1 to 1 span the view: at 60 degrees
        // tanY is 0.577, and a 16:9 window makes the right axis 1.026 long.
        float tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var t = camera.Transform;
        RL.BeginShaderMode(sky);
        SetVec3(sky, skyForward, t.Forward);
        SetVec3(sky, skyRight, t.Right * (tanY * aspect));
        SetVec3(sky, skyUp, t.Up * tanY);
        SetVec3(sky, skyZenith, new Vector3(info.Zenith.R, info.Zenith.G, info.Zenith.B));
        SetVec3(sky, skyHorizon, new Vector3(info.Horizon.R, info.Horizon.G, info.Horizon.B));
        SetVec3(sky, skySunDir, sunDir);
        SetVec3(sky, skySunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        SetVec3(sky, skyCloud, new Vector3(Math.Clamp(info.CloudCover, 0f, 1f), time, 0f));
        RL.SetShaderValue(sky, skyWind, info.Wind, ShaderUniformDataType.Vec2);
        // The quad below winds anticlockwise, which the current cull setting would discard.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // The batch draws only when flushed, so this has to happen while the sky shader, the
        // disabled culling and the depth mask are still in force.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Meshes without vertex colours read the attribute's constant value: white, so the renderer's colour shows.</summary>
    static void SetWhiteVertexColour()
    {
        var white = new Vector4(1f, 1f, 1f, 1f);
        // Attribute 3 is the library's vertex colour slot; the constant is read only where a mesh
        // has no colour array enabled.
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    static void SetMatrix(int loc, Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    static void SetMatrixRaw(int loc, Matrix4x4 m) => Rlgl.SetUniformMatrix(loc, m);
    static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    static void SetColor3(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));
    /// <summary>
    /// This overload names its shader because the library call binds it itself, while the ones
    /// above write to whichever program is bound.
    /// </summary>
    static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// One NaN or infinity makes the whole sum non-finite, so a single test covers the twelve
    /// elements.
    /// </summary>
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
        shadowMap.Dispose();
        RL.UnloadShader(lit);
        RL.UnloadShader(depth);
        RL.UnloadShader(sky);
    }
}
