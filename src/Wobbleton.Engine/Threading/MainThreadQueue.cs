using System.Collections.Concurrent;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Threading;

/// <summary>
/// Work posted from any thread (ad callbacks, network sockets) that runs on its world's main thread when the world
/// drains the queue, once per frame. Each world has its own (<see cref="Core.GameWorld.MainThread"/>), so work never
/// runs in a world that did not ask for it.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> pending = new();

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    public int Count => pending.Count;

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    public void Drain()
    {
        int count = pending.Count;
        for (int i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-thread task failed: {e}"); }
        }
    }
}
