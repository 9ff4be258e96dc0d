using System.Numerics;
using Raylib_cs;
using Wobbleton.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// Depth of the scene seen from the sun, in a square texture that covers a sphere around where the camera looks
/// (sized by the quality's shadow distance). The sphere's centre is snapped to whole texels so
/// shadow edges stay still while the camera glides.
/// </summary>
sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along one side: 512 over a sphere of 10 m radius gives 4 cm texels, blended between neighbours, enough
    /// for the limbs of a character; on a software rasteriser 1024 cost a fifth of the frame rate more, 2048 a half.</summary>
    public const int Size = 512;
    /// <summary>Casters this far beyond the sphere along the light (tall props, high ledges) still cast, metres.</summary>
    const float DepthMargin = 40f;

    readonly uint framebuffer;
    readonly uint depthTexture;

    public bool IsReady { get; }
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }
    /// <summary>One texel's width in world metres.</summary>
    public float TexelWorld => 2f * Radius / Size;

    public ShadowMap()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        if (framebuffer == 0 || depthTexture == 0) return;
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsReady = Rlgl.FramebufferComplete(framebuffer);
        if (!IsReady) Diagnostics.Log.Warning("The shadow map could not be made; the scene is drawn without shadows.");
    }

    public uint DepthTexture => depthTexture;

    /// <summary>
    /// Fits the map to the view: a sphere of half <paramref name="distance"/> around the point 0.45 of it along the
    /// view, which for a third-person camera is about where it looks at the ground: the fight, and the floor between.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, float distance, Vector3 lightDirection)
    {
        float radius = Math.Max(1f, distance * 0.5f);
        var centre = eye + forward * (distance * 0.45f);

        var rotation = MathUtil.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inverse = Quaternion.Inverse(rotation);
        // Snap the centre, in light space, to the texel grid.
        var local = Vector3.Transform(centre, inverse);
        float texel = 2f * radius / Size;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rotation);

        float depth = radius + DepthMargin;
        var view = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateFromQuaternion(inverse);
        var projection = Matrix4x4.CreateScale(1f / radius, 1f / radius, 1f / depth);
        LightViewProjection = view * projection;
        Centre = centre;
        Radius = radius;
    }

    /// <summary>Renders into the map until <see cref="End"/>; depth is cleared, colour is not written.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
    }
}
