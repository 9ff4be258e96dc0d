namespace Wobbleton.Game.Services;

/// <summary>A named-parameter bag sent through <see cref="EventCenter.SendEvent"/> as one <c>Callback&lt;CEvent&gt;</c> argument.</summary>
public sealed class CEvent
{
    readonly EGameEvent eventId;
    readonly Dictionary<string, object?> paramList = new();

    public CEvent() : this(EGameEvent.None) { }
    public CEvent(EGameEvent id) { eventId = id; }

    public EGameEvent GetEventId() => eventId;

    /// <summary>Stores <paramref name="value"/> under <paramref name="name"/>, replacing an earlier value.</summary>
    public void AddParam(string name, object? value) => paramList[name] = value;

    /// <summary>The value under <paramref name="name"/>, or null when there is none.</summary>
    public object? GetParam(string name) => paramList.TryGetValue(name, out var v) ? v : null;

    public bool HasParam(string name) => paramList.ContainsKey(name);
    public int GetParamCount() => paramList.Count;
    public Dictionary<string, object?> GetParamList() => paramList;
}
