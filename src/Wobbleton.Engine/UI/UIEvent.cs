using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.UI;

/// <summary>A list of handlers run in the order they were added; a failing handler is logged and the rest still run.</summary>
public class UIEvent
{
    readonly List<Action> handlers = new();

    public int ListenerCount => handlers.Count;
    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"UI handler failed: {e}"); }
        }
    }
}

/// <summary>A list of handlers taking one argument.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> handlers = new();

    public int ListenerCount => handlers.Count;
    public void AddListener(Action<T> handler) => handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"UI handler failed: {e}"); }
        }
    }
}
