/*
 * Presses the simple control scheme through a MatchSession and checks what arrives at the lead's
 * inputProcessor, in the tutorial step and on the buttons. Input enters at three levels: the
 * joystick's own events, calls by control name such as ClickControl and MoveStick, and scripted
 * keyboard, mouse and pad input that needs a frame to take effect. Flags can be read straight
 * after a click, while reactions to the body or the match state need Update or a frame first.
 * Static callbacks for remote calls and vibration are replaced by local recorders.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

public class ControlSchemeTests
{
    /// <summary>
    /// The expected results fit a limit of 0.5 on x² + y², not on the length: (0.7, 0.1) is about
    /// 0.71 long and still ignored, while (0.51, 0.5) gives 0.2601 + 0.25 = 0.5101 and is taken.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]    // exactly 0.5: still inside the dead zone
    [InlineData(0.7f, 0.1f, false)]    // 0.50
    [InlineData(0.1f, -0.6f, false)]   // 0.37
    [InlineData(0.51f, 0.5f, true)]
    [InlineData(0f, -0.8f, true)]
    [InlineData(-1f, 0f, true)]
    public void A_small_stick_deflection_keeps_the_previous_direction(float x, float y, bool taken)
    {
        using var match = new MatchSession();
        var input = match.Lead.inputProcessor!;
        var stick = match.Controls.touchJoystick!;
        // A full push up first sets a known direction, so an ignored move has something visible to
        // keep. Stick y becomes z in the input direction and y stays 0.
        stick.OnMove.Invoke(new Vector2(0f, 1f));
        Assert.Equal(new Vector3(0f, 0f, 1f), input.inputDirection);

        stick.OnMove.Invoke(new Vector2(x, y));
        Assert.Equal(taken ? new Vector3(x, 0f, y) : new Vector3(0f, 0f, 1f), input.inputDirection);

        // Letting go clears the direction in each case, also when the last move was too small to
        // be taken.
        stick.OnMoveEnd.Invoke();
        Assert.Equal(Vector3.Zero, input.inputDirection);
    }

    [Fact]
    public void Single_player_sends_no_remote_call_and_multiplayer_mirrors_every_press()
    {
        using var match = new MatchSession();
        var sent = new List<(string name, object?[] args)>();
        // The recorder drops the first argument and keeps the call name and its arguments, in the
        // order they are sent.
        MatchRemoteCalls.SendToOthers = (_, name, args) => sent.Add((name, args));
        var c = match.Controls;
        void PressEverything()
        {
            // The order of ClickControls fixes the order of the names expected below. Jump is a
            // press and a release rather than a click, so it is driven separately and comes last.
            foreach (var control in GameSimpleControlUI.ClickControls) c.ClickControl(control);
            c.PressControl("jump");
            c.ReleaseControl("jump");
        }

        PressEverything();
        // The session starts in single player, so the same presses that are mirrored below must
        // leave the list empty here.
        Assert.Empty(sent);

        match.Manager.GameMode = EGameMode.Multiplayer;
        PressEverything();
        var names = sent.Select(s => s.name).ToList();
        // A punch may come from either hand, so the first name is only checked against both
        // choices and the exact comparison starts at the second.
        Assert.Contains(names[0], new[] { "PunRpc_LeftPunchButtonDown", "PunRpc_RightPunchButtonDown" });
        // Grab and release share one call name, and so do lift and put down; that is why both
        // names appear twice in a row.
        Assert.Equal(["PunRpc_HeadButtButtonDown", "PunRpc_GrabBtnClick", "PunRpc_GrabBtnClick", "PunRpc_LiftBtnClick", "PunRpc_LiftBtnClick",
            "PunRpc_JumpPointerDownBtnClick", "PunRpc_JumpPointerUpBtnClick"], names.Skip(1));
        // The grab toggle carries the new grab state: on, then off again (the release button's first listener).
        Assert.Equal(new object?[] { true }, sent[2].args);
        // Index 0 is the punch and 1 the head butt, which puts the grab at 2 and the release at 3.
        Assert.Equal(new object?[] { false }, sent[3].args);
    }

    [Fact]
    public void Release_lets_go_and_only_throws_while_lifting_with_both_hands()
    {
        using var match = new MatchSession();
        var c = match.Controls;
        var input = match.Lead.inputProcessor!;

        c.ClickControl("grab");
        Assert.True(input.leftGrabButton && input.rightGrabButton && input.leftGrabLongClick);
        Assert.True(c.releaseButtonObj!.ActiveSelf);
        Assert.False(c.grabButtonObj!.ActiveSelf);
        // Jump is set by hand so that the two releases can be told apart: a plain release leaves
        // it alone, a throw ends it.
        input.jumpButton = true;

        // Nothing is lifted yet, so this release only opens the hands: no throw flag is set and
        // the grab button returns in place of the release button.
        c.ClickControl("release");
        Assert.False(input.leftGrabButton || input.rightGrabButton);
        Assert.False(input.leftThrowButton || input.rightThrowButton);
        Assert.True(input.jumpButton);
        Assert.True(c.grabButtonObj.ActiveSelf);
        Assert.False(c.releaseButtonObj.ActiveSelf);

        // The first release cleared both grab flags, so the hands have to grab again before the
        // lift can lead to a throw.
        c.ClickControl("grab");
        c.ClickControl("lift");
        Assert.True(c.putDownButtonObj!.ActiveSelf);
        c.ClickControl("release");
        Assert.True(input.leftThrowButton && input.rightThrowButton);
        // The throw also finishes the jump that was still held from above: the held flag drops and
        // the up flag is raised.
        Assert.False(input.jumpButton || input.jumpButtonDown);
        Assert.True(input.jumpButtonUp);
    }

    [Fact]
    public void Losing_one_hand_while_the_other_holds_changes_nothing_and_losing_both_resets_the_controls()
    {
        using var match = new MatchSession();
        match.Manager.GameState = EGameState.InGame;
        var c = match.Controls;
        var input = match.Lead.inputProcessor!;
        var body = match.Lead.bodyProcessor!;
        var vibrations = 0;
        // The callback is static and captures this test's counter, so the finally block clears it
        // even when an assertion fails.
        GlobalManager.Vibrate = () => vibrations++;
        try
        {
            c.ClickControl("grab");
            c.ClickControl("lift");
            // The clicks only set the wish to grab; the joints are what makes the hands count as
            // holding. The Update that follows lets the controls see both hands full before one is
            // emptied.
            body.leftGrabJoint = new ConfigurableJoint();
            body.rightGrabJoint = new ConfigurableJoint();
            c.Update();

            // With the right joint still there, even the left hand's own grab and lift flags stay
            // set.
            body.leftGrabJoint = null;
            c.Update();
            Assert.True(input.leftGrabButton && input.leftLiftButton);
            Assert.True(c.releaseButtonObj!.ActiveSelf);

            body.rightGrabJoint = null;
            c.Update();
            // Now both joints are gone, so the flags of both hands are cleared and the buttons
            // return to grab and lift, as if the player had pressed release and put down.
            Assert.False(input.leftGrabButton || input.rightGrabButton || input.leftGrabLongClick || input.rightGrabLongClick);
            Assert.False(input.leftLiftButton || input.rightLiftButton || input.jumpButton);
            Assert.True(input.jumpButtonUp);
            Assert.True(c.grabButtonObj!.ActiveSelf);
            Assert.False(c.releaseButtonObj.ActiveSelf);
            Assert.True(c.liftButtonObj!.ActiveSelf);
            Assert.False(c.putDownButtonObj!.ActiveSelf);
            // The counter covers the whole sequence of two clicks and three updates, which
            // together may vibrate only once.
            Assert.Equal(1, vibrations);
        }
        finally { GlobalManager.Vibrate = null; }
    }

    [Fact]
    public void The_tutorial_walks_through_the_first_actions_in_order_and_then_stays_quiet()
    {
        using var match = new MatchSession();
        var c = match.Controls;
        Assert.Equal(0, MGUserDataController.GetShowTutorialStep());

        c.ClickControl("attack");                       // out of order: nothing
        Assert.Equal(0, MGUserDataController.GetShowTutorialStep());

        (Action act, string key, string target)[] steps =
        [
            (() => c.MoveStick(0f, 1f), "Common_OperationTip_14", "AttackButton"),
            (() => c.ClickControl("attack"), "Common_OperationTip_15", "HeadButtButton"),
            (() => c.ClickControl("headbutt"), "Common_OperationTip_16", "GrabButton"),
            (() => c.ClickControl("grab"), "Common_OperationTip_17", "ReleaseButton"),
            (() => c.ClickControl("release"), "Common_OperationTip_18", "LiftButton"),
            (() => c.ClickControl("lift"), "Common_OperationTip_19", "PutDownButton"),
        ];
        // Each entry pairs the action that completes a step with the tip and the button shown
        // next. After the stick move the step is 1 and the finger is on AttackButton, which is
        // just what the second entry clicks.
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].act();
            Assert.Equal(i + 1, MGUserDataController.GetShowTutorialStep());
            Assert.Equal(LanguageSetting.GetString(steps[i].key), c.tipLabelLocal!.Value);
            var target = SceneTool.FindChildObject(c.RootUI, steps[i].target)!;
            // No frame has run since the action, so the finger has not begun to sweep and must sit
            // at the button's position plus the fixed offset.
            Assert.True(Vector3.Distance(target.Transform.Position + c.offset, c.transformFinger!.Position) < 0.01f);
            Assert.True(c.transformFinger.GameObject.ActiveInHierarchy);
            c.MoveStick(0f, 1f);                        // a later stick move does not skip a step
            Assert.Equal(i + 1, MGUserDataController.GetShowTutorialStep());
        }

        // The table ends with the finger on PutDownButton, so this click completes the last step
        // and hides both tip and finger.
        c.ClickControl("putdown");
        Assert.Equal(SimpleSchemeTutorial.Finished, MGUserDataController.GetShowTutorialStep());
        Assert.False(c.tipLabelLocal!.GameObject.ActiveSelf);
        Assert.False(c.transformFinger!.GameObject.ActiveSelf);
        // Lift was a tutorial action earlier; once the tutorial is finished it must not move the
        // stored step.
        c.ClickControl("lift");
        Assert.Equal(SimpleSchemeTutorial.Finished, MGUserDataController.GetShowTutorialStep());
    }

    [Fact]
    public void The_hint_finger_sweeps_back_and_forth_from_its_button()
    {
        using var match = new MatchSession();
        var c = match.Controls;
        // The first stick move brings up the first hint, which gives the finger a starting
        // position to measure from.
        c.MoveStick(1f, 0f);
        var start = c.transformFinger!.Position;
        match.Frames(24);                               // 0.4 s: one sweep out
        Assert.True(Vector3.Distance(start + c.offsetTweener, c.transformFinger.Position) < 1f);
        match.Frames(24);                               // and back
        Assert.True(Vector3.Distance(start, c.transformFinger.Position) < 1f);
    }

    [Fact]
    public void A_finished_tutorial_hides_the_hint_panel_and_game_over_hides_the_controls()
    {
        using var match = new MatchSession();
        // The step is stored before a second set of controls is built, because the session's own
        // controls were created while the tutorial was still open.
        MGUserDataController.SetShowTutorialStep(SimpleSchemeTutorial.Finished);
        var fresh = new GameSimpleControlUI(match.Manager);
        Assert.False(fresh.TipNode!.ActiveSelf);
        fresh.Release();

        match.Manager.GameState = EGameState.GameOver;
        match.Frames(1);
        Assert.False(match.Controls.RootUI!.ActiveSelf);
        Assert.False(match.Controls.IsVisible());
    }

    [Fact]
    public void Keyboard_mouse_and_gamepad_press_the_on_screen_buttons()
    {
        using var match = new MatchSession();
        var root = match.Controls.RootUI!;
        var pressed = new List<string>();
        // The release and put-down buttons start hidden, so inactive ones must be included or
        // their later clicks would go unrecorded.
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            string name = button.Name;
            button.OnClick.AddListener(() => pressed.Add(name));
        }
        // Jump answers to pointer down and up instead of a click, so it needs its own two
        // listeners.
        var jump = SceneTool.FindChildObject(root, "JumpButton")!.GetComponent<EventTrigger>()!;
        jump.OnPointerDownEvent.AddListener(() => pressed.Add("jump down"));
        jump.OnPointerUpEvent.AddListener(() => pressed.Add("jump up"));
        var input = match.Input;
        var lead = match.Lead.inputProcessor!;

        // One frame per tap lets the press be handled, and the buttons swap, before the next key
        // arrives.
        void Tap(KeyCode key) { input.TapKey(key); match.Frames(1); }

        input.PressKey(KeyCode.Space);
        match.Frames(1);
        Assert.True(lead.jumpButton);
        input.ReleaseKey(KeyCode.Space);
        match.Frames(1);
        Assert.False(lead.jumpButton);
        Tap(KeyCode.F);
        Tap(KeyCode.G);
        Tap(KeyCode.X);                                 // nothing to let go of: the release button is hidden
        Tap(KeyCode.E);                                 // grab ...
        Tap(KeyCode.E);                                 // ... and the same key lets go
        // Grabs once more so that X, which did nothing while the release button was hidden, now
        // has something to let go of.
        Tap(KeyCode.E);
        Tap(KeyCode.X);
        Tap(KeyCode.R);                                 // lift ...
        Tap(KeyCode.R);                                 // ... and put down
        // A mouse press at this point, centred and at 60 % of the height, is expected to count as
        // an attack.
        input.MoveMouse(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f));
        input.PressMouse();
        match.Frames(1);
        input.ReleaseMouse();
        match.Frames(1);
        input.PressGamepadButton(GamepadButton.FaceDown);
        match.Frames(1);
        input.ReleaseGamepadButton(GamepadButton.FaceDown);
        match.Frames(1);
        input.PressGamepadButton(GamepadButton.RightTrigger);
        match.Frames(1);

        // Read against the input above: F, G, E, E, E, X, R, R, the mouse, FaceDown as a jump
        // pair, then RightTrigger as a grab. The early X leaves no entry.
        Assert.Equal(["jump down", "jump up", "AttackButton", "HeadButtButton", "GrabButton", "ReleaseButton", "GrabButton", "ReleaseButton",
            "LiftButton", "PutDownButton", "AttackButton", "jump down", "jump up", "GrabButton"], pressed);
    }

    [Fact]
    public void The_controls_do_nothing_without_a_lead_character_or_a_canvas()
    {
        // The expected log lines are declared before the session because building it already logs
        // some of them; being declared first, they are also disposed after it.
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var noSpawn = Match.ExpectedLines.NoSpawnPoint();
        using var expected = LogExpect.Warnings("no control \"leftGrab\" in this scheme");
        using var match = new MatchSession(spawnPoints: 0, canvas: false);
        Assert.Null(Wobbleton.Game.Character.Actor.leadActor);
        var c = match.Controls;
        // The result tells whether the scheme has such a control, not whether anything happened,
        // so it is true even with no lead to act. Only "leftGrab" is unknown, and it logs the
        // warning declared above.
        foreach (var control in GameSimpleControlUI.ClickControls) Assert.True(c.ClickControl(control));
        Assert.True(c.PressControl("jump"));
        Assert.True(c.PressControl("kick"));
        Assert.False(c.PressControl("leftGrab"));
        c.MoveStick(1f, 0f);
        c.MoveStick(0f, 0f);
        match.Frames(3);
        Assert.Equal(EGameState.InGame, match.Manager.GameState);
    }
}
