using System.Numerics;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Paints smooth-edged shapes into a picture for the home screen's icons and tutorial pages. Coordinates are
/// pixels from the top-left corner, x to the right and y down; each shape is laid over what is there, its edge
/// softened over one pixel. Shapes are described by their signed distance (negative inside), so only the pixels
/// near a shape's bounds are visited.
/// </summary>
public sealed class SpritePainter
{
    public SpritePainter(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    public Sprite ToSprite(string name) => new(name, Width, Height, Pixels);

    /// <summary>Covers the whole picture with one colour.</summary>
    public SpritePainter Fill(Color color)
    {
        Array.Fill(Pixels, color);
        return this;
    }

    /// <summary>A colour running from <paramref name="top"/> to <paramref name="bottom"/>, laid over the picture.</summary>
    public SpritePainter VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height == 1 ? 0f : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
        return this;
    }

    public SpritePainter Circle(float cx, float cy, float radius, Color color)
        => Shape(cx - radius, cy - radius, cx + radius, cy + radius, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - radius, color);

    /// <summary>A circle outline of <paramref name="thickness"/> centred on the radius.</summary>
    public SpritePainter Ring(float cx, float cy, float radius, float thickness, Color color)
    {
        float r = radius + thickness / 2f;
        return Shape(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - radius) - thickness / 2f, color);
    }

    /// <summary>Part of a circle outline from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 to the right, clockwise on the picture).</summary>
    public SpritePainter Arc(float cx, float cy, float radius, float thickness, float fromDegrees, float toDegrees, Color color)
    {
        float r = radius + thickness;
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        var p0 = new Vector2(cx + MathF.Cos(a0) * radius, cy + MathF.Sin(a0) * radius);
        var p1 = new Vector2(cx + MathF.Cos(a1) * radius, cy + MathF.Sin(a1) * radius);
        return Shape(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            float angle = MathF.Atan2(y - cy, x - cx);
            if (InSweep(angle, a0, a1)) return MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - radius) - thickness / 2f;
            // Round caps at both ends.
            return MathF.Min(Vector2.Distance(new(x, y), p0), Vector2.Distance(new(x, y), p1)) - thickness / 2f;
        }, color);
    }

    /// <summary>A rectangle from (x, y) of size w × h whose corners are rounded by <paramref name="radius"/>.</summary>
    public SpritePainter RoundRect(float x, float y, float w, float h, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        var half = new Vector2(w / 2f - radius, h / 2f - radius);
        return Shape(x, y, x + w, y + h, (px, py) =>
        {
            var q = Vector2.Abs(new Vector2(px, py) - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, color);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public SpritePainter Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float r = thickness / 2f;
        return Shape(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r,
            (x, y) => DistanceToSegment(new Vector2(x, y), a, b) - r, color);
    }

    /// <summary>A filled convex polygon; the corners may be given in either winding.</summary>
    public SpritePainter Convex(Color color, params Vector2[] corners)
    {
        if (corners.Length < 3) return this;
        var min = corners[0];
        var max = corners[0];
        float area = 0f;
        for (int i = 0; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
            var next = corners[(i + 1) % corners.Length];
            area += corners[i].X * next.Y - next.X * corners[i].Y;
        }
        float winding = area >= 0f ? 1f : -1f;
        return Shape(min.X, min.Y, max.X, max.Y, (x, y) =>
        {
            float d = float.NegativeInfinity;
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var edge = b - a;
                float len = edge.Length();
                if (len < 1e-6f) continue;
                // Outward normal for the polygon's winding (y runs down the picture).
                var normal = new Vector2(edge.Y, -edge.X) * winding / len;
                d = MathF.Max(d, Vector2.Dot(new Vector2(x, y) - a, normal));
            }
            return d;
        }, color);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing straight up.</summary>
    public SpritePainter Star(float cx, float cy, float outer, float inner, int points, Color color)
    {
        points = Math.Max(3, points);
        var core = new Vector2[points];
        for (int i = 0; i < points; i++) core[i] = Polar(cx, cy, inner, (i + 0.5f) / points);
        Convex(color, core);
        for (int i = 0; i < points; i++)
            Convex(color, Polar(cx, cy, outer, i / (float)points), core[i], core[(i + points - 1) % points]);
        return this;
    }

    /// <summary>An arrow head (a triangle) pointing from the base centre towards (tipX, tipY).</summary>
    public SpritePainter ArrowHead(float baseX, float baseY, float tipX, float tipY, float width, Color color)
    {
        var b = new Vector2(baseX, baseY);
        var t = new Vector2(tipX, tipY);
        var dir = t - b;
        if (dir.LengthSquared() < 1e-6f) return this;
        var side = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * (width / 2f);
        return Convex(color, t, b + side, b - side);
    }

    static Vector2 Polar(float cx, float cy, float radius, float turn)
    {
        float a = turn * 2f * MathF.PI - MathF.PI / 2f;
        return new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
    }

    static bool InSweep(float angle, float from, float to)
    {
        float span = to - from;
        float rel = angle - from;
        while (rel < 0f) rel += 2f * MathF.PI;
        while (rel >= 2f * MathF.PI) rel -= 2f * MathF.PI;
        return rel <= span;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Lays a shape over the pixels of its bounds (plus an edge pixel), each covered by how far inside the shape its centre lies.</summary>
    SpritePainter Shape(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0f) Blend(x, y, color, cover);
            }
        return this;
    }

    void Blend(int x, int y, Color color, float cover)
    {
        ref var dst = ref Pixels[y * Width + x];
        float a = Math.Clamp(color.A, 0f, 1f) * cover;
        if (a <= 0f) return;
        float outA = a + dst.A * (1f - a);
        if (outA <= 1e-6f) { dst = Color.Clear; return; }
        float k = dst.A * (1f - a);
        dst = new Color((color.R * a + dst.R * k) / outA, (color.G * a + dst.G * k) / outA, (color.B * a + dst.B * k) / outA, outA);
    }
}
