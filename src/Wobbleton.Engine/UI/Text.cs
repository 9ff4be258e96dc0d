using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label drawn inside its rectangle with the system font. <see cref="FontSize"/> is the line height in
/// canvas units. Long lines wrap at word boundaries when <see cref="Wrap"/> is on; characters the font lacks are
/// drawn as a placeholder. By default a label lets pointers pass to what lies under it.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    char[] pending = [];
    int pendingLength = -1;
    float fontSize = 36f;

    public Text() { RaycastTarget = false; Color = new Color(0.196f, 0.196f, 0.196f); }

    /// <summary>The text shown; null is taken as empty.</summary>
    public string Value
    {
        get
        {
            if (pendingLength >= 0)
            {
                value = new string(pending, 0, pendingLength);
                pendingLength = -1;
            }
            return value;
        }
        set
        {
            this.value = value ?? "";
            pendingLength = -1;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string: one is made when the text is next read (drawn, say).
    /// For labels that change every frame, such as a clock, so that a frame nobody looks at costs nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        var current = pendingLength >= 0 ? pending.AsSpan(0, pendingLength) : value.AsSpan();
        if (text.SequenceEqual(current)) return;
        if (pending.Length < text.Length) pending = new char[Math.Max(text.Length, 2 * pending.Length)];
        text.CopyTo(pending);
        pendingLength = text.Length;
    }

    public float FontSize { get => fontSize; set => fontSize = float.IsFinite(value) ? Math.Clamp(value, 1f, 1000f) : 36f; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;

    /// <summary>Horizontal placement: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical placement from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public float VerticalAlign => (int)Alignment / 3 * 0.5f;
}
