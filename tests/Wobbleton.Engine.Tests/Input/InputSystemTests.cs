/*
 * Drives the scripted input device of a world and reads the result through the static input
 * queries, from the test or from component hooks. A change made on the device becomes visible with
 * the next RunFrame, and the down and up answers hold for one frame only, while the held state
 * lasts until it is released. Physics steps do not line up with frames, so key presses are counted
 * for them separately.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using InputFacade = Wobbleton.Engine.Input.Input;

namespace Wobbleton.Engine.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// Counts the same key press from both sides: once per fixed step that sees it and once per
    /// frame that sees it.
    /// </summary>
    sealed class StepProbe : Component
    {
        public int StepPresses, FramePresses;
        protected override void FixedUpdate() { if (InputFacade.GetKeyDown(KeyCode.J)) StepPresses++; }
        protected override void Update() { if (InputFacade.GetKeyDown(KeyCode.J)) FramePresses++; }
    }

    /// <summary>
    /// At 1/60 s a frame is shorter than the 0.02 s step, so a press may fall in a frame without a
    /// step and must wait for one. At 0.1 s a frame has about five steps, and only one of them may
    /// see the press.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]   // frames without a physics step in between
    [InlineData(0.1f)]       // frames with several steps
    public void A_key_press_is_seen_by_exactly_one_physics_step(float frameSeconds)
    {
        using var world = new GameWorld();
        var input = world.GetSystem<InputSystem>().Scripted;
        var probe = new GameObject("Probe").AddComponent<StepProbe>();
        world.RunFrame(frameSeconds);
        for (int i = 0; i < 3; i++)
        {
            input.TapKey(KeyCode.J);
            // Six frames leave time for a step even at the short frame length, and for the tap to
            // be over before the next one.
            for (int f = 0; f < 6; f++) world.RunFrame(frameSeconds);
        }
        Assert.Equal(3, probe.StepPresses);
        Assert.Equal(3, probe.FramePresses);
    }

    [Fact]
    public void A_pulled_trigger_counts_as_its_button_once_past_the_threshold()
    {
        using var world = new GameWorld();
        var input = world.GetSystem<InputSystem>().Scripted;
        // Just below the threshold, a partly pulled trigger is not yet a button press.
        input.SetGamepadAxis(GamepadAxis.RightTrigger, InputSystem.TriggerPulled - 0.05f);
        world.RunFrame(0.016f);
        Assert.False(InputFacade.GetGamepadButton(GamepadButton.RightTrigger));
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        world.RunFrame(0.016f);
        Assert.True(InputFacade.GetGamepadButtonDown(GamepadButton.RightTrigger) && InputFacade.GetGamepadButton(GamepadButton.RightTrigger));
        world.RunFrame(0.016f);
        Assert.True(InputFacade.GetGamepadButton(GamepadButton.RightTrigger));
        Assert.False(InputFacade.GetGamepadButtonDown(GamepadButton.RightTrigger));
        Assert.False(InputFacade.GetGamepadButton(GamepadButton.LeftTrigger));
        // A negative axis value counts as released as well, and the change is reported as a button
        // up.
        input.SetGamepadAxis(GamepadAxis.RightTrigger, -1f);
        world.RunFrame(0.016f);
        Assert.True(InputFacade.GetGamepadButtonUp(GamepadButton.RightTrigger));
        Assert.False(InputFacade.GetGamepadButton(GamepadButton.RightTrigger));
    }

    [Fact]
    public void Held_keys_stay_held_until_released()
    {
        using var world = new GameWorld();
        var input = world.GetSystem<InputSystem>().Scripted;
        input.PressKey(KeyCode.W);
        world.RunFrame(0.016f);
        // In the first frame the key is both down and held; from the second on it is only held.
        Assert.True(InputFacade.GetKey(KeyCode.W) && InputFacade.GetKeyDown(KeyCode.W));
        world.RunFrame(0.016f);
        Assert.True(InputFacade.GetKey(KeyCode.W));
        Assert.False(InputFacade.GetKeyDown(KeyCode.W));
        input.ReleaseKey(KeyCode.W);
        world.RunFrame(0.016f);
        Assert.False(InputFacade.GetKey(KeyCode.W));
        Assert.True(InputFacade.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void Queries_without_a_world_answer_nothing_pressed()
    {
        // A new thread has no current world, so the queries must answer with nothing pressed and
        // no touches instead of failing.
        var t = new Thread(() =>
        {
            Assert.False(InputFacade.GetKey(KeyCode.Space));
            Assert.Equal(0, InputFacade.TouchCount);
        });
        t.Start();
        t.Join();
    }
}
