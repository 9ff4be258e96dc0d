/*
 * Walks each canvas depth first, drawing an object's own components before its children, so deeper
 * and later ones land on top. Draw stores the screen height first, because ToRl and DrawText need
 * it to flip bottom-up UI coordinates into the window's top-down ones. Group alpha is multiplied
 * down the tree and into each colour. BreakLines leaves its result in the shared lines list, which
 * DrawText reads straight after.
 */
using System.Numerics;
using Raylib_cs;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Image = Wobbleton.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using Text = Wobbleton.Engine.UI.Text;

namespace Wobbleton.Engine.Platform;

/// <summary>Draws the UI canvases over the 3D picture: images (filled, sprites) and texts, in hierarchy order.</summary>
sealed class UIRenderer : IDisposable
{
    readonly FontAtlas font = new();
    readonly SpriteTextures textures = new();
    readonly List<string> lines = new();
    int screenHeight;

    public void Draw(GameWorld world, int width, int height, double now)
    {
        screenHeight = height;
        var ui = world.FindSystem<UISystem>();
        if (ui != null)
        {
            ui.Refresh();
            foreach (var canvas in ui.CanvasesInDrawOrder()) DrawTree(canvas.GameObject, now, 1f);
        }
        // Runs even without a UI system, so idle sprite textures still age out.
        font.Update(now);
        textures.EndFrame();
    }

    void DrawTree(GameObject obj, double now, float alpha)
    {
        // Returning here hides the whole subtree, not just this object.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25. The cutoff below is about half of one
        // 8-bit alpha step.
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Image image) DrawImage(image, alpha);
            else if (c is Text text) DrawText(text, now, alpha);
        }
        foreach (var child in obj.Transform.Children) DrawTree(child.GameObject, now, alpha);
    }

    /// <summary>
    /// The top edge is YMax measured down from the screen's top: with YMax 150 on a 720-pixel
    /// screen it is 570.
    /// </summary>
    Rectangle ToRl(ScreenRect r) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    void DrawImage(Image image, float alpha)
    {
        var color = image.DrawColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f) return;
        var (rect, u0, v0, u1, v1) = image.DrawnArea();
        if (rect.Width <= 0.01f || rect.Height <= 0.01f) return;
        var tint = SceneRenderer.ToRl(color);
        if (image.Sprite == null)
        {
            RL.DrawRectangleRec(ToRl(rect), tint);
            return;
        }
        var tex = textures.Get(image.Sprite);
        // The u and v values are fractions of the texture, so u from 0 to 0.5 on a 64-texel width
        // takes the left 32.
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        if (image.Backdrop.A > 0f)
        {
            // The backdrop is the same sprite part drawn larger behind, by 4 % of the shorter side
            // but at least 2 pixels: 100 x 200 grows 4 on each side.
            float grow = MathF.Max(2f, MathF.Min(rect.Width, rect.Height) * 0.04f);
            var back = new ScreenRect(rect.X - grow, rect.Y - grow, rect.Width + 2f * grow, rect.Height + 2f * grow);
            RL.DrawTexturePro(tex, src, ToRl(back), Vector2.Zero, 0f, SceneRenderer.ToRl(image.Backdrop with { A = image.Backdrop.A * alpha }));
        }
        RL.DrawTexturePro(tex, src, ToRl(rect), Vector2.Zero, 0f, tint);
    }

    void DrawText(Text text, double now, float alpha)
    {
        var value = text.Value;
        var field = text.Transform.Parent?.GameObject.GetComponent<InputField>();
        // The caret shows for the first 0.55 of each second since focus. It is added before the
        // empty check, so an empty focused field still shows it.
        if (field != null && field.TextComponent == text && field.IsFocused && ((now - field.FocusTime) % 1.0) < 0.55) value += "|";
        if (value.Length == 0) return;
        var color = text.DrawColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f) return;
        var rect = text.Rect.ScreenRect;
        float pixelsPerUnit = text.Transform.LossyScale.Y;
        float size = text.FontSize * pixelsPerUnit;
        if (size < 1f) return;
        font.Require(value);
        BreakLines(value, size, text.Wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * lines.Count;
        // Align 0 is top, 0.5 centre, 1 bottom. Two lines of size 20 take 46 pixels, so in a rect
        // 100 high, 0.5 starts them 27 below its top.
        float top = screenHeight - rect.YMax + (rect.Height - blockHeight) * text.VerticalAlign;
        var tint = SceneRenderer.ToRl(color);
        float spacing = FontAtlas.Spacing(size);
        bool shadowed = text.Shadow.A > 0f;
        var shadowTint = SceneRenderer.ToRl(text.Shadow with { A = text.Shadow.A * alpha });
        float drop = MathF.Max(1f, MathF.Round(size * 0.06f));
        for (int i = 0; i < lines.Count; i++)
        {
            var w = font.Measure(lines[i], size).X;
            float x = rect.X + (rect.Width - w) * text.HorizontalAlign;
            // 0.075 is half of the extra 0.15 in the line height, which centres the text in its
            // line. Rounding keeps it on whole pixels.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + size * 0.075f));
            if (shadowed) RL.DrawTextEx(font.Font, lines[i], at + new Vector2(drop, drop), size, spacing, shadowTint);
            RL.DrawTextEx(font.Font, lines[i], at, size, spacing, tint);
        }
    }

    /// <summary>Splits at newlines, then at spaces where a line would be wider than <paramref name="maxWidth"/> pixels.</summary>
    void BreakLines(string value, float size, float maxWidth)
    {
        lines.Clear();
        foreach (var paragraph in value.Split('\n'))
        {
            // A paragraph that fits is kept whole, repeated spaces included, and an empty one
            // stays as a blank line.
            if (float.IsPositiveInfinity(maxWidth) || font.Measure(paragraph, size).X <= maxWidth) { lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var trial = current.Length == 0 ? word : current + " " + word;
                // A single word wider than the limit is not split; it gets a line of its own and
                // overflows. The length test avoids adding an empty line before it.
                if (current.Length > 0 && font.Measure(trial, size).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = trial;
            }
            lines.Add(current);
        }
    }

    public void Dispose()
    {
        font.Dispose();
        textures.Dispose();
    }
}
