using System.Numerics;
using Raylib_cs;
using Wobbleton.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>
/// The UI font: the system's sans font rasterised for Latin, Greek and Cyrillic, grown with any other characters
/// the game shows (reloaded at most once a second), or the window library's built-in font when no file is found.
/// Characters the font lacks are drawn as its placeholder glyph.
/// </summary>
sealed class FontAtlas : IDisposable
{
    const int BaseSize = 64;
    const int MaxGlyphs = 6000;

    readonly string? path;
    readonly HashSet<int> loaded = new();
    readonly HashSet<int> wanted = new();
    double lastReload = double.NegativeInfinity;
    bool custom;

    public FontAtlas()
    {
        path = FontLocator.FindSansFont();
        for (int c = 32; c <= 126; c++) wanted.Add(c);
        for (int c = 160; c <= 591; c++) wanted.Add(c);
        for (int c = 0x370; c <= 0x3FF; c++) wanted.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) if (c < 0x483 || c > 0x489) wanted.Add(c); // not the combining marks
        foreach (int c in (ReadOnlySpan<int>)[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]) wanted.Add(c);
        Reload();
        if (path == null) Log.Warning("No system font found; using the built-in font.");
    }

    public Font Font { get; private set; }

    /// <summary>Notes characters of a text the atlas lacks, so a later reload adds them.</summary>
    public void Require(string text)
    {
        if (!custom) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (cp >= 32 && !loaded.Contains(cp) && wanted.Count < MaxGlyphs) wanted.Add(cp);
        }
    }

    /// <summary>Reloads the atlas when new characters are wanted and a second has passed since the last load.</summary>
    public void Update(double now)
    {
        if (!custom || wanted.Count == loaded.Count || now - lastReload < 1.0) return;
        lastReload = now;
        Reload();
    }

    unsafe void Reload()
    {
        if (path != null)
        {
            var codepoints = wanted.ToArray();
            var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                if (custom) RL.UnloadFont(Font);
                RL.GenTextureMipmaps(&font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                custom = true;
                loaded.Clear();
                loaded.UnionWith(codepoints);
                return;
            }
            Log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
        }
        if (!custom) Font = RL.GetFontDefault();
    }

    /// <summary>Size of a text drawn at a pixel height.</summary>
    public Vector2 Measure(string text, float size) => RL.MeasureTextEx(Font, text, size, Spacing(size));

    public static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (custom) RL.UnloadFont(Font);
        custom = false;
    }
}
