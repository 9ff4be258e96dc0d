using System.Text;
using Wobbleton.Engine.Input;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// One row of a scheme's desktop controls: what it does, the on-screen buttons it presses (the first of them that is
/// shown), and the keys, mouse buttons (on the game view) and pad buttons that press them. Rows without buttons only
/// describe input the game reads another way (the stick, the climb-jump key).
/// </summary>
public sealed record ControlBinding(string Action, string[] Buttons, KeyCode[] Keys, MouseButton[] Mouse, GamepadButton[] Pad, string? PadText = null);

/// <summary>
/// The keyboard, mouse and gamepad controls of each on-screen scheme. Every row presses an on-screen button by name,
/// so a key runs exactly what a finger on that button runs. A match lays its scheme's rows over the world's key table
/// (<see cref="Apply"/>) and puts the table back when it ends; the controls overlay and the button labels are written
/// from the same rows, so what the player reads is what the keys do.
/// </summary>
public static class ControlBindings
{
    public const string KickButtonName = "KickButton";
    public const string ControlsButtonName = "ControlsButton";
    /// <summary>The pause question and its way out, as the HUD's Escape key presses them.</summary>
    static readonly string[] PauseButtons = ["Button(No)", "Button(NotRevival)", "Button(Back)"];

    static ControlBinding Row(string action, string[] buttons, KeyCode[] keys, MouseButton[]? mouse = null, GamepadButton[]? pad = null, string? padText = null)
        => new(action, buttons, keys, mouse ?? [], pad ?? [], padText);

    static readonly ControlBinding Move = Row("Move", [], [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D], padText: "left stick / D-pad");
    static readonly ControlBinding Jump = Row("Jump (hold: sprint)", ["JumpButton"], [KeyCode.Space], pad: [GamepadButton.FaceDown]);
    static readonly ControlBinding Kick = Row("Kick (in the air: stomp)", [KickButtonName], [KeyCode.V], pad: [GamepadButton.FaceRight]);
    static readonly ControlBinding LedgeJump = Row("Let go of a ledge and jump", [], [KeyCode.J], pad: [GamepadButton.Select]);
    static readonly ControlBinding Overlay = Row("Show / hide these controls", [ControlsButtonName], [KeyCode.F1, KeyCode.H]);
    static readonly ControlBinding Pause = Row("Pause / leave", [], [KeyCode.Escape], pad: [GamepadButton.Start]);

    /// <summary>The simple scheme: one grab for both hands, one lift; the left mouse button punches.</summary>
    public static readonly IReadOnlyList<ControlBinding> Simple =
    [
        Move,
        Row("Punch", ["AttackButton"], [KeyCode.F], [MouseButton.Left], [GamepadButton.FaceLeft]),
        Row("Headbutt", ["HeadButtButton"], [KeyCode.G], [MouseButton.Middle], [GamepadButton.FaceUp]),
        Row("Grab / let go (both hands)", ["GrabButton", "ReleaseButton"], [KeyCode.E, KeyCode.Q], [MouseButton.Right],
            [GamepadButton.LeftTrigger, GamepadButton.RightTrigger]),
        Row("Let go (throws what you lift)", ["ReleaseButton"], [KeyCode.X], pad: [GamepadButton.RightStick]),
        Row("Lift / put down", ["LiftButton", "PutDownButton"], [KeyCode.R], pad: [GamepadButton.LeftShoulder, GamepadButton.RightShoulder]),
        Jump, Kick, LedgeJump, Overlay, Pause,
    ];

    /// <summary>The complex scheme: one mouse button, key and trigger per hand; a tap grabs briefly, holding keeps reaching,
    /// the next press lets go (throwing what that hand lifts).</summary>
    public static readonly IReadOnlyList<ControlBinding> Complex =
    [
        Move,
        Row("Punch", ["AttackButton"], [KeyCode.F], [MouseButton.Middle], [GamepadButton.FaceLeft]),
        Row("Headbutt (hold: crouch)", ["HeadButtButton"], [KeyCode.G], pad: [GamepadButton.FaceUp]),
        Row("Left hand grab / let go", ["LeftGrabButton"], [KeyCode.Q], [MouseButton.Left], [GamepadButton.LeftTrigger]),
        Row("Right hand grab / let go", ["RightGrabButton"], [KeyCode.E], [MouseButton.Right], [GamepadButton.RightTrigger]),
        Row("Left hand lift", ["LeftLiftButton", "BothLiftButton"], [KeyCode.Z], pad: [GamepadButton.LeftShoulder]),
        Row("Right hand lift", ["RightLiftButton", "BothLiftButton"], [KeyCode.C], pad: [GamepadButton.RightShoulder]),
        Row("Lift what you hold", ["BothLiftButton", "LeftLiftButton", "RightLiftButton"], [KeyCode.R]),
        Row("Let go with both hands", ["ReleaseButton"], [KeyCode.X], pad: [GamepadButton.RightStick]),
        Jump, Kick, LedgeJump, Overlay, Pause,
    ];

