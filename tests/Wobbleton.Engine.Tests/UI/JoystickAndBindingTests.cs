/*
 * Checks how keys, gamepad, mouse and typed text reach an on-screen joystick and buttons. Tests
 * build widgets in a UITestWorld, queue scripted input, run frames and then read logs filled by
 * event listeners. No test registers a binding: keys and gamepad buttons find their targets
 * through object names such as JumpButton and AttackButton, so renaming those objects breaks the
 * link.
 */
using System.Numerics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.UI;

public class JoystickAndBindingTests
{
    /// <summary>
    /// Subscribes on construction, so it must be created before any input is sent. Moves gains an
    /// entry for each move event, which lets tests count events as well as read the last axis.
    /// </summary>
    sealed class StickLog
    {
        public readonly List<Vector2> Moves = new();
        public int Ends;
        public StickLog(Joystick j) { j.OnMove.AddListener(Moves.Add); j.OnMoveEnd.AddListener(() => Ends++); }
    }

    static (Joystick stick, StickLog log) MakeStick(UITestWorld t)
    {
        var stick = UIBuilder.CreateJoystick(t.Canvas.Transform);
        // Anchored to the lower left corner with a size of 300, which gives the handle a travel
        // radius of 150 units.
        stick.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(300f, 300f));
        return (stick, new StickLog(stick));
    }

    [Theory]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.S, KeyCode.D }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void Stick_keys_move_the_joystick(KeyCode[] keys, float x, float y)
    {
        using var t = new UITestWorld();
        var (_, log) = MakeStick(t);
        foreach (var k in keys) t.Input.PressKey(k);
        t.Frame(2);
        // Opposite keys cancel, and that must send no move event at all rather than a move of
        // zero.
        if (x == 0f && y == 0f) { Assert.Empty(log.Moves); return; }
        // One move event for each of the two frames the keys were held.
        Assert.Equal(2, log.Moves.Count);
        Assert.Equal(x, log.Moves[^1].X, 4);
        Assert.Equal(y, log.Moves[^1].Y, 4);
        foreach (var k in keys) t.Input.ReleaseKey(k);
        t.Frame(3);
        // Three frames after the release there is still a single end event, and no further moves.
        Assert.Equal(1, log.Ends);
        Assert.Equal(2, log.Moves.Count);
    }

    [Fact]
    public void Gamepad_stick_moves_the_joystick_beyond_its_dead_zone()
    {
        using var t = new UITestWorld();
        var (stick, log) = MakeStick(t);
        // 0.1 lies inside the dead zone, so the stick stays silent.
        t.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        t.Frame();
        Assert.Empty(log.Moves);
        t.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.6f);
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.6f);
        t.Frame();
        // Past the dead zone the values arrive unchanged, without rescaling. Their length is about
        // 0.85, under 1, so no clamping applies either.
        Assert.Equal(new Vector2(-0.6f, 0.6f), log.Moves[^1]);
        Assert.Equal(stick.Axis, log.Moves[^1]);
        t.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        t.Frame();
        Assert.Equal(1, log.Ends);
    }

    [Fact]
    public void Dragging_the_stick_gives_a_clamped_axis_and_release_ends_the_move()
    {
        // At 1920 x 1080 the canvas scale is 1, so mouse pixels equal canvas units in the sums
        // below.
        using var t = new UITestWorld(1920, 1080);
        var (stick, log) = MakeStick(t);
        var centre = UITestWorld.Centre(stick);
        t.Input.MoveMouse(centre);
        t.Input.PressMouse();
        t.Frame();
        t.Input.MoveMouse(centre + new Vector2(75f, 0f));
        t.Frame();
        // 75 of the 150 unit radius is 0.5.
        Assert.Equal(0.5f, log.Moves[^1].X, 3);
        t.Input.MoveMouse(centre + new Vector2(0f, 900f));
        t.Frame();
        // A pull of 900 is clamped to the radius: the axis stops at length 1 and the handle at
        // 150.
        Assert.Equal(new Vector2(0f, 1f), log.Moves[^1]);
        Assert.Equal(150f, stick.Handle!.AnchoredPosition.Y, 2);
        t.Input.ReleaseMouse();
        t.Frame();
        Assert.Equal(1, log.Ends);
        Assert.Equal(Vector2.Zero, stick.Axis);
    }

    [Fact]
    public void Bound_key_presses_the_named_button_down_and_up()
    {
        using var t = new UITestWorld();
        var jump = UIBuilder.CreateImage(t.Canvas.Transform, "JumpButton", Color.White);
        var trigger = jump.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.OnPointerDownEvent.AddListener(() => log.Add("down"));
        trigger.OnPointerUpEvent.AddListener(() => log.Add("up"));
        t.Input.PressKey(KeyCode.Space);
        t.Frame(3);
        // Holding the key for three frames gives one press, not one per frame.
        Assert.Equal(["down"], log);
        t.Input.ReleaseKey(KeyCode.Space);
        t.Frame();
        Assert.Equal(["down", "up"], log);
        // A tap goes down and up within a single frame, and both events must still arrive in
        // order.
        t.Input.TapKey(KeyCode.Space);
        t.Frame();
        Assert.Equal(["down", "up", "down", "up"], log);
    }

    [Fact]
    public void One_key_serves_whichever_of_its_buttons_is_shown()
    {
        using var t = new UITestWorld();
        var grab = UIBuilder.CreateButton(t.Canvas.Transform, "GrabButton", "grab", Color.White);
        var release = UIBuilder.CreateButton(t.Canvas.Transform, "ReleaseButton", "release", Color.White);
        var log = new List<string>();
        // Each handler hides its own button and shows the other while the tap is being handled.
        // The same tap must not go on to click the button just shown, or the log would hold extra
        // entries.
        grab.OnClick.AddListener(() => { log.Add("grab"); grab.GameObject.SetActive(false); release.GameObject.SetActive(true); });
        release.OnClick.AddListener(() => { log.Add("release"); release.GameObject.SetActive(false); grab.GameObject.SetActive(true); });
        release.GameObject.SetActive(false);
        for (int i = 0; i < 3; i++) { t.Input.TapKey(KeyCode.E); t.Frame(); }
        Assert.Equal(["grab", "release", "grab"], log);
    }

    [Fact]
    public void Gamepad_buttons_press_buttons_and_act_as_keys()
    {
        using var t = new UITestWorld();
        var attack = UIBuilder.CreateButton(t.Canvas.Transform, "AttackButton", "attack", Color.White);
        int clicks = 0;
        attack.OnClick.AddListener(() => clicks++);
        t.Input.PressGamepadButton(GamepadButton.FaceLeft);
        t.Input.PressGamepadButton(GamepadButton.Select);
        t.Frame();
        Assert.Equal(1, clicks);
        // Select is read back as the J key. The full name is needed because inside this namespace
        // plain Input means the Wobbleton.Engine.Input namespace, not the class.
        Assert.True(Wobbleton.Engine.Input.Input.GetKeyDown(KeyCode.J));
    }

    [Fact]
    public void Mouse_on_the_game_view_attacks_but_not_through_a_widget()
    {
        using var t = new UITestWorld();
        var attack = UIBuilder.CreateButton(t.Canvas.Transform, "AttackButton", "attack", Color.White);
        // Moves the button to the lower right corner, so the click at (100, 600) below is not a
        // direct hit on it.
        attack.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-50f, 50f), new Vector2(200f, 200f));
        var other = UIBuilder.CreateButton(t.Canvas.Transform, "Other", "other", Color.White);
        int clicks = 0;
        attack.OnClick.AddListener(() => clicks++);
        t.Click(new Vector2(100f, 600f));
        Assert.Equal(1, clicks);
        // A widget under the pointer takes the click, so the attack count stays at 1.
        t.Click(UITestWorld.Centre(other));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keys_do_not_act_while_a_text_field_has_focus()
    {
        using var t = new UITestWorld();
        var (_, log) = MakeStick(t);
        var attack = UIBuilder.CreateButton(t.Canvas.Transform, "AttackButton", "attack", Color.White);
        attack.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 300f);
        int clicks = 0;
        attack.OnClick.AddListener(() => clicks++);
        var field = UIBuilder.CreateInputField(t.Canvas.Transform, "Nickname", "name");
        t.Click(UITestWorld.Centre(field));
        t.Input.PressKey(KeyCode.F);
        t.Input.PressKey(KeyCode.D);
        // Key presses and typed characters are separate inputs: the field's text comes from this
        // call, while the two pressed keys must reach neither the button nor the stick.
        t.Input.Type("fd");
        t.Frame(2);
        Assert.Equal(0, clicks);
        Assert.Empty(log.Moves);
        Assert.Equal("fd", field.Text);
    }
}
