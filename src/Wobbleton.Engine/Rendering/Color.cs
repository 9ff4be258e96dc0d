using System.Numerics;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// A colour as red, green, blue and alpha on the 0 to 1 scale. Components are kept as given (a value above 1,
/// such as 255, saturates to full intensity when drawn).
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0 to 255 byte components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hexadecimal text "RRGGBB" or "RRGGBBAA" (a leading '#' is allowed); white when it cannot be read.</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return White;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Each component clamped to [0, 1].</summary>
    public Color Saturated => new(Math.Clamp(R, 0f, 1f), Math.Clamp(G, 0f, 1f), Math.Clamp(B, 0f, 1f), Math.Clamp(A, 0f, 1f));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Component-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    // The generated record text would print Saturated, itself a Color, for ever.
    public override string ToString() => FormattableString.Invariant($"Color({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>The saturated colour as 0 to 255 bytes (red, green, blue, alpha).</summary>
    public (byte r, byte g, byte b, byte a) ToBytes()
    {
        var s = Saturated;
        return ((byte)MathF.Round(s.R * 255f), (byte)MathF.Round(s.G * 255f), (byte)MathF.Round(s.B * 255f), (byte)MathF.Round(s.A * 255f));
    }
}
