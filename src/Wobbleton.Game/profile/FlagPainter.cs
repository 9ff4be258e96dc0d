/*
 * Draws into one row-major pixel array, allocated by the constructor and shared by the shape
 * methods. Each shape overwrites the pixels it covers and returns the same painter, so calls chain
 * and a later shape hides an earlier one; bands fill the whole grid and therefore have to come
 * first. Discs, stars, diagonals and bands decide by a pixel's centre (x + 0.5, y + 0.5). ToSprite
 * ends the chain.
 */
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Profile;

/// <summary>Paints simple flag shapes into a pixel grid (x to the right, y down from the top-left, in pixels).</summary>
sealed class FlagPainter(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Color[] Pixels { get; } = new Color[width * height];

    /// <summary>Horizontal bands from the top, each as tall as its weight's share.</summary>
    public FlagPainter HorizontalBands(params (Color colour, float weight)[] bands)
    {
        // The row centre is scaled into weight units for Pick. Three equal bands on 40 rows: row
        // 12 gives 0.94 (first band), row 13 gives 1.01 (second), so the bands are 13, 14 and 13
        // rows tall.
        float total = bands.Sum(b => b.weight);
        for (int y = 0; y < Height; y++) Row(y, Pick(bands, (y + 0.5f) / Height * total));
        return this;
    }

    public FlagPainter HorizontalBands(params Color[] colours) => HorizontalBands(colours.Select(c => (c, 1f)).ToArray());

    /// <summary>Vertical bands from the left, each as wide as its weight's share.</summary>
    public FlagPainter VerticalBands(params (Color colour, float weight)[] bands)
    {
        float total = bands.Sum(b => b.weight);
        for (int x = 0; x < Width; x++)
        {
            var c = Pick(bands, (x + 0.5f) / Width * total);
            for (int y = 0; y < Height; y++) Pixels[y * Width + x] = c;
        }
        return this;
    }

    public FlagPainter VerticalBands(params Color[] colours) => VerticalBands(colours.Select(c => (c, 1f)).ToArray());

    /// <summary>A filled rectangle from (x, y) of size w × h.</summary>
    public FlagPainter Box(int x, int y, int w, int h, Color colour)
    {
        // The loop limits clip the rectangle to the grid, so it may lie partly or wholly outside.
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) Pixels[j * Width + i] = colour;
        return this;
    }

    /// <summary>A plus of bars <paramref name="thickness"/> wide crossing at (cx, cy).</summary>
    public FlagPainter Cross(int cx, int cy, int thickness, Color colour)
        => Box(cx - thickness / 2, 0, thickness, Height, colour).Box(0, cy - thickness / 2, Width, thickness, colour);

    /// <summary>Both diagonals, <paramref name="thickness"/> pixels wide.</summary>
    public FlagPainter Saltire(float thickness, Color colour)
    {
        float slope = Height / (float)Width;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // The distance to the diagonal is taken down the column, so a stripe is as tall as
                // the thickness in each column but narrower straight across: 7 gives about 5.8 at
                // 60 × 40.
                float d1 = MathF.Abs(y + 0.5f - (x + 0.5f) * slope);
                float d2 = MathF.Abs(y + 0.5f - (Width - x - 0.5f) * slope);
                if (Math.Min(d1, d2) < thickness * 0.5f) Pixels[y * Width + x] = colour;
            }
        return this;
    }

    public FlagPainter Disc(float cx, float cy, float radius, Color colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= radius * radius) Pixels[y * Width + x] = colour;
            }
        return this;
    }

    /// <summary>A five-pointed star of outer radius <paramref name="radius"/>, one point up.</summary>
    public FlagPainter Star(float cx, float cy, float radius, Color colour)
    {
        Span<float> px = stackalloc float[10];
        Span<float> py = stackalloc float[10];
        for (int k = 0; k < 10; k++)
        {
            // Even corners are the points, odd ones the notches between them at 0.4 of the radius.
            float r = k % 2 == 0 ? radius : radius * 0.4f;
            // Starts at -90°, which is up because y grows downwards, and goes on in steps of 36°.
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            px[k] = cx + r * MathF.Cos(a);
            py[k] = cy + r * MathF.Sin(a);
        }
        for (int y = (int)(cy - radius); y <= (int)(cy + radius) + 1; y++)
            for (int x = (int)(cx - radius); x <= (int)(cx + radius) + 1; x++)
            {
                // Without this test an x outside the grid would land in a neighbouring row of the
                // array.
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                if (Inside(px, py, x + 0.5f, y + 0.5f)) Pixels[y * Width + x] = colour;
            }
        return this;
    }

    /// <summary>Copies another painting into the rectangle at (x, y), scaled to w × h.</summary>
    public FlagPainter Inset(FlagPainter other, int x, int y, int w, int h)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int tx = x + i, ty = y + j;
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                // Nearest-pixel sampling in whole numbers. The source row must be rounded down
                // before it is multiplied by the source width, so the order of these factors
                // matters.
                Pixels[ty * Width + tx] = other.Pixels[j * other.Height / h * other.Width + i * other.Width / w];
            }
        return this;
    }

    public Sprite ToSprite(string name) => new(name, Width, Height, Pixels);

    void Row(int y, Color c)
    {
        for (int x = 0; x < Width; x++) Pixels[y * Width + x] = c;
    }

    /// <summary>
    /// Walks the bands, taking each passed weight off the position: with weights 2, 1, 1 a position
    /// of 2.5 becomes 0.5 and falls in the second band. Needs at least one band; the last one also
    /// catches a position that rounding pushes to the end.
    /// </summary>
    static Color Pick((Color colour, float weight)[] bands, float at)
    {
        foreach (var (colour, weight) in bands)
        {
            if (at < weight) return colour;
            at -= weight;
        }
        return bands[^1].colour;
    }

    /// <summary>
    /// Even-odd test: each outline edge crossed to the right of the point flips the answer. The
    /// first condition also skips level edges, which would otherwise divide by zero.
    /// </summary>
    static bool Inside(ReadOnlySpan<float> px, ReadOnlySpan<float> py, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = px.Length - 1; i < px.Length; j = i++)
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        return inside;
    }
}
