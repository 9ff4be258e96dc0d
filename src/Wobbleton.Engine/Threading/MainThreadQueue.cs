using System.Collections.Concurrent;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Threading;

/// <summary>
/// Work posted from any thread (ad callbacks, network sockets) that runs on the main thread
/// when the engine drains the queue, once per frame.
/// </summary>
public static class MainThreadQueue
{
    static readonly ConcurrentQueue<Action> Pending = new();

    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Pending.Enqueue(action);
    }

    public static int Count => Pending.Count;

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    public static void Drain()
    {
        int count = Pending.Count;
        for (int i = 0; i < count && Pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-thread task failed: {e}"); }
        }
    }

    internal static void Clear() { while (Pending.TryDequeue(out _)) { } }
}
