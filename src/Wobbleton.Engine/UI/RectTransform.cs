using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle. Anchors (0 to 1, from the parent's
/// bottom-left) mark the parent point or span the rectangle hangs from; <see cref="AnchoredPosition"/> is the offset
/// of the <see cref="Pivot"/> from that anchor point and <see cref="SizeDelta"/> what the size adds to the anchor
/// span, all in the parent's local units (canvas units; the canvas scales them to pixels). The object's
/// <see cref="Transform.LocalPosition"/> follows: moving the transform (a tween, a parent change keeping the world
/// position) moves the anchored position with it, and a parent resize keeps the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 anchoredPosition;

    bool synced;
    Vector3 lastWritten;
    Vector2 lastReference;
    Transform? lastParent;

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; Write(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; Write(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; Write(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); sizeDelta = value; Write(); } }

    /// <summary>Offset of the pivot from the anchor reference point, parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); anchoredPosition = value; Write(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { Sync(); anchorMin = min; anchorMax = max; Write(); }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in the object's local space: min corner relative to the pivot, and size.</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get
        {
            var size = Size;
            return (-pivot * size, size);
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize() * (anchorMax - anchorMin);

    /// <summary>The rectangle on the screen in pixels (bottom-left origin), from the world positions of its corners.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            Sync();
            var (min, size) = LocalRect;
            var a = Transform.TransformPoint(new Vector3(min, 0f));
            var b = Transform.TransformPoint(new Vector3(min + size, 0f));
            var c = Transform.TransformPoint(new Vector3(min.X, min.Y + size.Y, 0f));
            var d = Transform.TransformPoint(new Vector3(min.X + size.X, min.Y, 0f));
            var lo = Vector2.Min(Vector2.Min(Flat(a), Flat(b)), Vector2.Min(Flat(c), Flat(d)));
            var hi = Vector2.Max(Vector2.Max(Flat(a), Flat(b)), Vector2.Max(Flat(c), Flat(d)));
            return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    /// <summary>Whether a screen point lies in the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var (min, size) = parent.LocalRect;
        return min + size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    /// <summary>Brings the anchored position up to date with the transform and the transform up to date with the parent.</summary>
    internal void Sync()
    {
        if (GameObjectOrNull == null) return;
        var t = Transform;
        var parent = t.Parent;
        var reference = AnchorReference();
        var local = t.LocalPosition;
        if (!synced) anchoredPosition = new Vector2(local.X, local.Y) - reference;
        else if (local != lastWritten) anchoredPosition = new Vector2(local.X, local.Y) - (parent == lastParent ? lastReference : reference);
        var wanted = new Vector3(reference + anchoredPosition, local.Z);
        if (wanted != local) t.LocalPosition = wanted;
        lastWritten = wanted;
        lastReference = reference;
        lastParent = parent;
        synced = true;
    }

    void Write()
    {
        if (GameObjectOrNull == null) return;
        var t = Transform;
        var reference = AnchorReference();
        var wanted = new Vector3(reference + anchoredPosition, t.LocalPosition.Z);
        if (wanted != t.LocalPosition) t.LocalPosition = wanted;
        lastWritten = wanted;
        lastReference = reference;
        lastParent = t.Parent;
        synced = true;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
