using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Input;

/// <summary>
/// The game's view of the current world's input devices (<see cref="InputSystem"/>). Positions are screen
/// pixels from the bottom-left corner. With no current world every query answers "nothing pressed".
/// </summary>
public static class Input
{
    static InputSystem? S => GameWorld.Current?.GetSystem<InputSystem>();

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(KeyCode key) => S?.GetKey(key) ?? false;
    /// <summary>Whether the key went down this frame (in a physics step: since the previous step).</summary>
    public static bool GetKeyDown(KeyCode key) => S?.GetKeyDown(key) ?? false;
    /// <summary>Whether the key went up this frame (in a physics step: since the previous step).</summary>
    public static bool GetKeyUp(KeyCode key) => S?.GetKeyUp(key) ?? false;
    public static bool AnyKeyDown => S?.AnyKeyDown ?? false;

    public static bool GetMouseButton(MouseButton button) => S?.Frame.MouseHeld[(int)button] ?? false;
    public static bool GetMouseButtonDown(MouseButton button) => S?.Frame.MousePressed[(int)button] ?? false;
    public static bool GetMouseButtonUp(MouseButton button) => S?.Frame.MouseReleased[(int)button] ?? false;
    public static Vector2 MousePosition => S?.Frame.MousePosition ?? Vector2.Zero;
    public static float MouseWheel => S?.Frame.MouseWheel ?? 0f;

    public static int TouchCount => S?.Frame.Touches.Count ?? 0;
    public static PointerSample GetTouch(int index) => S!.Frame.Touches[index];

    public static bool GamepadConnected => S?.Frame.GamepadConnected ?? false;
    public static float GetGamepadAxis(GamepadAxis axis) => S?.Frame.GamepadAxes[(int)axis] ?? 0f;
    public static bool GetGamepadButton(GamepadButton button) => S?.Frame.GamepadHeld[(int)button] ?? false;
    public static bool GetGamepadButtonDown(GamepadButton button) => S?.Frame.GamepadPressed[(int)button] ?? false;
    public static bool GetGamepadButtonUp(GamepadButton button) => S?.Frame.GamepadReleased[(int)button] ?? false;

    /// <summary>The characters typed this frame.</summary>
    public static string InputString => S is { } s ? new string(s.Frame.TypedCharacters.ToArray()) : "";
}