    public static IReadOnlyList<ControlBinding> For(bool complex) => complex ? Complex : Simple;

    /// <summary>Lays the rows over <paramref name="table"/>; the returned action puts back what those keys did before.</summary>
    public static Action Apply(KeyBindings table, IReadOnlyList<ControlBinding> rows)
    {
        var keys = new List<(KeyCode, string[]?)>();
        var mouse = new List<(MouseButton, string[]?)>();
        var pad = new List<(GamepadButton, string[]?)>();
        foreach (var row in rows)
        {
            if (row.Buttons.Length == 0 && row != Pause) continue;
            var targets = row == Pause ? PauseButtons : row.Buttons;
            // Escape belongs to the HUD's pop-ups; only the pad's Start is laid here.
            if (row != Pause)
                foreach (var k in row.Keys)
                {
                    keys.Add((k, table.Keys.TryGetValue(k, out var old) ? old : null));
                    table.Bind(k, targets);
                }
            foreach (var m in row.Mouse)
            {
                mouse.Add((m, table.MouseButtons.TryGetValue(m, out var old) ? old : null));
                table.Bind(m, targets);
            }
            foreach (var p in row.Pad)
            {
                pad.Add((p, table.GamepadButtons.TryGetValue(p, out var old) ? old : null));
                table.Bind(p, targets);
            }
        }
        return () =>
        {
            // Put back in reverse, so a key bound by two rows ends as it began.
            for (int i = keys.Count - 1; i >= 0; i--)
            {
                var (k, old) = keys[i];
                if (old != null) table.Bind(k, old); else table.Unbind(k);
            }
            for (int i = mouse.Count - 1; i >= 0; i--) table.Bind(mouse[i].Item1, mouse[i].Item2 ?? []);
            for (int i = pad.Count - 1; i >= 0; i--)
            {
                var (p, old) = pad[i];
                if (old != null) table.Bind(p, old); else table.Unbind(p);
            }
        };
    }

    /// <summary>The keyboard and mouse of a row, as a player reads them ("Q / left mouse").</summary>
    public static string KeysText(ControlBinding row)
    {
        var sb = new StringBuilder();
        if (row == Move) sb.Append("W A S D / arrows");
        else foreach (var k in row.Keys) Append(sb, KeyName(k));
        foreach (var m in row.Mouse) Append(sb, m switch { MouseButton.Left => "left mouse", MouseButton.Right => "right mouse", _ => "middle mouse" });
        return sb.ToString();
    }

    /// <summary>The pad buttons of a row, by their usual names ("A (south)").</summary>
    public static string PadText(ControlBinding row)
    {
        if (row.PadText != null) return row.PadText;
        var sb = new StringBuilder();
        foreach (var p in row.Pad) Append(sb, PadName(p));
        return sb.Length == 0 ? "-" : sb.ToString();
    }

    /// <summary>The short key hint a button's label carries, from the first row that presses it first: "[Q / LMB]".</summary>
    public static string? LabelHint(IReadOnlyList<ControlBinding> rows, string buttonName)
    {
        foreach (var row in rows)
        {
            if (row.Buttons.Length == 0 || row.Buttons[0] != buttonName) continue;
            var sb = new StringBuilder();
            foreach (var k in row.Keys) Append(sb, KeyName(k));
            foreach (var m in row.Mouse) Append(sb, m switch { MouseButton.Left => "LMB", MouseButton.Right => "RMB", _ => "MMB" });
            return sb.Length == 0 ? null : $"[{sb}]";
        }
        return null;
    }

    /// <summary>The whole table as aligned text lines: action, keyboard and mouse, pad.</summary>
    public static string Describe(IReadOnlyList<ControlBinding> rows)
    {
        var sb = new StringBuilder();
        foreach (var row in rows)
            sb.Append(row.Action).Append(":  ").Append(KeysText(row)).Append("   |   pad: ").Append(PadText(row)).Append('\n');
        return sb.ToString().TrimEnd('\n');
    }

    static void Append(StringBuilder sb, string part)
    {
        if (sb.Length > 0) sb.Append(" / ");
        sb.Append(part);
    }

    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(),
        KeyCode.Escape => "Esc",
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.FaceDown => "A (south)",
        GamepadButton.FaceRight => "B (east)",
        GamepadButton.FaceLeft => "X (west)",
        GamepadButton.FaceUp => "Y (north)",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        GamepadButton.Select => "Back / View",
        GamepadButton.Start => "Start / Menu",
        _ => button.ToString(),
    };
}
