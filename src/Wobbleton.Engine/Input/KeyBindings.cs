namespace Wobbleton.Engine.Input;

/// <summary>
/// Which keys and gamepad buttons press which on-screen buttons, so that keyboard, gamepad, mouse and touch all
/// run the same handlers. A binding names one or more UI objects; a press goes to the first of them that is
/// active under a canvas (so one key can serve a button and the button that replaces it). A key going down sends
/// pointer-down and a click to that object, going up sends pointer-up. Keys bound to the stick feed every active
/// <c>Joystick</c>. The default table (<see cref="CreateDefault"/>):
/// <list type="table">
/// <item><term>W A S D, arrow keys, left gamepad stick, D-pad</term><description>the stick</description></item>
/// <item><term>Space, pad south button</term><description>"JumpButton" (held while the key is held)</description></item>
/// <item><term>F, left mouse button on the game view (not on a widget), pad west button</term><description>"AttackButton"</description></item>
/// <item><term>G, pad north button</term><description>"HeadButtButton"</description></item>
/// <item><term>E, pad right shoulder</term><description>"GrabButton", else "ReleaseButton", else "RightGrabButton"</description></item>
/// <item><term>Q, pad left shoulder</term><description>"LeftGrabButton", else "GrabButton", else "ReleaseButton"</description></item>
/// <item><term>R, pad right trigger</term><description>"LiftButton", else "PutDownButton", else "BothLiftButton", else "RightLiftButton"</description></item>
/// <item><term>Z, pad left trigger</term><description>"LeftLiftButton"</description></item>
/// <item><term>C</term><description>"RightLiftButton"</description></item>
/// <item><term>X, pad east button</term><description>"ReleaseButton"</description></item>
/// <item><term>J</term><description>not bound: the climb-jump key the game reads itself; the pad's Select button acts as J</description></item>
/// </list>
/// While a text field has keyboard focus no key binding or stick key acts.
/// </summary>
public sealed class KeyBindings
{
    readonly Dictionary<KeyCode, string[]> keys = new();
    readonly Dictionary<GamepadButton, string[]> pad = new();
    readonly Dictionary<GamepadButton, KeyCode> padKeys = new();
    readonly Dictionary<MouseButton, string[]> mouse = new();

    public IReadOnlyDictionary<KeyCode, string[]> Keys => keys;
    public IReadOnlyDictionary<GamepadButton, string[]> GamepadButtons => pad;

    // The concrete tables for the per-frame walk: enumerating them through the interfaces above boxes an enumerator.
    internal Dictionary<KeyCode, string[]> KeyTable => keys;
    internal Dictionary<GamepadButton, string[]> PadTable => pad;
    /// <summary>Gamepad buttons that count as a keyboard key for <see cref="Input.GetKey"/> and its kin.</summary>
    public IReadOnlyDictionary<GamepadButton, KeyCode> GamepadKeys => padKeys;
    internal Dictionary<GamepadButton, KeyCode> PadKeyTable => padKeys;

    public List<KeyCode> StickUp { get; } = new();
    public List<KeyCode> StickDown { get; } = new();
    public List<KeyCode> StickLeft { get; } = new();
    public List<KeyCode> StickRight { get; } = new();

    /// <summary>Buttons pressed by a mouse button going down on the game view (on no widget); held while it is held.
    /// The left button on a widget always works the widget instead.</summary>
    public IReadOnlyDictionary<MouseButton, string[]> MouseButtons => mouse;

    /// <summary>Buttons pressed by the left mouse button when it goes down on no widget; empty for none.</summary>
    public string[] MouseOnGameView
    {
        get => mouse.TryGetValue(MouseButton.Left, out var names) ? names : [];
        set => Bind(MouseButton.Left, value);
    }

    /// <summary>Stick deflections below this (0 to 1) count as centred.</summary>
    public float GamepadDeadZone { get; set; } = 0.2f;

    public void Bind(KeyCode key, params string[] buttonNames) => keys[key] = buttonNames;
    public void Bind(GamepadButton button, params string[] buttonNames) => pad[button] = buttonNames;
    public void BindAsKey(GamepadButton button, KeyCode key) => padKeys[button] = key;
    /// <summary>Binds a mouse button on the game view; no names unbinds it.</summary>
    public void Bind(MouseButton button, params string[] buttonNames)
    {
        if (buttonNames.Length == 0) mouse.Remove(button);
        else mouse[button] = buttonNames;
    }
    public void Unbind(KeyCode key) => keys.Remove(key);
    public void Unbind(GamepadButton button) { pad.Remove(button); padKeys.Remove(button); }

    /// <summary>An empty table: nothing bound, no stick keys.</summary>
    public static KeyBindings CreateEmpty() => new();

    /// <summary>The default table described on the class.</summary>
    public static KeyBindings CreateDefault()
    {
        var b = new KeyBindings();
        b.StickUp.AddRange([KeyCode.W, KeyCode.UpArrow]);
        b.StickDown.AddRange([KeyCode.S, KeyCode.DownArrow]);
        b.StickLeft.AddRange([KeyCode.A, KeyCode.LeftArrow]);
        b.StickRight.AddRange([KeyCode.D, KeyCode.RightArrow]);

        b.Bind(KeyCode.Space, "JumpButton");
        b.Bind(KeyCode.F, "AttackButton");
        b.MouseOnGameView = ["AttackButton"];
        b.Bind(KeyCode.G, "HeadButtButton");
        b.Bind(KeyCode.E, "GrabButton", "ReleaseButton", "RightGrabButton");
        b.Bind(KeyCode.Q, "LeftGrabButton", "GrabButton", "ReleaseButton");
        b.Bind(KeyCode.R, "LiftButton", "PutDownButton", "BothLiftButton", "RightLiftButton");
        b.Bind(KeyCode.Z, "LeftLiftButton");
        b.Bind(KeyCode.C, "RightLiftButton");
        b.Bind(KeyCode.X, "ReleaseButton");

        b.Bind(GamepadButton.FaceDown, "JumpButton");
        b.Bind(GamepadButton.FaceLeft, "AttackButton");
        b.Bind(GamepadButton.FaceUp, "HeadButtButton");
        b.Bind(GamepadButton.FaceRight, "ReleaseButton");
        b.Bind(GamepadButton.RightShoulder, "GrabButton", "ReleaseButton", "RightGrabButton");
        b.Bind(GamepadButton.LeftShoulder, "LeftGrabButton", "GrabButton", "ReleaseButton");
        b.Bind(GamepadButton.RightTrigger, "LiftButton", "PutDownButton", "BothLiftButton", "RightLiftButton");
        b.Bind(GamepadButton.LeftTrigger, "LeftLiftButton");
        b.BindAsKey(GamepadButton.Select, KeyCode.J);
        return b;
    }
}
