using System.Numerics;

namespace Wobbleton.Scenario;

/// <summary>What a scripted event does.</summary>
public enum ScenarioEventKind
{
    /// <summary>Joystick deflection (x, y each about -1..1); (0, 0) lets the stick go.</summary>
    Stick,
    /// <summary>A held control pressed.</summary>
    Down,
    /// <summary>A held control released.</summary>
    Up,
    /// <summary>A button clicked.</summary>
    Click,
    /// <summary>A velocity change (world, metres per second) added to the lead character's chest.</summary>
    Push,
    /// <summary>A click on the interface button of that object name, as soon as it is shown and clickable
    /// (the HUD's dialogs while the game is paused, the home screen's buttons).</summary>
    Button,
    /// <summary>A click on the interface toggle of that object name (switching it), as soon as it is shown and clickable.</summary>
    Toggle,
    /// <summary>The character of that id (<see cref="ScenarioEvent.Value"/>.X) is knocked out for the longest time a
    /// character stays down (a set-up for grab and throw runs).</summary>
    KnockOut,
}

/// <summary>One timed input of a scenario: at <see cref="Time"/> seconds of game time, do <see cref="Kind"/>.</summary>
public readonly record struct ScenarioEvent(double Time, ScenarioEventKind Kind, string Control, Vector3 Value)
{
    public static ScenarioEvent Stick(double t, float x, float y) => new(t, ScenarioEventKind.Stick, "stick", new Vector3(x, y, 0f));
    public static ScenarioEvent Push(double t, Vector3 v) => new(t, ScenarioEventKind.Push, "push", v);
    public static ScenarioEvent KnockOut(double t, int id) => new(t, ScenarioEventKind.KnockOut, "knockout", new Vector3(id, 0f, 0f));
}
