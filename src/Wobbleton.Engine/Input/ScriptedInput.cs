using System.Numerics;

namespace Wobbleton.Engine.Input;

/// <summary>
/// Input driven by code, for tests and headless runs: keys, mouse, touches, gamepad and typing set here are
/// reported on the next frame. Held keys and buttons stay held until released; taps press and release within one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<int> held = new();
    readonly List<(int key, bool down)> keyEvents = new();
    readonly bool[] mouseHeld = new bool[3];
    readonly List<(int button, bool down)> mouseEvents = new();
    readonly Dictionary<int, (Vector2 pos, bool down)> touches = new();
    readonly float[] axes = new float[6];
    readonly bool[] padHeld = new bool[InputFrame.GamepadButtonCount];
    readonly List<(int button, bool down)> padEvents = new();
    readonly List<char> typed = new();
    Vector2 mouse;
    float wheel;

    /// <summary>Whether a gamepad is reported as connected (true once an axis or button was set).</summary>
    public bool GamepadConnected { get; set; }

    public void PressKey(KeyCode key) => keyEvents.Add(((int)key, true));
    public void ReleaseKey(KeyCode key) => keyEvents.Add(((int)key, false));
    /// <summary>Presses and releases within the next frame.</summary>
    public void TapKey(KeyCode key) { PressKey(key); ReleaseKey(key); }

    public void MoveMouse(Vector2 screenPixels) => mouse = screenPixels;
    public void PressMouse(MouseButton button = MouseButton.Left) => mouseEvents.Add(((int)button, true));
    public void ReleaseMouse(MouseButton button = MouseButton.Left) => mouseEvents.Add(((int)button, false));
    public void ScrollWheel(float notches) => wheel += notches;

    /// <summary>Puts a finger down at a point, or moves a finger that is already down.</summary>
    public void Touch(int id, Vector2 screenPixels) => touches[id] = (screenPixels, true);
    /// <summary>Lifts a finger (at its last point).</summary>
    public void EndTouch(int id)
    {
        if (touches.TryGetValue(id, out var t)) touches[id] = (t.pos, false);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        GamepadConnected = true;
    }

    public void PressGamepadButton(GamepadButton button) { padEvents.Add(((int)button, true)); GamepadConnected = true; }
    public void ReleaseGamepadButton(GamepadButton button) => padEvents.Add(((int)button, false));

    public void Type(string text) => typed.AddRange(text);

    public void Poll(InputFrame frame)
    {
        foreach (var (key, down) in keyEvents)
        {
            if ((uint)key >= InputFrame.KeyCount) continue;
            if (down && held.Add(key)) frame.KeysPressed[key] = true;
            else if (!down && held.Remove(key)) frame.KeysReleased[key] = true;
        }
        keyEvents.Clear();
        Array.Clear(frame.KeysHeld);
        foreach (int k in held) frame.KeysHeld[k] = true;

        foreach (var (b, down) in mouseEvents)
        {
            if (down && !mouseHeld[b]) { mouseHeld[b] = true; frame.MousePressed[b] = true; }
            else if (!down && mouseHeld[b]) { mouseHeld[b] = false; frame.MouseReleased[b] = true; }
        }
        mouseEvents.Clear();
        Array.Copy(mouseHeld, frame.MouseHeld, 3);
        frame.MousePosition = mouse;
        frame.MouseWheel = wheel;
        wheel = 0f;

        frame.Touches.Clear();
        List<int>? lifted = null;
        foreach (var (id, t) in touches)
        {
            frame.Touches.Add(new PointerSample(id, t.pos, t.down));
            if (!t.down) (lifted ??= new()).Add(id);
        }
        if (lifted != null) foreach (int id in lifted) touches.Remove(id);

        foreach (var (b, down) in padEvents)
        {
            if (down && !padHeld[b]) { padHeld[b] = true; frame.GamepadPressed[b] = true; }
            else if (!down && padHeld[b]) { padHeld[b] = false; frame.GamepadReleased[b] = true; }
        }
        padEvents.Clear();
        Array.Copy(padHeld, frame.GamepadHeld, padHeld.Length);
        Array.Copy(axes, frame.GamepadAxes, axes.Length);
        frame.GamepadConnected = GamepadConnected;

        frame.TypedCharacters.AddRange(typed);
        typed.Clear();
    }
}
