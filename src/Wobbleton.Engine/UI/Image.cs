using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>How an <see cref="Image"/> is drawn: whole, or cut to <see cref="Image.FillAmount"/> (bars).</summary>
public enum ImageType { Simple, Filled }

/// <summary>Direction a filled image grows in.</summary>
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A rectangle of colour, or a <see cref="Sprite"/> tinted by the colour. A filled image shows the share
/// <see cref="FillAmount"/> (0 to 1) of itself, from the left (or the right with <see cref="FillFromEnd"/>) for
/// horizontal fill, from the bottom (or top) for vertical fill.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Drawn first, in the image's shape and a little larger, so a pale or see-through image keeps an edge
    /// and its label stays readable on any background; clear (the default) draws nothing.</summary>
    public Color Backdrop { get; set; } = Color.Clear;
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillFromEnd { get; set; }
    /// <summary>Keeps the sprite's width to height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Shown share of a filled image, kept within [0, 1] (not-a-number counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The screen rectangle actually covered, after fill and aspect (pixels, bottom-left origin),
    /// and the part of the sprite shown as fractions (u0, v0 from the top-left, u1, v1).</summary>
    public (ScreenRect rect, float u0, float v0, float u1, float v1) DrawnArea()
    {
        var r = Rect.ScreenRect;
        if (PreserveAspect && Sprite != null && r.Height > 0f)
        {
            float aspect = Sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = r with { X = r.X + (r.Width - w) * 0.5f, Width = w };
            }
            else
            {
                float h = r.Width / aspect;
                r = r with { Y = r.Y + (r.Height - h) * 0.5f, Height = h };
            }
        }
        if (Type != ImageType.Filled) return (r, 0f, 0f, 1f, 1f);
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return FillFromEnd ? (r with { X = r.XMax - w, Width = w }, 1f - f, 0f, 1f, 1f) : (r with { Width = w }, 0f, 0f, f, 1f);
        }
        float h2 = r.Height * f;
        // Sprite rows run from the top, screen rows from the bottom.
        return FillFromEnd ? (r with { Y = r.YMax - h2, Height = h2 }, 0f, 0f, 1f, f) : (r with { Height = h2 }, 0f, 1f - f, 1f, 1f);
    }
}
