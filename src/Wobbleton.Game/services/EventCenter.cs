using System.Text;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Game.Services;

/// <summary>
/// A typed event bus: listeners register per <see cref="EGameEvent"/>, broadcasts call them synchronously in
/// registration order. The first listener of an identifier fixes its argument signature; a listener or a
/// broadcast of another signature is refused with a <see cref="ListenerException"/> or
/// <see cref="BroadcastException"/> and changes nothing. A broadcast calls the listeners registered when it
/// began; changes made by a listener count from the next broadcast. Each world has its own listeners. Main thread only.
/// </summary>
public static class EventCenter
{
    /// <summary>A broadcast whose arguments do not match the listeners' signature.</summary>
    public sealed class BroadcastException(string msg) : Exception(msg);

    /// <summary>A listener that does not fit the identifier's signature, or a removal the bus cannot do.</summary>
    public sealed class ListenerException(string msg) : Exception(msg);

    /// <summary>The current world's listeners and permanent identifiers.</summary>
    sealed class Tables
    {
        public readonly Dictionary<EGameEvent, Delegate?> Events = new();
        public readonly List<EGameEvent> Permanent = new();
    }

    // Outside a world there are no listeners: an empty table that nothing keeps.
    static Tables Current => GameWorld.Current?.Services.GetOrAdd<Tables>() ?? new Tables();
    internal static Dictionary<EGameEvent, Delegate?> mEventTable => Current.Events;
    internal static List<EGameEvent> mPermanentMessages => Current.Permanent;

    // ---- maintenance ----

    /// <summary>Keeps the identifier's listeners through <see cref="Cleanup"/>.</summary>
    public static void MarkAsPermanent(EGameEvent eventType) => mPermanentMessages.Add(eventType);

    /// <summary>Drops the listeners of every identifier not marked permanent.</summary>
    public static void Cleanup()
    {
        var doomed = new List<EGameEvent>();
        foreach (var key in mEventTable.Keys)
            if (!mPermanentMessages.Contains(key)) doomed.Add(key);
        foreach (var key in doomed) mEventTable.Remove(key);
    }

    /// <summary>Writes every identifier and its listeners to the log.</summary>
    public static void PrEGameEventEventTable()
    {
        var text = new StringBuilder("Event bus listeners:\n");
        foreach (var (key, value) in mEventTable)
            text.Append('\t').Append(key).Append('\t').Append(value == null ? "(none)" : SignatureName(value.GetType())).Append(" x").Append(value?.GetInvocationList().Length ?? 0).Append('\n');
        Log.Info(text.ToString());
    }

    // ---- checks ----

