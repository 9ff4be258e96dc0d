/*
 * Checks the path of a press: the scheme's handlers set flags and tints at once, and the lead's
 * control processor follows those flags when frames run. Most tests press controls by name on the
 * scheme; the key, mouse and pad test goes through the scripted input system instead. The lifting
 * and grip tests hang joints on the body by hand and call the scheme's Update themselves, since
 * there is nothing to grab on the open floor. Tests that need the real controller therefore run
 * frames between a press and the check on it.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Core;
using Wobbleton.Game.Core.Events;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

/// <summary>The complex scheme in a match on open floor, nothing within reach: presses go through its handlers and the
/// real controller runs on them.</summary>
public class ComplexControlSchemeTests
{
    static Color TintOf(GameObject? button) => button!.GetComponent<Image>()!.Color;

    /// <summary>A complex-scheme match whose lead character has stood for half a second (its input is fresh by then).</summary>
    static MatchSession Match()
    {
        var match = new MatchSession(complex: true);
        match.Frames(30);
        return match;
    }

    [Fact]
    public void Index_1_builds_only_the_complex_scheme_with_its_observers()
    {
        using var match = Match();
        var c = match.Complex;
        Assert.True(c.RootUI!.ActiveSelf);
        // The simple scheme's root must still be found, only switched off; a missing root would
        // fail here too.
        Assert.False(UITool.FindUIObject(GameSimpleControlUI.RootName)!.ActiveSelf);
        var events = match.Manager.GameEventSystem!;
        // One observer per grab event: with a second one, a single press would be handled twice.
        Assert.Equal(1, events.GetGameEventSubject(ENUM_GameEvent.LeftArmGrabShortDown)!.ObserverCount);
        Assert.Equal(1, events.GetGameEventSubject(ENUM_GameEvent.RightArmGrabShortDown)!.ObserverCount);
        // Only the grab, headbutt, attack, jump and kick buttons show until a hand holds something.
        Assert.False(c.leftLiftButtonObj!.ActiveSelf || c.rightLiftButtonObj!.ActiveSelf || c.bothLiftButtonObj!.ActiveSelf || c.releaseButtonObj!.ActiveSelf);
        Assert.True(c.attackButtonObj!.ActiveSelf && c.leftGrabButtonObj!.ActiveSelf && c.kickButtonObj!.ActiveSelf);
    }

    [Theory]
    [InlineData("leftGrab")]
    [InlineData("rightGrab")]
    public void A_short_press_reaches_with_that_hand_only_and_gives_up_after_1_s(string control)
    {
        using var match = Match();
        var c = match.Complex;
        bool left = control == "leftGrab";
        var input = match.Lead.inputProcessor!;
        var controller = match.Lead.controlProcessor!;
        var button = left ? c.leftGrabButtonObj : c.rightGrabButtonObj;

        double pressed = match.Game.World.Clock.GameTime;
        c.PressControl(control);
        // Three frames are 0.05 s, which counts as a short press; the long-press test holds for 20
        // frames.
        match.Frames(3);
        c.ReleaseControl(control);
        Assert.Equal(c.notNormalColor, TintOf(button));
        match.Frames(24);   // 0.45 s: past the 0.2 s wind-up, the hand is reaching
        // Comparing with the case's own flag checks both hands in one body: the pressed one
        // reaches and the other does not.
        Assert.Equal(left, controller.leftGrab);
        Assert.Equal(!left, controller.rightGrab);
        Assert.False(left ? input.leftGrabLongClick : input.rightGrabLongClick);

        // Nothing presses again here, so the grab flag has to fall by itself.
        Assert.True(match.RunUntil(() => !(left ? input.leftGrabButton : input.rightGrabButton)));
        // Timed from the press, so the 3 held frames and the 24 after them count towards the 1.0
        // to 1.4 s.
        Assert.InRange(match.Game.World.Clock.GameTime - pressed, 1.0, 1.4);
        Assert.False(controller.leftGrab || controller.rightGrab);
        Assert.Equal(c.normalColor, TintOf(button));
    }

    [Fact]
    public void A_long_press_keeps_reaching_until_the_next_press_lets_go()
    {
        using var match = Match();
        var c = match.Complex;
        var input = match.Lead.inputProcessor!;
        c.PressControl("leftGrab");
        match.Frames(20);   // held a third of a second
        c.ReleaseControl("leftGrab");
        Assert.True(input.leftGrabLongClick);
        // Three more seconds are well past the 1.0 to 1.4 s at which a short grab gives up, so
        // only the long press can still hold the hand out.
        match.Frames(180);
        Assert.True(input.leftGrabButton && match.Lead.controlProcessor!.leftGrab);
        Assert.Equal(c.notNormalColor, TintOf(c.leftGrabButtonObj));

        c.ClickControl("leftGrab");
        // The handler clears the flag within the click, with no frame run; the controller follows
        // in the two frames below.
        Assert.False(input.leftGrabButton);
        Assert.Equal(c.normalColor, TintOf(c.leftGrabButtonObj));
        match.Frames(2);
        Assert.False(match.Lead.controlProcessor!.leftGrab);

        // The long press ended with that grab: the next tap is a short grab again, and gives up.
        c.ClickControl("leftGrab");
        Assert.True(input.leftGrabButton);
        Assert.False(input.leftGrabLongClick);
        Assert.True(match.RunUntil(() => !input.leftGrabButton));
    }

    [Fact]
    public void Each_lift_button_lifts_its_hand_and_both_hands_on_one_thing_lift_together()
    {
        using var match = Match();
        var c = match.Complex;
        var input = match.Lead.inputProcessor!;
        var body = match.Lead.bodyProcessor!;
        var controller = match.Lead.controlProcessor!;
        // Two bodies are needed because the scheme tells "both on one thing" from "each on its
        // own" by the bodies the joints connect to.
        var thing = new GameObject("Crate").AddComponent<Rigidbody>();
        var other = new GameObject("Barrel").AddComponent<Rigidbody>();
        // Set by hand in place of presses; the long-click flags mark both grabs as the kind that
        // does not give up after a second.
        input.leftGrabButton = input.rightGrabButton = true;
        input.leftGrabLongClick = input.rightGrabLongClick = true;

        // The left hand holds: only its lift button shows, and it lifts that hand alone.
        body.leftGrabJoint = new ConfigurableJoint { ConnectedBody = thing };
        // Calling Update directly makes the scheme read the new joint without running a whole
        // frame on it.
        c.Update();
        Assert.True(c.leftLiftButtonObj!.ActiveSelf);
        Assert.False(c.rightLiftButtonObj!.ActiveSelf || c.bothLiftButtonObj!.ActiveSelf);
        c.ClickControl("leftLift");
        Assert.True(input.leftLiftButton);
        Assert.False(input.rightLiftButton);
        Assert.Equal(c.notNormalColor, TintOf(c.leftLiftButtonObj));

        // Both hands on different things: both single buttons; the right one lifts the right hand.
        body.rightGrabJoint = new ConfigurableJoint { ConnectedBody = other };
        c.Update();
        Assert.True(c.leftLiftButtonObj.ActiveSelf && c.rightLiftButtonObj.ActiveSelf);
        Assert.False(c.bothLiftButtonObj.ActiveSelf);
        Assert.True(c.releaseButtonObj!.ActiveSelf);
        Assert.False(c.attackButtonObj!.ActiveSelf);
        c.ClickControl("rightLift");
        Assert.True(input.rightLiftButton);
        // A lift button toggles, so the second click lowers the right hand again while the left
        // lift stays on from before.
        c.ClickControl("rightLift");
        Assert.False(input.rightLiftButton);

        // Both on one thing: one button, and the two lifts are kept equal.
        body.rightGrabJoint = new ConfigurableJoint { ConnectedBody = thing };
        c.Update();
        Assert.True(c.bothLiftButtonObj.ActiveSelf);
        Assert.False(c.leftLiftButtonObj.ActiveSelf || c.rightLiftButtonObj.ActiveSelf);
        // The left lift was on and the right one off when the hands met on the crate; evening them
        // out switched the right one on.
        Assert.True(input.leftLiftButton && input.rightLiftButton);
        // From both on, the shared button takes the pair to both off, and the next click back to
        // both on.
        c.ClickControl("bothLift");
        Assert.False(input.leftLiftButton || input.rightLiftButton);
        c.ClickControl("bothLift");
        Assert.True(input.leftLiftButton && input.rightLiftButton);
        // The flags reach the controller only when a frame runs.
        match.Frames(1);
        Assert.True(controller.leftLift && controller.rightLift);

        // Release: both let go, and each hand throws what it lifts.
        c.ClickControl("release");
        Assert.False(input.leftGrabButton || input.rightGrabButton || input.leftLiftButton || input.rightLiftButton);
        // Both lifts were on when release was clicked, so both hands get a throw.
        Assert.True(input.leftThrowButton && input.rightThrowButton);
    }

    [Fact]
    public void Losing_one_hands_grip_resets_that_hand_only()
    {
        using var match = Match();
        var c = match.Complex;
        var input = match.Lead.inputProcessor!;
        var body = match.Lead.bodyProcessor!;
        int vibrations = 0;
        // Listening starts before the first Update, so the count of 1 covers the two joints
        // appearing as well as the one being lost.
        var listening = GameWorld.RequireCurrent().Signals.On<VibrationAsked>(_ => vibrations++);
        try
        {
            input.leftGrabButton = input.rightGrabButton = input.leftGrabLongClick = input.rightGrabLongClick = true;
            body.leftGrabJoint = new ConfigurableJoint();
            body.rightGrabJoint = new ConfigurableJoint();
            // The scheme has to see both hands holding first; the loss is the difference between
            // this Update and the next.
            c.Update();
            input.leftLiftButton = input.rightLiftButton = true;
            body.leftGrabJoint = null;
            c.Update();
            Assert.False(input.leftGrabButton || input.leftGrabLongClick || input.leftLiftButton);
            Assert.True(input.rightGrabButton && input.rightGrabLongClick && input.rightLiftButton);
            Assert.Equal(1, vibrations);
            // Release needs both hands holding, so it goes and attack comes back, while the right
            // hand keeps its lift button.
            Assert.False(c.releaseButtonObj!.ActiveSelf);
            Assert.True(c.attackButtonObj!.ActiveSelf && c.rightLiftButtonObj!.ActiveSelf);
        }
        finally { listening.Dispose(); }
    }

    [Fact]
    public void The_held_headbutt_crouches_its_first_release_keeps_the_crouch_and_the_next_press_ends_it()
    {
        using var match = Match();
        var c = match.Complex;
        var input = match.Lead.inputProcessor!;
        var controller = match.Lead.controlProcessor!;
        match.Frames(60);
        c.PressControl("headbutt");
        match.Frames(20);   // 0.33 s held: past the 0.2 s crouch delay
        Assert.True(controller.duck);
        // Holding the button picks the crouch instead of the headbutt; a tap does the reverse.
        Assert.False(controller.headbutt);

        c.ReleaseControl("headbutt");
        match.Frames(30);
        Assert.True(controller.duck, "the first release ended the crouch");
        // The crouch outlasts the release because this flag stays set with the button up.
        Assert.True(input.headButtButton);
        Assert.Equal(c.notNormalColor, TintOf(c.headButtButtonObj));

        c.PressControl("headbutt");
        // The release after the ending press must leave the flag cleared and not start another
        // crouch.
        c.ReleaseControl("headbutt");
        Assert.False(input.headButtButton);
        Assert.Equal(c.normalColor, TintOf(c.headButtButtonObj));
        match.Frames(2);
        Assert.False(controller.duck);
    }

    [Fact]
    public void A_headbutt_tap_headbutts_without_crouching()
    {
        using var match = Match();
        var c = match.Complex;
        match.Frames(60);
        c.ClickControl("headbutt");
        // The click lets go at once and only two frames pass, so the 0.2 s crouch delay is never
        // reached.
        match.Frames(2);
        Assert.True(match.Lead.controlProcessor!.headbutt);
        Assert.False(match.Lead.controlProcessor.duck);
    }

    [Fact]
    public void Keys_mouse_buttons_and_pad_triggers_work_each_hand_and_the_table_is_put_back_after_the_match()
    {
        // Declared outside the block so that the same table can be read again after the match is
        // disposed.
        KeyBindings table;
        using (var match = Match())
        {
            var input = match.Input;
            var lead = match.Lead.inputProcessor!;
            table = match.Game.World.GetSystem<InputSystem>().Bindings;
            input.MoveMouse(new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f));
            input.PressMouse(MouseButton.Left);
            // Scripted input is read when a frame runs, so each press needs one before its check.
            match.Frames(1);
            Assert.True(lead.leftGrabButton);
            Assert.False(lead.rightGrabButton);
            input.ReleaseMouse(MouseButton.Left);
            input.PressMouse(MouseButton.Right);
            match.Frames(1);
            Assert.True(lead.rightGrabButton);
            input.ReleaseMouse(MouseButton.Right);
            // Both hands are still reaching from the mouse presses a frame or two ago, so Q and E
            // act as the second press and let go.
            input.TapKey(KeyCode.Q);
            input.TapKey(KeyCode.E);
            match.Frames(1);
            Assert.False(lead.leftGrabButton || lead.rightGrabButton);

            input.PressGamepadButton(GamepadButton.LeftTrigger);
            match.Frames(1);
            Assert.True(lead.leftGrabButton);
            input.ReleaseGamepadButton(GamepadButton.LeftTrigger);

            input.PressKey(KeyCode.V);
            match.Frames(1);
            Assert.True(lead.kickButton);
            input.ReleaseKey(KeyCode.V);
            match.Frames(1);
            // Kick follows the key down and up, unlike a grab, which stays on after the button is
            // released.
            Assert.False(lead.kickButton);

            Assert.False(match.Complex.controlsOverlay!.IsShown);
            input.TapKey(KeyCode.F1);
            match.Frames(2);
            Assert.True(match.Complex.controlsOverlay.IsShown);
            Assert.Contains("Left hand grab", string.Join("\n", match.Complex.controlsOverlay.Columns));
            // The scheme is released while the match still stands; the checks after the block look
            // at the table it leaves behind.
            match.Complex.Release();
        }
        // Two kinds of change must be undone: Q gets its default binding back, and V and the right
        // mouse button, which the match added, are gone.
        Assert.Equal(KeyBindings.CreateDefault().Keys[KeyCode.Q], table.Keys[KeyCode.Q]);
        Assert.False(table.Keys.ContainsKey(KeyCode.V));
        Assert.Equal(KeyBindings.CreateDefault().MouseOnGameView, table.MouseOnGameView);
        Assert.False(table.MouseButtons.ContainsKey(MouseButton.Right));
    }

    [Fact]
    public void The_controls_overlay_shows_while_the_pause_question_is_open()
    {
        using var match = new MatchSession();
        var overlay = match.Controls.controlsOverlay!;
        Assert.False(overlay.IsShown);
        match.Hud.ButtonClickBack();
        // The overlay follows the pause question on the next frame, both when it opens and when it
        // closes.
        match.Frames(1);
        Assert.True(overlay.IsShown);
        // This match is not started as complex, so the overlay lists one grab for both hands where
        // the complex one names the left hand.
        Assert.Contains("Grab / let go (both hands)", string.Join("\n", overlay.Columns));
        match.Hud.ButtonClickNo();
        match.Frames(1);
        Assert.False(overlay.IsShown);
    }
}
