using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D picture. A root canvas covers the screen: its object sits at the
/// screen centre (world units = screen pixels) and is scaled so that <see cref="ReferenceResolution"/> canvas
/// units fit the screen, matching the width, the height or a blend (<see cref="MatchWidthOrHeight"/>: 0 width,
/// 1 height, blended on a log scale). Canvases draw in <see cref="SortOrder"/> order, then in the order made.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The "UI" layer index.</summary>
    public const int UILayer = 5;

    float match = 0.5f;
    Vector2 referenceResolution = new(1920f, 1080f);

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : new Vector2(1920f, 1080f);
    }

    public float MatchWidthOrHeight { get => match; set => match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f; }
    /// <summary>When false, one canvas unit is one pixel.</summary>
    public bool ScaleWithScreenSize { get; set; } = true;
    public int SortOrder { get; set; }
    internal int Sequence { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Whether no ancestor is a canvas (only root canvases place themselves on the screen).</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    public RectTransform Rect => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (!ScaleWithScreenSize) return 1f;
        float logW = MathF.Log2(Math.Max(1, screenWidth) / referenceResolution.X);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Places a root canvas over the current screen.</summary>
    public void Refresh()
    {
        if (!IsRoot) { ScaleFactor = Transform.Parent?.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f; return; }
        int w = Screen.Width, h = Screen.Height;
        ScaleFactor = ComputeScaleFactor(w, h);
        var rect = Rect;
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(w, h) / ScaleFactor;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        Transform.Position = new Vector3(w * 0.5f, h * 0.5f, 0f);
    }

    protected override void Awake()
    {
        _ = Rect;
        GameObject.Layer = UILayer;
        Refresh();
    }

    protected override void OnEnable() => World.GetSystem<UISystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<UISystem>().Remove(this);
}
