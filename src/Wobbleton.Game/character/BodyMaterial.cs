using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Character;

/// <summary>
/// One character's own body colour and the renderers drawn in it. The colour keeps all four channels as the
/// skin gives them (the skins' alpha is 1/255), but the body is drawn opaque: the alpha is not used for drawing.
/// </summary>
public sealed class BodyMaterial
{
    readonly List<MeshRenderer> renderers = new();
    Color color;

    public BodyMaterial(Color color) { this.color = color; }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            foreach (var r in renderers) Paint(r);
        }
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Draws the renderer in this material from now on.</summary>
    public void Add(MeshRenderer renderer)
    {
        if (!renderers.Contains(renderer)) renderers.Add(renderer);
        Paint(renderer);
    }

    void Paint(MeshRenderer r) => r.Color = color with { A = 1f };
}
