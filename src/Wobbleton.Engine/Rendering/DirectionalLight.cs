using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Sunlight shining along its object's +Z axis (world space). The first enabled light lights the scene; without
/// one the window uses a default light from above and in front. <see cref="Ambient"/> is the light from the sky that
/// surfaces facing up get; surfaces facing down get <see cref="GroundAmbient"/>, the light bounced off the ground.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplier of <see cref="Color"/> for surfaces facing the light.</summary>
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);
    public Color GroundAmbient { get; set; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>Direction the light travels, world space, unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light used when a scene has none: travelling down, forwards and to the right.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
