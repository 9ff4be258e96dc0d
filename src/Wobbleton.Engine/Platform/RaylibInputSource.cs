using System.Numerics;
using Wobbleton.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>Reads keyboard, mouse, the first gamepad and typed text from the window (only while a window is open).</summary>
sealed class RaylibInputSource : IInputSource
{
    static readonly int[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Select(k => (int)k).ToArray();

    public void Poll(InputFrame frame)
    {
        foreach (int k in Keys)
        {
            var key = (Raylib_cs.KeyboardKey)k;
            frame.KeysHeld[k] = RL.IsKeyDown(key);
            frame.KeysPressed[k] = RL.IsKeyPressed(key);
            frame.KeysReleased[k] = RL.IsKeyReleased(key);
        }
        // Backspace held down repeats, as in any text box.
        if (RL.IsKeyPressedRepeat(Raylib_cs.KeyboardKey.Backspace)) frame.KeysPressed[(int)KeyCode.Backspace] = true;

        int height = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        frame.MousePosition = new Vector2(m.X, height - m.Y);
        for (int b = 0; b < 3; b++)
        {
            var button = (Raylib_cs.MouseButton)b;
            frame.MouseHeld[b] = RL.IsMouseButtonDown(button);
            frame.MousePressed[b] = RL.IsMouseButtonPressed(button);
            frame.MouseReleased[b] = RL.IsMouseButtonReleased(button);
        }
        frame.MouseWheel = RL.GetMouseWheelMove();
        // On desktop the window library reports the mouse as a touch as well; only the mouse is used.
        frame.Touches.Clear();

        frame.GamepadConnected = RL.IsGamepadAvailable(0);
        if (frame.GamepadConnected)
        {
            for (int a = 0; a < frame.GamepadAxes.Length; a++)
            {
                float v = RL.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
                // The library's stick y grows downwards; ours grows upwards.
                if (a == (int)GamepadAxis.LeftY || a == (int)GamepadAxis.RightY) v = -v;
                frame.GamepadAxes[a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
            for (int b = 1; b < InputFrame.GamepadButtonCount; b++)
            {
                var button = (Raylib_cs.GamepadButton)b;
                frame.GamepadHeld[b] = RL.IsGamepadButtonDown(0, button);
                frame.GamepadPressed[b] = RL.IsGamepadButtonPressed(0, button);
                frame.GamepadReleased[b] = RL.IsGamepadButtonReleased(0, button);
            }
        }
        else
        {
            Array.Clear(frame.GamepadAxes);
            Array.Clear(frame.GamepadHeld);
        }

        TypedText(frame);
    }

    static void TypedText(InputFrame frame)
    {
        for (int i = 0; i < 64; i++)
        {
            int cp = RL.GetCharPressed();
            if (cp == 0) break;
            if (cp < 0 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            frame.TypedCharacters.AddRange(char.ConvertFromUtf32(cp));
        }
    }
}
