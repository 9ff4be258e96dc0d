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
    string? value = "";
    // Text set from characters (a clock that changes every frame) is kept here and made a string only when read,
    // so a label nobody draws (headless) costs nothing per frame.
    char[] chars = [];
    int charCount;
    float fontSize = 36f;

    public Text() { RaycastTarget = false; Color = new Color(0.196f, 0.196f, 0.196f); }

    /// <summary>The text shown; null is taken as empty.</summary>
    public string Value
    {
        get => value ??= new string(chars, 0, charCount);
        set => this.value = value ?? "";
    }

    /// <summary>Sets the text from characters without making a string until someone reads <see cref="Value"/>.</summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        if (value != null && text.SequenceEqual(value)) return;
        if (value == null && text.SequenceEqual(chars.AsSpan(0, charCount))) return;
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, 16)];
        text.CopyTo(chars);
        charCount = text.Length;
        value = null;
    }

    public float FontSize { get => fontSize; set => fontSize = float.IsFinite(value) ? Math.Clamp(value, 1f, 1000f) : 36f; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    /// <summary>A copy drawn first, a little down and right, so light text reads on light backgrounds; clear draws none.</summary>
    public Color Shadow { get; set; } = Color.Clear;

    /// <summary>Horizontal placement: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical placement from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public float VerticalAlign => (int)Alignment / 3 * 0.5f;
}
