using System.Numerics;

namespace Wobbleton.Engine.Input;

/// <summary>A finger or the mouse on the screen: id (-1 for the mouse), position in screen pixels from the bottom-left.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down);

/// <summary>
/// What the input devices report for one frame: held keys and buttons, those that went down or up since the
/// previous frame, pointer positions (screen pixels, bottom-left origin), gamepad axes and typed characters.
/// Filled by an <see cref="IInputSource"/>; a press and release inside one frame shows as both.
/// </summary>
public sealed class InputFrame
{
    public const int KeyCount = 400;
    public const int GamepadButtonCount = 18;

    public readonly bool[] KeysHeld = new bool[KeyCount];
    public readonly bool[] KeysPressed = new bool[KeyCount];
    public readonly bool[] KeysReleased = new bool[KeyCount];

    public readonly bool[] MouseHeld = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    public readonly bool[] MouseReleased = new bool[3];
    public Vector2 MousePosition;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float MouseWheel;

    /// <summary>Touches on the screen now (fingers lifted this frame are listed once more with Down = false).</summary>
    public readonly List<PointerSample> Touches = new();

    public bool GamepadConnected;
    public readonly float[] GamepadAxes = new float[6];
    public readonly bool[] GamepadHeld = new bool[GamepadButtonCount];
    public readonly bool[] GamepadPressed = new bool[GamepadButtonCount];
    public readonly bool[] GamepadReleased = new bool[GamepadButtonCount];

    /// <summary>Characters typed this frame, in order (for text fields).</summary>
    public readonly List<char> TypedCharacters = new();

    /// <summary>Forgets the per-frame edges and typed characters; held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(KeysPressed); Array.Clear(KeysReleased);
        Array.Clear(MousePressed); Array.Clear(MouseReleased);
        Array.Clear(GamepadPressed); Array.Clear(GamepadReleased);
        MouseWheel = 0f;
        TypedCharacters.Clear();
    }
}
