using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>
/// A visible UI element filling its <see cref="RectTransform"/>. <see cref="Color"/> is multiplied by the tint of a
/// widget that uses it as its target graphic (a pressed or disabled button). A graphic with
/// <see cref="RaycastTarget"/> catches pointers: it receives them or passes them to the nearest ancestor that takes them.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget whose state tints this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>The colour drawn: <see cref="Color"/> times the tint of the widget it belongs to.</summary>
    public Color DrawColor => TintSource is { } s ? Color * s.CurrentTint : Color;

    public RectTransform Rect => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Awake() => _ = Rect;
}
