namespace Wobbleton.Engine.Rendering;

/// <summary>
/// A picture made by the game from pixels (flags, icons, round knobs), or a plain colour. Pixels are stored row
/// by row from the top-left corner, <see cref="Width"/> per row. Edit <see cref="Pixels"/> then call
/// <see cref="MarkChanged"/> so the window uploads the picture again.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Color[] pixels)
    {
        if (width < 1 || height < 1 || pixels.Length != width * height)
        {
            Diagnostics.Log.Warning($"Sprite '{name}' has {pixels.Length} pixels for {width} x {height}; using one white pixel.");
            width = height = 1;
            pixels = [Color.White];
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    /// <summary>A one-pixel sprite of one colour.</summary>
    public static Sprite Solid(string name, Color color) => new(name, 1, 1, [color]);

    /// <summary>A round sprite: a filled disc of the colour with a soft one-pixel rim, transparent outside.</summary>
    public static Sprite Circle(string name, int diameter, Color color)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        var pixels = new Color[diameter * diameter];
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * diameter + x] = color.WithAlpha(color.A * cover);
            }
        return new Sprite(name, diameter, diameter, pixels);
    }

    /// <summary>A sprite of horizontal stripes, top to bottom, each colour an equal share of the height.</summary>
    public static Sprite HorizontalStripes(string name, int width, int height, params Color[] stripes)
    {
        var pixels = new Color[Math.Max(1, width) * Math.Max(1, height)];
        if (stripes.Length == 0) stripes = [Color.White];
        for (int y = 0; y < height; y++)
        {
            var c = stripes[Math.Min(stripes.Length - 1, y * stripes.Length / Math.Max(1, height))];
            for (int x = 0; x < width; x++) pixels[y * width + x] = c;
        }
        return new Sprite(name, width, height, pixels);
    }
}
