using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.UI;

/// <summary>Inner margins of a layout, canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Places the active children of its object (their <see cref="RectTransform"/>s) in a row, a column or a grid,
/// in hierarchy order, inside its rectangle less <see cref="Padding"/>. Children are anchored at the top-left
/// corner; the UI system lays groups out every frame before pointers and drawing.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    /// <summary>Where the whole block of children sits inside the padded rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> Children = new();

    /// <summary>Lays the children out now.</summary>
    public void ApplyLayout()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        Children.Clear();
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var r = child.GameObject.GetComponent<RectTransform>();
            if (r != null) Children.Add(r);
        }
        var (min, size) = rect.LocalRect;
        var innerMin = new Vector2(min.X + Padding.Left, min.Y + Padding.Bottom);
        var innerSize = new Vector2(Math.Max(0f, size.X - Padding.Left - Padding.Right), Math.Max(0f, size.Y - Padding.Top - Padding.Bottom));
        Arrange(rect, innerMin, innerSize);
    }

    /// <summary>Places <see cref="Children"/> inside the padded area (parent-local units, min corner and size).</summary>
    protected abstract void Arrange(RectTransform parent, Vector2 innerMin, Vector2 innerSize);

    /// <summary>Puts a child's top-left corner at a point of the parent's padded area measured from its top-left (x right, y down).</summary>
    protected static void Place(RectTransform child, Vector2 fromTopLeft, Vector2 size)
    {
        child.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        child.SizeDelta = size;
        var pivot = child.Pivot;
        // Anchor reference point is the parent's top-left corner.
        child.AnchoredPosition = new Vector2(fromTopLeft.X + pivot.X * size.X, -fromTopLeft.Y - (1f - pivot.Y) * size.Y);
    }

    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    protected override void OnEnable() => World.GetSystem<UISystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<UISystem>().Remove(this);
}

/// <summary>Stacks children in one column from the top, <see cref="Spacing"/> apart; optionally stretches them to the column's width.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ExpandChildWidth { get; set; }

    protected override void Arrange(RectTransform parent, Vector2 innerMin, Vector2 innerSize)
    {
        float total = 0f;
        foreach (var c in Children) total += c.SizeDelta.Y;
        total += Spacing * Math.Max(0, Children.Count - 1);
        var (pmin, psize) = parent.LocalRect;
        float left = innerMin.X - pmin.X, top = pmin.Y + psize.Y - (innerMin.Y + innerSize.Y);
        float y = top + (innerSize.Y - total) * AlignY;
        foreach (var c in Children)
        {
            var size = new Vector2(ExpandChildWidth ? innerSize.X : c.SizeDelta.X, c.SizeDelta.Y);
            float x = left + (innerSize.X - size.X) * AlignX;
            Place(c, new Vector2(x, y), size);
            y += size.Y + Spacing;
        }
    }
}

/// <summary>Lines children up in one row from the left, <see cref="Spacing"/> apart; optionally stretches them to the row's height.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ExpandChildHeight { get; set; }

    protected override void Arrange(RectTransform parent, Vector2 innerMin, Vector2 innerSize)
    {
        float total = 0f;
        foreach (var c in Children) total += c.SizeDelta.X;
        total += Spacing * Math.Max(0, Children.Count - 1);
        var (pmin, psize) = parent.LocalRect;
        float left = innerMin.X - pmin.X, top = pmin.Y + psize.Y - (innerMin.Y + innerSize.Y);
        float x = left + (innerSize.X - total) * AlignX;
        foreach (var c in Children)
        {
            var size = new Vector2(c.SizeDelta.X, ExpandChildHeight ? innerSize.Y : c.SizeDelta.Y);
            float y = top + (innerSize.Y - size.Y) * AlignY;
            Place(c, new Vector2(x, y), size);
            x += size.X + Spacing;
        }
    }
}

/// <summary>
/// Places children in cells of <see cref="CellSize"/>, row by row from the top-left, <see cref="Spacing"/> apart;
/// <see cref="Columns"/> per row, or as many as fit when 0.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public int Columns { get; set; }

    /// <summary>Columns used for a padded width.</summary>
    public int ColumnsFor(float innerWidth)
    {
        if (Columns > 0) return Columns;
        float step = CellSize.X + Spacing.X;
        return step <= 0f ? 1 : Math.Max(1, (int)((innerWidth + Spacing.X) / step));
    }

    protected override void Arrange(RectTransform parent, Vector2 innerMin, Vector2 innerSize)
    {
        int columns = ColumnsFor(innerSize.X);
        int rows = (Children.Count + columns - 1) / columns;
        int usedColumns = Math.Min(columns, Children.Count);
        float width = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        float height = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var (pmin, psize) = parent.LocalRect;
        float left = innerMin.X - pmin.X + (innerSize.X - width) * AlignX;
        float top = pmin.Y + psize.Y - (innerMin.Y + innerSize.Y) + (innerSize.Y - height) * AlignY;
        for (int i = 0; i < Children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            Place(Children[i], new Vector2(left + col * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}
