using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Input;

/// <summary>
/// A world's input: polls its <see cref="Source"/> once at the start of every frame and answers queries
/// for the rest of it. During a fixed physics step a key counts as gone down or up when it did so since the
/// previous step, so a press is seen by exactly one step even when a frame runs none or several.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    readonly bool[] stepPressed = new bool[InputFrame.KeyCount];
    readonly bool[] stepReleased = new bool[InputFrame.KeyCount];

    /// <summary>Where input comes from; a script by default, the window's devices while a window runs.</summary>
    public IInputSource Source { get; set; } = new ScriptedInput();

    /// <summary>The source as a script (tests); throws when the window's devices are in use.</summary>
    public ScriptedInput Scripted => Source as ScriptedInput ?? throw new InvalidOperationException("Input comes from real devices.");

    /// <summary>The key and gamepad table the UI presses on-screen buttons by; the game may replace it.</summary>
    public KeyBindings Bindings { get; set; } = KeyBindings.CreateDefault();

    /// <summary>This frame's device state.</summary>
    public InputFrame Frame { get; } = new();

    public override int Order => -1000;

    /// <summary>A trigger pulled past this (its axis runs from −1 or 0 at rest to 1 fully pulled) counts as its button
    /// held, for pads that report the triggers only as axes.</summary>
    public const float TriggerPulled = 0.3f;
    readonly bool[] triggerWasPulled = new bool[2];

    public override void FrameStart()
    {
        Frame.ClearEdges();
        Source.Poll(Frame);
        if (Frame.GamepadConnected)
        {
            TriggerAsButton(0, GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger);
            TriggerAsButton(1, GamepadAxis.RightTrigger, GamepadButton.RightTrigger);
        }
        ApplyGamepadKeys();
        for (int k = 0; k < InputFrame.KeyCount; k++)
        {
            stepPressed[k] |= Frame.KeysPressed[k];
            stepReleased[k] |= Frame.KeysReleased[k];
        }
    }

    void TriggerAsButton(int slot, GamepadAxis axis, GamepadButton button)
    {
        bool pulled = Frame.GamepadAxes[(int)axis] > TriggerPulled;
        int b = (int)button;
        // A pad that reports the button as well keeps its own edges.
        if (!Frame.GamepadHeld[b])
        {
            if (pulled && !triggerWasPulled[slot]) Frame.GamepadPressed[b] = true;
            if (!pulled && triggerWasPulled[slot]) Frame.GamepadReleased[b] = true;
        }
        Frame.GamepadHeld[b] |= pulled;
        triggerWasPulled[slot] = pulled;
    }

    void ApplyGamepadKeys()
    {
        if (!Frame.GamepadConnected) return;
        foreach (var (button, key) in Bindings.PadKeyTable)
        {
            int b = (int)button, k = (int)key;
            if ((uint)b >= InputFrame.GamepadButtonCount || (uint)k >= InputFrame.KeyCount) continue;
            Frame.KeysHeld[k] |= Frame.GamepadHeld[b];
            Frame.KeysPressed[k] |= Frame.GamepadPressed[b];
            Frame.KeysReleased[k] |= Frame.GamepadReleased[b];
        }
    }

    public override void FixedStep()
    {
        Array.Clear(stepPressed);
        Array.Clear(stepReleased);
    }

    public bool GetKey(KeyCode key) => InRange(key) && Frame.KeysHeld[(int)key];

    public bool GetKeyDown(KeyCode key)
        => InRange(key) && (World.Clock.InFixedStep ? stepPressed[(int)key] : Frame.KeysPressed[(int)key]);

    public bool GetKeyUp(KeyCode key)
        => InRange(key) && (World.Clock.InFixedStep ? stepReleased[(int)key] : Frame.KeysReleased[(int)key]);

    public bool AnyKeyDown
    {
        get
        {
            foreach (bool p in Frame.KeysPressed) if (p) return true;
            return false;
        }
    }

    public Vector2 MousePosition => Frame.MousePosition;

    static bool InRange(KeyCode key) => (uint)key < InputFrame.KeyCount;
}