    public static void OnListenerAdding(EGameEvent eventType, Delegate listenerBeingAdded)
    {
        if (!mEventTable.TryGetValue(eventType, out var current)) mEventTable.Add(eventType, null);
        if (current != null && current.GetType() != listenerBeingAdded.GetType())
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, SignatureName(current.GetType()), SignatureName(listenerBeingAdded.GetType())));
    }

    public static void OnListenerRemoving(EGameEvent eventType, Delegate listenerBeingRemoved)
    {
        if (!mEventTable.TryGetValue(eventType, out var current))
            throw new ListenerException(string.Format(
                "Attempting to remove listener for type \"{0}\" but Messenger doesn't know about this event type.", eventType));
        if (current == null)
            throw new ListenerException(string.Format(
                "Attempting to remove listener with for event type \"{0}\" but current listener is null.", eventType));
        if (current.GetType() != listenerBeingRemoved.GetType())
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType, SignatureName(current.GetType()), SignatureName(listenerBeingRemoved.GetType())));
    }

    public static void OnListenerRemoved(EGameEvent eventType)
    {
        if (mEventTable.TryGetValue(eventType, out var current) && current == null) mEventTable.Remove(eventType);
    }

    /// <summary>A broadcast nobody listens to is no error; kept as the hook where one could be reported.</summary>
    public static void OnBroadcasting(EGameEvent eventType) => mEventTable.TryGetValue(eventType, out _);

    public static BroadcastException CreateBroadcastSignatureException(EGameEvent eventType)
        => new(string.Format("Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.", eventType));

    // ---- registration ----

    public static void AddListener(EGameEvent eventType, Callback handler) => Add(eventType, handler);
    public static void AddListener<T>(EGameEvent eventType, Callback<T> handler) => Add(eventType, handler);
    public static void AddListener<T, U>(EGameEvent eventType, Callback<T, U> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V>(EGameEvent eventType, Callback<T, U, V> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V, X>(EGameEvent eventType, Callback<T, U, V, X> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V, X, Y>(EGameEvent eventType, Callback<T, U, V, X, Y> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V, X, Y, Z>(EGameEvent eventType, Callback<T, U, V, X, Y, Z> handler) => Add(eventType, handler);

    public static void RemoveListener(EGameEvent eventType, Callback handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(EGameEvent eventType, Callback<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U>(EGameEvent eventType, Callback<T, U> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(EGameEvent eventType, Callback<T, U, V> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V, X>(EGameEvent eventType, Callback<T, U, V, X> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V, X, Y>(EGameEvent eventType, Callback<T, U, V, X, Y> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V, X, Y, Z>(EGameEvent eventType, Callback<T, U, V, X, Y, Z> handler) => Remove(eventType, handler);

    /// <summary>Forgets every listener of the identifier; nothing happens when it has none.</summary>
    public static void RemoveAllListener(EGameEvent eventType) => mEventTable.Remove(eventType);

    // ---- broadcast ----

    public static void Broadcast(EGameEvent eventType) => Listeners<Callback>(eventType)?.Invoke();
    public static void Broadcast<T>(EGameEvent eventType, T arg1) => Listeners<Callback<T>>(eventType)?.Invoke(arg1);
    public static void Broadcast<T, U>(EGameEvent eventType, T arg1, U arg2) => Listeners<Callback<T, U>>(eventType)?.Invoke(arg1, arg2);
    public static void Broadcast<T, U, V>(EGameEvent eventType, T arg1, U arg2, V arg3)
        => Listeners<Callback<T, U, V>>(eventType)?.Invoke(arg1, arg2, arg3);
    public static void Broadcast<T, U, V, X>(EGameEvent eventType, T arg1, U arg2, V arg3, X arg4)
        => Listeners<Callback<T, U, V, X>>(eventType)?.Invoke(arg1, arg2, arg3, arg4);
    public static void Broadcast<T, U, V, X, Y>(EGameEvent eventType, T arg1, U arg2, V arg3, X arg4, Y arg5)
        => Listeners<Callback<T, U, V, X, Y>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5);
    public static void Broadcast<T, U, V, X, Y, Z>(EGameEvent eventType, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6)
        => Listeners<Callback<T, U, V, X, Y, Z>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>Broadcasts the bag's identifier with the bag as the one <see cref="CEvent"/> argument.</summary>
    public static void SendEvent(CEvent evt) => Broadcast(evt.GetEventId(), evt);

    // ---- shared steps ----

    static void Add(EGameEvent eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerAdding(eventType, handler);
        mEventTable[eventType] = Delegate.Combine(mEventTable[eventType], handler);
    }

    static void Remove(EGameEvent eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerRemoving(eventType, handler);
        mEventTable[eventType] = Delegate.Remove(mEventTable[eventType], handler);
        OnListenerRemoved(eventType);
    }

    /// <summary>The identifier's listeners as <typeparamref name="TCallback"/>; null when nobody listens; error E when the signature differs.</summary>
    static TCallback? Listeners<TCallback>(EGameEvent eventType) where TCallback : Delegate
    {
        OnBroadcasting(eventType);
        if (!mEventTable.TryGetValue(eventType, out var current)) return null;
        return current as TCallback ?? throw CreateBroadcastSignatureException(eventType);
    }

    /// <summary>"Callback&lt;ADSType, Int32&gt;" rather than the runtime's "Callback`2".</summary>
    static string SignatureName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(SignatureName)) + ">";
    }
}
