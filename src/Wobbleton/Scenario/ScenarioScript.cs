using System.Numerics;
using System.Text.Json;
using Wobbleton.Engine.Storage;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Scenario;

/// <summary>A scenario file that cannot be used, with the reason (and the event's index where there is one).</summary>
public sealed class ScenarioFormatException(string message) : Exception(message);

/// <summary>
/// Reads a scenario: a JSON array of timed events on game time, such as
/// <c>{"t": 0.5, "stick": [0, 1]}</c>, <c>{"t": 4, "down": "jump"}</c>, <c>{"t": 4.2, "up": "jump"}</c>,
/// <c>{"t": 5, "click": "attack"}</c>, <c>{"t": 2, "push": [150, 0, 0]}</c> and <c>{"t": 6, "button": "Button(CloseAdsTip)"}</c>, <c>{"t": 1, "toggle": "Toggle (Consent)"}</c>. Events come back sorted by time
/// (events of equal time keep their file order).
/// </summary>
public static class ScenarioScript
{
    /// <summary>Controls that are pressed and released, of either scheme (a click control taken as "down" is clicked).</summary>
    public static readonly IReadOnlyList<string> HeldControls = [.. Union(GameSimpleControlUI.HeldControls, GameComplexControlUI.HeldControls)];
    /// <summary>Controls that are clicked, of either scheme (a held control taken as "click" is pressed and released).</summary>
    public static readonly IReadOnlyList<string> ClickControls = [.. Union(GameSimpleControlUI.ClickControls, GameComplexControlUI.ClickControls)];

    /// <summary>Every control name, held or clicked: what "down", "up" and "click" accept.</summary>
    public static readonly IReadOnlyList<string> AllControls = [.. Union(HeldControls, ClickControls)];

    static IEnumerable<string> Union(IReadOnlyList<string> a, IReadOnlyList<string> b) => a.Concat(b).Distinct();

    /// <summary>Largest file read, so that a wrong path to a huge file fails clearly.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    public static IReadOnlyList<ScenarioEvent> Load(string path)
    {
        var read = PlayerFile.Read(path, MaxFileBytes);
        if (!read.Succeeded) throw new ScenarioFormatException($"not read: {read.Problem}");
        var text = PlayerFile.DecodeUtf8(read.Bytes) ?? throw new ScenarioFormatException("not read: it is not UTF-8 text");
        return Parse(text);
    }

    public static IReadOnlyList<ScenarioEvent> Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new ScenarioFormatException($"input is not valid JSON: {e.Message}"); }
        using (doc)
        {
            try { return ParseEvents(doc); }
            // An escaped lone surrogate ("\ud800") in a text fails only when the text is taken out.
            catch (InvalidOperationException e) { throw new ScenarioFormatException($"input holds a text that is not valid: {e.Message}"); }
        }
    }

    static IReadOnlyList<ScenarioEvent> ParseEvents(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new ScenarioFormatException("input must be a JSON array of events");
        var events = new List<ScenarioEvent>();
        int index = 0;
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            events.Add(ParseEvent(item, index));
            index++;
        }
        // Stable: List.Sort is not, so order by (time, index).
        return events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToList();
    }

    static ScenarioEvent ParseEvent(JsonElement item, int index)
    {
        string where = $"event {index}";
        if (item.ValueKind != JsonValueKind.Object) throw new ScenarioFormatException($"{where}: must be an object");
        if (!item.TryGetProperty("t", out var tElement) || tElement.ValueKind != JsonValueKind.Number || !tElement.TryGetDouble(out double t))
            throw new ScenarioFormatException($"{where}: needs a number \"t\" (seconds of game time)");
        if (!double.IsFinite(t) || t < 0) throw new ScenarioFormatException($"{where}: \"t\" must be a finite number of seconds, at least 0");

        ScenarioEvent? found = null;
        foreach (var property in item.EnumerateObject())
        {
            if (property.NameEquals("t")) continue;
            if (found != null) throw new ScenarioFormatException($"{where}: has more than one action (\"{property.Name}\")");
            found = property.Name switch
            {
                "stick" => Stick(t, property.Value, where),
                "push" => ScenarioEvent.Push(t, Vector(property.Value, 3, where, "push")),
                "down" => Named(t, ScenarioEventKind.Down, property.Value, AllControls, where, "down"),
                "up" => Named(t, ScenarioEventKind.Up, property.Value, AllControls, where, "up"),
                "click" => Named(t, ScenarioEventKind.Click, property.Value, AllControls, where, "click"),
                "button" => WidgetName(t, ScenarioEventKind.Button, property.Value, where, "button"),
                "toggle" => WidgetName(t, ScenarioEventKind.Toggle, property.Value, where, "toggle"),
                "knockout" => KnockOut(t, property.Value, where),
                _ => throw new ScenarioFormatException($"{where}: unknown action \"{property.Name}\" (expected stick, down, up, click, button, toggle, push or knockout)"),
            };
        }
        return found ?? throw new ScenarioFormatException($"{where}: has no action (stick, down, up, click, button, toggle, push or knockout)");
    }

    static ScenarioEvent KnockOut(double t, JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int id) || id < 0 || id > 100_000)
            throw new ScenarioFormatException($"{where}: \"knockout\" must be a character's id (a whole number from 0)");
        return ScenarioEvent.KnockOut(t, id);
    }

    static ScenarioEvent WidgetName(double t, ScenarioEventKind kind, JsonElement value, string where, string action)
    {
        var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200)
            throw new ScenarioFormatException($"{where}: \"{action}\" must be the name of a {action} object");
        return new ScenarioEvent(t, kind, name, Vector3.Zero);
    }

    static ScenarioEvent Stick(double t, JsonElement value, string where)
    {
        var v = Vector(value, 2, where, "stick");
        return ScenarioEvent.Stick(t, v.X, v.Y);
    }

    static ScenarioEvent Named(double t, ScenarioEventKind kind, JsonElement value, IReadOnlyList<string> allowed, string where, string action)
    {
        if (value.ValueKind != JsonValueKind.String || !allowed.Contains(value.GetString()!))
            throw new ScenarioFormatException($"{where}: \"{action}\" must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}");
        return new ScenarioEvent(t, kind, value.GetString()!, Vector3.Zero);
    }

    static Vector3 Vector(JsonElement value, int length, string where, string action)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != length)
            throw new ScenarioFormatException($"{where}: \"{action}\" must be an array of {length} numbers");
        Span<float> parts = stackalloc float[3];
        int i = 0;
        foreach (var n in value.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
                throw new ScenarioFormatException($"{where}: \"{action}\" component {i} must be a finite number (at most 1e6 in size)");
            parts[i++] = (float)d;
        }
        return new Vector3(parts[0], parts[1], parts[2]);
    }
}
