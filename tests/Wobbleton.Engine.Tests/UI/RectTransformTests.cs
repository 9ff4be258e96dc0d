/*
 * Checks the layout arithmetic that turns anchors, offsets and sizes in canvas units into screen
 * rectangles in pixels. Each test builds a UITestWorld of a given size, places rectangles and
 * compares ScreenRect with values computed from the canvas scale. Y grows upwards, so the top edge
 * is YMax.
 */
using System.Numerics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // screen size, expected scale (1920 x 1080 reference, matching width and height equally on a log scale)
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(960, 1080, 0.70710677f)]
    [InlineData(1024, 768, 0.61584f)]
    public void Canvas_scale_blends_width_and_height(int w, int h, float expected)
    {
        using var t = new UITestWorld(w, h);
        Assert.Equal(expected, t.Canvas.ScaleFactor, 3);
        var r = t.Canvas.Rect.ScreenRect;
        // Scaling to units and back leaves small float errors, so the edges are rounded to whole
        // pixels before the exact comparison.
        Assert.Equal(new ScreenRect(0, 0, w, h), r with { X = MathF.Round(r.X), Y = MathF.Round(r.Y), Width = MathF.Round(r.Width), Height = MathF.Round(r.Height) });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void Corner_anchored_widget_keeps_its_margin_in_scaled_units(int w, int h)
    {
        using var t = new UITestWorld(w, h);
        var button = UIBuilder.CreateButton(t.Canvas.Transform, "Corner", "x", Color.White);
        // Place puts the widget's own matching corner at the anchor offset. Its top right corner
        // sits 20 units inside the screen corner, so the left edge is 20 + 200 = 220 units in and
        // the bottom edge 20 + 100 = 120.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));
        float s = t.Canvas.ScaleFactor;
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(w - 220f * s, r.X, 2);
        Assert.Equal(w - 20f * s, r.XMax, 2);
        Assert.Equal(h - 120f * s, r.Y, 2);
        Assert.Equal(h - 20f * s, r.YMax, 2);
    }

    [Fact]
    public void Stretched_child_follows_parent_size_with_margins()
    {
        using var t = new UITestWorld();
        var panel = UIBuilder.CreateImage(t.Canvas.Transform, "Panel", Color.White);
        panel.Rect.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(600f, 300f));
        var inner = UIBuilder.CreateImage(panel.Transform, "Inner", Color.White);
        inner.Rect.Stretch(10f);
        // The margin comes off both sides: 600 - 20 and 300 - 20. Size is in canvas units, unlike
        // ScreenRect, so no scale is applied here.
        Assert.Equal(new Vector2(580f, 280f), inner.Rect.Size);
        var r = inner.Rect.ScreenRect;
        float s = t.Canvas.ScaleFactor;
        // The panel's offset of 100 plus the margin of 10, turned into pixels.
        Assert.Equal(110f * s, r.X, 2);
        Assert.Equal(110f * s, r.Y, 2);
    }

    [Fact]
    public void Anchored_position_survives_a_screen_resize_and_follows_transform_moves()
    {
        using var t = new UITestWorld(1280, 720);
        var img = UIBuilder.CreateImage(t.Canvas.Transform, "TopLeft", Color.White);
        img.Rect.Place(new Vector2(0f, 1f), new Vector2(50f, -50f), new Vector2(100f, 100f));
        // The wider screen raises the scale from 0.667 to about 0.745. The anchored offset must
        // stay the same in units while its pixel distance grows.
        Screen.SetSize(1600, 720);
        t.Frame();
        Assert.Equal(new Vector2(50f, -50f), img.Rect.AnchoredPosition);
        Assert.Equal(50f * t.Canvas.ScaleFactor, img.Rect.ScreenRect.X, 2);

        // A tween or script that moves the transform moves the anchored position by the same amount.
        var lp = img.Transform.LocalPosition;
        img.Transform.LocalPosition = lp + new Vector3(0f, 100f, 0f);
        // The old offset of -50 plus 100 gives 50, because local position and anchored position
        // share the same units.
        Assert.Equal(new Vector2(50f, 50f), img.Rect.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_keeps_the_screen_place()
    {
        using var t = new UITestWorld();
        var hud = UIBuilder.CreateImage(t.Canvas.Transform, "Hud", Color.White);
        hud.Rect.Place(new Vector2(0f, 0f), new Vector2(300f, 200f), new Vector2(500f, 500f));
        var bar = UIBuilder.CreateObject("StatusBar", null);
        // Without a parent, the position is in screen pixels.
        bar.Transform.Position = new System.Numerics.Vector3(640f, 360f, 0f);
        // The new parent is scaled and placed elsewhere, so the local values have to be recomputed
        // for the centre to stay at (640, 360).
        bar.Transform.SetParent(hud.Transform, worldPositionStays: true);
        var centre = UIBuilder.RectOf(bar).ScreenRect.Center;
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
    }
}
