namespace Wobbleton.Engine.Core;

/// <summary>
/// The one path a world's own signals travel: a layer raises a small signal value, any layer above it listens,
/// so the raiser never names its listeners. Signals are delivered at once, in subscription order; a listener that
/// throws is logged and the others still hear the signal. Main thread of the world only; raising allocates nothing.
/// </summary>
public sealed class WorldSignals
{
    readonly Dictionary<Type, object> listeners = new();

    /// <summary>Listens for signals of type <typeparamref name="T"/>; dispose the result to stop.</summary>
    public IDisposable On<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var list = List<T>();
        list.Add(listener);
        return new Subscription<T>(list, listener);
    }

    /// <summary>Delivers <paramref name="signal"/> to every listener of its type.</summary>
    public void Raise<T>(T signal)
    {
        if (!listeners.TryGetValue(typeof(T), out var o)) return;
        var list = (Listeners<T>)o;
        // A listener may subscribe or unsubscribe while the signal is being delivered.
        var snapshot = list.Snapshot();
        for (int i = 0; i < snapshot.Count; i++)
        {
            try { snapshot[i](signal); }
            catch (Exception e) { Diagnostics.Log.Error($"A listener of {typeof(T).Name} failed: {e}"); }
        }
    }

    Listeners<T> List<T>()
    {
        if (listeners.TryGetValue(typeof(T), out var o)) return (Listeners<T>)o;
        var made = new Listeners<T>();
        listeners[typeof(T)] = made;
        return made;
    }

    /// <summary>Listeners of one signal type, copied on change so that delivery never allocates.</summary>
    sealed class Listeners<T>
    {
        List<Action<T>> current = new();

        public IReadOnlyList<Action<T>> Snapshot() => current;
        public void Add(Action<T> l) => current = new List<Action<T>>(current) { l };

        public void Remove(Action<T> l)
        {
            int i = current.IndexOf(l);
            if (i < 0) return;
            var next = new List<Action<T>>(current);
            next.RemoveAt(i);
            current = next;
        }
    }

    sealed class Subscription<T>(Listeners<T> list, Action<T> listener) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            list.Remove(listener);
        }
    }
}
