/*
 * Checks which widget receives a mouse press or touch and which events follow. Tests place widgets
 * on the UITestWorld canvas, aim at screen points taken from their rectangles, and count handler
 * calls. A click spans two frames, the press in one and the release in the next, so both pressed
 * state and click depend on where each half lands. Overlap is settled by creation order among
 * siblings, with later ones on top.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// Position and size are in canvas units measured from the parent's centre, while the pointer
    /// works in screen pixels. Tests therefore aim with UITestWorld.Centre instead of reusing these
    /// numbers.
    /// </summary>
    static Button MakeButton(UITestWorld t, string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var b = UIBuilder.CreateButton(parent ?? t.Canvas.Transform, name, name, Color.White);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), pos, size);
        return b;
    }

    [Fact]
    public void Click_on_a_button_runs_its_handlers_once()
    {
        // This screen size gives a canvas scale other than 1, so the off-centre button is hit only
        // if layout and pointer agree on the scaling.
        using var t = new UITestWorld(1024, 768);
        var b = MakeButton(t, "Play", new Vector2(300f, -200f), new Vector2(200f, 100f));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        t.Click(UITestWorld.Centre(b));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_outside_the_button_is_no_click()
    {
        using var t = new UITestWorld();
        var b = MakeButton(t, "Play", Vector2.Zero, new Vector2(200f, 100f));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        t.Click(UITestWorld.Centre(b), new Vector2(5f, 5f));
        Assert.Equal(0, clicks);
        // The release far from the button must also clear its pressed state, not just withhold the
        // click.
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Topmost_of_overlapping_widgets_takes_the_click()
    {
        using var t = new UITestWorld();
        var under = MakeButton(t, "Under", Vector2.Zero, new Vector2(300f, 300f));
        // Created second, so it lies on top. It spans -50 to 150 units across, against -150 to 150
        // for the lower button.
        var over = MakeButton(t, "Over", new Vector2(50f, 0f), new Vector2(200f, 200f));
        int u = 0, o = 0;
        under.OnClick.AddListener(() => u++);
        over.OnClick.AddListener(() => o++);
        t.Click(UITestWorld.Centre(over));
        Assert.Equal((0, 1), (u, o));
        // The part of the lower button that is not covered still works.
        var r = under.GetComponent<RectTransform>()!.ScreenRect;
        // The leftmost 100 units of the lower button are uncovered, about 67 pixels at this screen
        // size, so 5 pixels in from its edge is clear of the upper one.
        t.Click(new Vector2(r.X + 5f, r.Center.Y));
        Assert.Equal((1, 1), (u, o));
    }

    [Fact]
    public void A_panel_blocks_what_lies_under_it_but_a_label_does_not()
    {
        using var t = new UITestWorld();
        var b = MakeButton(t, "Play", Vector2.Zero, new Vector2(200f, 100f));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var label = UIBuilder.CreateText(t.Canvas.Transform, "Over", "over", 40f);
        // Makes the label larger than the button, so the click certainly passes through the
        // label's rectangle.
        label.Rect.SizeDelta = new Vector2(400f, 400f);
        t.Click(UITestWorld.Centre(b));
        Assert.Equal(1, clicks);
        // Being half transparent makes no difference: the panel still takes the click.
        var panel = UIBuilder.CreatePanel(t.Canvas.Transform, "Blocker", new Color(0f, 0f, 0f, 0.5f));
        t.Click(UITestWorld.Centre(b));
        Assert.Equal(1, clicks);
        panel.GameObject.SetActive(false);
        t.Click(UITestWorld.Centre(b));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Not_interactable_or_hidden_buttons_ignore_clicks()
    {
        using var t = new UITestWorld();
        var b = MakeButton(t, "Play", Vector2.Zero, new Vector2(200f, 100f));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        t.Click(UITestWorld.Centre(b));
        Assert.Equal(0, clicks);
        Assert.Equal(b.DisabledColor, b.CurrentTint);
        // Switched back on first, so that hiding alone explains the missing click below.
        b.Interactable = true;
        b.GameObject.SetActive(false);
        // The centre of the 1280 x 720 screen, where the button was shown.
        t.Click(new Vector2(640f, 360f));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Event_trigger_reports_down_and_up_on_the_frames_they_happen()
    {
        using var t = new UITestWorld();
        var jump = UIBuilder.CreateImage(t.Canvas.Transform, "JumpButton", Color.White);
        jump.Rect.Place(new Vector2(1f, 0f), new Vector2(-100f, 100f), new Vector2(150f, 150f));
        var trigger = jump.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.OnPointerDownEvent.AddListener(() => log.Add("down"));
        trigger.OnPointerUpEvent.AddListener(() => log.Add("up"));
        t.Input.MoveMouse(UITestWorld.Centre(jump));
        t.Input.PressMouse();
        t.Frame();
        Assert.Equal(["down"], log);
        // Holding for three more frames must not repeat the down event.
        t.Frame(3);
        Assert.Equal(["down"], log);
        // The pointer leaves before the release, yet the up event still goes to the widget that
        // was pressed. A control such as a held jump would otherwise stay down.
        t.Input.MoveMouse(new Vector2(1f, 1f));
        t.Input.ReleaseMouse();
        t.Frame();
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void Touches_press_separate_widgets_at_once()
    {
        using var t = new UITestWorld();
        var left = MakeButton(t, "Left", new Vector2(-400f, 0f), new Vector2(200f, 200f));
        var right = MakeButton(t, "Right", new Vector2(400f, 0f), new Vector2(200f, 200f));
        t.Input.Touch(0, UITestWorld.Centre(left));
        t.Input.Touch(1, UITestWorld.Centre(right));
        t.Frame();
        Assert.True(left.IsPressed && right.IsPressed);
        int clicks = 0;
        // Adding the handler after the press is early enough, because the click is raised on
        // release.
        right.OnClick.AddListener(() => clicks++);
        t.Input.EndTouch(1);
        t.Frame();
        Assert.Equal(1, clicks);
        // Ending finger 1 leaves finger 0 and its button untouched, since each touch keeps its own
        // pressed widget.
        Assert.True(left.IsPressed);
        Assert.False(right.IsPressed);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        // Declared before the world, so it is disposed after it and still covers anything logged
        // while the world shuts down.
        using var expected = LogExpect.Errors("boom-pointer-test");
        using var t = new UITestWorld();
        var b = MakeButton(t, "Play", Vector2.Zero, new Vector2(200f, 100f));
        int clicks = 0;
        // Added first on purpose: the counting handler runs after it, and only if the exception is
        // contained.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom-pointer-test"));
        b.OnClick.AddListener(() => clicks++);
        t.Click(UITestWorld.Centre(b));
        Assert.Equal(1, clicks);
    }
}
