using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Scenario;

/// <summary>
/// Plays a scenario's events into the lead character before each frame: every event whose time has been
/// reached enters through the same path as the on-screen controls (the stick's dead zone, the running
/// scheme's button handlers); pushes go straight to the chest. Events due before a lead character exists
/// wait for it.
/// </summary>
public sealed class ScenarioInput(IReadOnlyList<ScenarioEvent> events) : IRunHook
{
    int next;
    readonly List<ScenarioEvent> waitingButtons = new();

    public IReadOnlyList<ScenarioEvent> Events { get; } = events;

    /// <summary>Loads the scenario file, or returns false with the reason.</summary>
    public static bool TryLoad(string path, out ScenarioInput? input, out string error)
    {
        try
        {
            input = new ScenarioInput(ScenarioScript.Load(path));
            error = "";
            return true;
        }
        catch (ScenarioFormatException e)
        {
            input = null;
            error = $"scenario '{path}': {e.Message}";
            return false;
        }
    }

    public void BeforeFrame(GameWorld world)
    {
        double now = world.Clock.GameTime;
        var lead = Actor.leadActor;
        bool leadReady = lead != null && lead.initialized && lead.inputProcessor != null;
        while (next < Events.Count && Events[next].Time <= now + 1e-9)
        {
            var e = Events[next];
            if (e.Kind is ScenarioEventKind.Button or ScenarioEventKind.Toggle) waitingButtons.Add(e);
            else if (leadReady) Apply(lead!, e);
            else break;
            next++;
        }
        // A button is pressed once it shows; the game may be paused (game time frozen) while it waits.
        waitingButtons.RemoveAll(static e => ClickWidget(e));
    }

    /// <summary>Clicks the named button or toggle if it is shown and clickable now.</summary>
    static bool ClickWidget(ScenarioEvent e)
    {
        var target = GameObject.Find(e.Control);
        return e.Kind == ScenarioEventKind.Toggle
            ? target?.GetComponent<Engine.UI.Toggle>() is { IsActiveAndEnabled: true } toggle && toggle.Click()
            : target?.GetComponent<Engine.UI.Button>()?.Click() == true;
    }

    public void AfterFrame(GameWorld world) { }

    /// <summary>Events whose time came but that never reached the game (no character to steer, a button never shown).</summary>
    public string? Failure { get; private set; }

    public void Finish(GameWorld world, double wallSeconds)
    {
        double now = world.Clock.GameTime;
        int due = 0;
        for (int i = next; i < Events.Count; i++) if (Events[i].Time <= now + 1e-9) due++;
        // Events the run never got to are the command line's choice (--seconds); events that came due are not.
        int later = Events.Count - next - due;
        if (later > 0) Log.Warning($"Scenario ended with {later} events not yet due.");
        var missed = new List<string>();
        if (due > 0) missed.Add($"{due} event(s) due by {now:0.##} s never reached the player's character (none was in play)");
        foreach (var e in waitingButtons) missed.Add($"{(e.Kind == ScenarioEventKind.Toggle ? "toggle" : "button")} \"{e.Control}\" (due at {e.Time:0.##} s) was never shown");
        if (missed.Count > 0) Failure = "scenario: " + string.Join("; ", missed);
    }

    /// <summary>One event into the character's controls: through the match's control scheme when one runs (its
    /// handlers, tutorial and remote calls included), else straight into the input processor the same way.</summary>
    public static void Apply(Actor lead, ScenarioEvent e)
    {
        if (e.Kind == ScenarioEventKind.Push)
        {
            if (lead.bodyProcessor?.rPart.GetOrNull(BodyProcessor.Part.Chest) is { } chest) chest.Velocity += e.Value;
            return;
        }
        if (e.Kind == ScenarioEventKind.KnockOut)
        {
            KnockOut((int)e.Value.X);
            return;
        }
        if (GlobalManager.Instance.GameControlUI is { } scheme) ApplyToScheme(scheme, e);
        else ApplyToInput(lead.inputProcessor!, e);
    }

    /// <summary>Knocks the character of that id out for the longest time a character stays down.</summary>
    static void KnockOut(int id)
    {
        foreach (var actor in Actor.actors)
        {
            if (actor.ID != id || actor.statusProcessor is not { } status) continue;
            status.maxUnconsciousTime = StatusProcessor.MAXCONSTUNCONSCIOUSTIME;
            status.healthDamage = status.maxHealth;
            return;
        }
        Log.Warning($"Scenario: no character with id {id} to knock out.");
    }

    static void ApplyToScheme(GameControlUI scheme, ScenarioEvent e)
    {
        switch (e.Kind)
        {
            case ScenarioEventKind.Stick: scheme.MoveStick(e.Value.X, e.Value.Y); break;
            case ScenarioEventKind.Down: scheme.PressControl(e.Control); break;
            case ScenarioEventKind.Up: scheme.ReleaseControl(e.Control); break;
            case ScenarioEventKind.Click: scheme.ClickControl(e.Control); break;
        }
    }

    static void ApplyToInput(InputProcessor input, ScenarioEvent e)
    {
        switch (e.Kind)
        {
            case ScenarioEventKind.Stick:
                if (e.Value.X == 0f && e.Value.Y == 0f) SimpleControlInput.MoveEnd(input);
                else SimpleControlInput.Move(input, e.Value.X, e.Value.Y);
                break;
            case ScenarioEventKind.Down when e.Control == "jump":
                SimpleControlInput.JumpDown(input);
                break;
            case ScenarioEventKind.Up when e.Control == "jump":
                SimpleControlInput.JumpUp(input);
                break;
            case ScenarioEventKind.Down when e.Control == "kick":
                SimpleControlInput.KickDown(input);
                break;
            case ScenarioEventKind.Up when e.Control == "kick":
                SimpleControlInput.KickUp(input);
                break;
            case ScenarioEventKind.Click:
                Click(input, e.Control);
                break;
        }
    }

    static void Click(InputProcessor input, string control)
    {
        switch (control)
        {
            case "attack": SimpleControlInput.Attack(input); break;
            case "headbutt": SimpleControlInput.Headbutt(input); break;
            case "grab": SimpleControlInput.Grab(input); break;
            case "release": SimpleControlInput.Release(input); break;
            case "lift":
            case "putdown": SimpleControlInput.Lift(input); break;
        }
    }
}
