/*
 * Checks the behaviour of toggles, text fields, filled images and layout groups. The interactive
 * tests click or type through UITestWorld and record the change and end-of-edit events, whose
 * order and count matter as much as the final state. The drawing and layout tests mostly use a
 * 1920 x 1080 screen, where the scale is 1 and canvas units equal pixels. Layout positions are
 * read only after a frame has run.
 */
using System.Numerics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_every_change()
    {
        using var t = new UITestWorld();
        var group = t.Canvas.AddComponent<ToggleGroup>();
        var a = UIBuilder.CreateToggle(t.Canvas.Transform, "A", "a", group, isOn: true);
        var b = UIBuilder.CreateToggle(t.Canvas.Transform, "B", "b", group);
        // Moves b away from a so that a click at its centre cannot land on the other toggle.
        b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -200f);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"a{v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"b{v}"));

        t.Click(UITestWorld.Centre(b));
        // The toggle being switched off reports before the one switched on. A bool formats with a
        // capital letter, so the first expected entry becomes "aFalse".
        Assert.Equal(["afalse".Replace("false", "False"), "bTrue"], changes);
        Assert.Same(b, group.ActiveToggle);
        Assert.False(a.Checkmark!.GameObject.ActiveSelf);

        // Clicking the one that is on keeps it on.
        t.Click(UITestWorld.Centre(b));
        Assert.True(b.IsOn);
        Assert.Equal(2, changes.Count);

        // Code changes notify too; the silent setter does not.
        a.IsOn = true;
        Assert.Equal(["aFalse", "bTrue", "bFalse", "aTrue"], changes);
        // Silent means no events from either toggle, but the group rule still applies: a goes off,
        // as the last check shows.
        b.SetIsOnWithoutNotify(true);
        Assert.Equal(4, changes.Count);
        Assert.False(a.IsOn);
    }

    [Fact]
    public void Toggle_without_group_flips_on_each_click()
    {
        using var t = new UITestWorld();
        var toggle = UIBuilder.CreateToggle(t.Canvas.Transform, "Sound", "sound");
        t.Click(UITestWorld.Centre(toggle));
        Assert.True(toggle.IsOn);
        t.Click(UITestWorld.Centre(toggle));
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Input_field_edit_ends_with_enter_and_respects_the_limit()
    {
        using var t = new UITestWorld();
        var field = UIBuilder.CreateInputField(t.Canvas.Transform, "Nickname", "name");
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        t.Click(UITestWorld.Centre(field));
        Assert.True(field.IsFocused);
        // Only five characters fit, so the "y" is dropped. The newline character does not finish
        // the edit either; that takes the Enter key further down.
        t.Input.Type("Wobbly\n");
        t.Frame();
        Assert.Equal("Wobbl", field.Text);
        t.Input.TapKey(KeyCode.Backspace);
        t.Frame();
        Assert.Equal("Wobb", field.Text);
        Assert.Empty(ended);
        t.Input.TapKey(KeyCode.Enter);
        t.Frame();
        Assert.Equal(["Wobb"], ended);
        Assert.False(field.IsFocused);
        // The visible text component must match the stored text once the edit is over.
        Assert.Equal("Wobb", field.TextComponent!.Value);
    }

    [Fact]
    public void Input_field_edit_ends_on_a_press_elsewhere_and_escape_restores()
    {
        using var t = new UITestWorld();
        var field = UIBuilder.CreateInputField(t.Canvas.Transform, "Nickname", "name");
        field.Text = "Old";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        t.Click(UITestWorld.Centre(field));
        // Typing appends to the existing text, which turns "Old" into "Older".
        t.Input.Type("er");
        t.Frame();
        // A press on an empty spot takes the focus away and commits the text.
        t.Click(new Vector2(5f, 5f));
        Assert.Equal(["Older"], ended);

        t.Click(UITestWorld.Centre(field));
        // Setting the text from code in mid-edit keeps the focus and does not change what Escape
        // will restore.
        field.Text = "";
        Assert.True(field.IsFocused);
        t.Input.Type("zz");
        t.Input.TapKey(KeyCode.Escape);
        t.Frame();
        Assert.Equal("Older", field.Text);
        // Escape brings back the text held when the edit began, "Older", dropping both the cleared
        // value and "zz". It still raises the end event, with the restored text.
        Assert.Equal(["Older", "Older"], ended);
    }

    [Fact]
    public void Clearing_the_field_ends_the_edit_with_empty_text()
    {
        using var t = new UITestWorld();
        var field = UIBuilder.CreateInputField(t.Canvas.Transform, "Nickname", "name");
        field.Text = "ab";
        // Starts as null so that a missing event can be told apart from one that carries empty
        // text.
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        t.Click(UITestWorld.Centre(field));
        // One character is removed per tap, each in its own frame, so "ab" needs two.
        t.Input.TapKey(KeyCode.Backspace);
        t.Frame();
        t.Input.TapKey(KeyCode.Backspace);
        t.Frame();
        t.Input.TapKey(KeyCode.Enter);
        t.Frame();
        Assert.Equal("", ended);
        Assert.True(field.Placeholder!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.25f, false, 0f, 0.25f)]
    [InlineData(0.25f, true, 0.75f, 1f)]
    [InlineData(-3f, false, 0f, 0f)]
    [InlineData(7f, false, 0f, 1f)]
    [InlineData(float.NaN, false, 0f, 0f)]
    public void Horizontal_fill_covers_its_share_of_the_bar(float amount, bool fromEnd, float from, float to)
    {
        using var t = new UITestWorld(1920, 1080);
        var bar = UIBuilder.CreateImage(t.Canvas.Transform, "HealthFill", Color.Red);
        bar.Rect.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(400f, 40f));
        bar.Type = ImageType.Filled;
        bar.FillFromEnd = fromEnd;
        bar.FillAmount = amount;
        Assert.InRange(bar.FillAmount, 0f, 1f);
        // The texture range shrinks along with the rectangle, so the picture is cropped rather
        // than squeezed. A fill of 0.25 from the end covers 300 to 400 of the 400 units and 0.75
        // to 1 of the texture.
        var (rect, u0, _, u1, _) = bar.DrawnArea();
        Assert.Equal(from * 400f, rect.X, 2);
        Assert.Equal(to * 400f, rect.XMax, 2);
        Assert.Equal(from, u0, 3);
        Assert.Equal(to, u1, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_from_the_top()
    {
        using var t = new UITestWorld(1920, 1080);
        var list = UIBuilder.CreateImage(t.Canvas.Transform, "List", Color.White);
        list.Rect.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(300f, 600f));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new Padding(5f, 5f, 20f, 0f);
        var items = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var item = UIBuilder.CreateImage(list.Transform, $"Item{i}", Color.White);
            item.Rect.SizeDelta = new Vector2(100f, 50f);
            items.Add(item);
        }
        // Hidden before the layout frame. A hidden child takes neither height nor spacing, so the
        // third item moves up to second place.
        items[1].GameObject.SetActive(false);
        t.Frame();
        var r0 = items[0].Rect.ScreenRect;
        var r2 = items[2].Rect.ScreenRect;
        Assert.Equal(5f, r0.X, 2);
        Assert.Equal(600f - 20f, r0.YMax, 2);
        // Top padding 20, one item of 50 and a single gap of 10 put this top edge at 520.
        Assert.Equal(600f - 20f - 50f - 10f, r2.YMax, 2);
    }

    [Fact]
    public void Grid_layout_fills_rows_of_cells()
    {
        using var t = new UITestWorld(1920, 1080);
        var grid = UIBuilder.CreateImage(t.Canvas.Transform, "Flags", Color.White);
        grid.Rect.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(350f, 400f));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 60f);
        layout.Spacing = new Vector2(10f, 10f);
        var cells = Enumerable.Range(0, 4).Select(i => UIBuilder.CreateImage(grid.Transform, $"Cell{i}", Color.White)).ToList();
        t.Frame();
        // Three cells need 3 x 100 + 2 x 10 = 320 units, which fits in 350; a fourth would need
        // 430.
        Assert.Equal(3, layout.ColumnsFor(350f));
        // Two steps of cell plus gap, 2 x 110.
        Assert.Equal(220f, cells[2].Rect.ScreenRect.X, 2);
        Assert.Equal(0f, cells[3].Rect.ScreenRect.X, 2);
        // The fourth cell wraps to the left edge of the second row, one cell height plus one gap
        // (60 + 10) below the top.
        Assert.Equal(400f - 70f, cells[3].Rect.ScreenRect.YMax, 2);
    }
}
