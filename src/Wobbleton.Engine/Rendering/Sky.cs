using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// The sky behind a scene: a gradient from <see cref="Horizon"/> to <see cref="Zenith"/>, the sun's disc in the
/// scene light's direction, drifting clouds, and haze that fades distant surfaces into the horizon colour between
/// <see cref="HazeStart"/> and <see cref="HazeEnd"/> (metres from the camera). Without one the window clears to the
/// camera's background colour and draws no haze.
/// </summary>
public sealed class Sky : Component
{
    public Color Zenith { get; set; } = new(0.32f, 0.56f, 0.9f);
    public Color Horizon { get; set; } = new(0.78f, 0.88f, 0.97f);
    /// <summary>Share of the sky covered by cloud, 0 (clear) to 1 (overcast).</summary>
    public float CloudCover { get; set; } = 0.45f;
    /// <summary>Cloud drift, metres per second at cloud height, along world x and z.</summary>
    public System.Numerics.Vector2 Wind { get; set; } = new(3f, 1.2f);
    public float HazeStart { get; set; } = 70f;
    public float HazeEnd { get; set; } = 420f;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
