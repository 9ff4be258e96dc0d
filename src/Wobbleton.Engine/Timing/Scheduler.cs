using System.Collections;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Timing;

/// <summary>Waits the given seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Waits the given number of frames (yielding null waits one).</summary>
public sealed class WaitForFrames(int frames) { public int Frames { get; } = frames; }

/// <summary>A running step-wise routine; pass it to <see cref="Component.StopCoroutine"/> to stop it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal double WakeGameTime = double.NegativeInfinity;
    internal double WakeRealTime = double.NegativeInfinity;
    internal long WakeFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Timed calls by name and step-wise routines of every component, on the world's clock.
/// Ticked once per frame after the components' Update.
/// </summary>
public sealed class Scheduler
{
    sealed class Invocation
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double DueTime;
        public float RepeatRate; // below zero: once
        public bool Cancelled;
    }

    readonly Clock clock;
    readonly List<Invocation> invocations = new();
    readonly List<Coroutine> routines = new();
    readonly List<Invocation> dueBuffer = new();
    readonly List<Coroutine> routineBuffer = new();
    /// <summary>No call is due before this game time (the earliest due time of the pending calls, or earlier), so a
    /// tick before it need not look at them.</summary>
    double earliestDue = double.PositiveInfinity;
    /// <summary>Some call was cancelled since the list was last swept.</summary>
    bool anyCancelled;

    internal Scheduler(Clock clock) { this.clock = clock; }

    public int PendingInvokeCount => invocations.Count(i => !i.Cancelled);
    public int RunningRoutineCount => routines.Count(r => !r.IsDone);

    internal void AddInvoke(Component owner, string name, Action action, float delay, float repeatRate)
    {
        var invocation = new Invocation { Owner = owner, Name = name, Action = action, DueTime = clock.GameTime + Math.Max(0f, delay), RepeatRate = repeatRate };
        invocations.Add(invocation);
        earliestDue = Math.Min(earliestDue, invocation.DueTime);
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var i in invocations)
            if (i.Owner == owner && (name == null || i.Name == name) && !i.Cancelled) { i.Cancelled = true; anyCancelled = true; }
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var i in invocations) if (!i.Cancelled && i.Owner == owner && i.Name == name) return true;
        return false;
    }

    internal Coroutine StartRoutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            co.IsDone = true;
            return co;
        }
        routines.Add(co);
        // Like a fresh frame: run up to the first yield now.
        Advance(co);
        return co;
    }

    internal void StopRoutine(Coroutine routine) => routine.IsDone = true;

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsDone = true;
    }

    internal void RemoveAll(Component owner)
    {
        CancelInvoke(owner, null);
        StopRoutines(owner);
    }

    /// <summary>Runs due calls (in due order) and resumes waiting routines.</summary>
    internal void Tick()
    {
        if (clock.GameTime + 1e-9 >= earliestDue) RunDueCalls();
        else if (anyCancelled) SweepCalls();
        if (routines.Count > 0) ResumeRoutines();
    }

    void RunDueCalls()
    {
        dueBuffer.Clear();
        foreach (var i in invocations)
            if (!i.Cancelled && i.DueTime <= clock.GameTime + 1e-9) dueBuffer.Add(i);
        if (dueBuffer.Count > 1) dueBuffer.Sort(static (a, b) => a.DueTime.CompareTo(b.DueTime));
        foreach (var i in dueBuffer)
        {
            if (i.Cancelled) continue;
            if (i.RepeatRate < 0f) i.Cancelled = true;
            else i.DueTime += i.RepeatRate;
            if (i.Owner.IsDestroyed) { i.Cancelled = true; continue; }
            try { i.Action(); }
            catch (Exception e) { i.Owner.ReportFailure(i.Name, e); }
        }
        dueBuffer.Clear();
        SweepCalls();
    }

    /// <summary>Drops the cancelled calls and finds the earliest due time of the others.</summary>
    void SweepCalls()
    {
        double earliest = double.PositiveInfinity;
        int kept = 0;
        for (int k = 0; k < invocations.Count; k++)
        {
            var i = invocations[k];
            if (i.Cancelled) continue;
            earliest = Math.Min(earliest, i.DueTime);
            invocations[kept++] = i;
        }
        invocations.RemoveRange(kept, invocations.Count - kept);
        earliestDue = earliest;
        anyCancelled = false;
    }

    void ResumeRoutines()
    {
        routineBuffer.Clear();
        routineBuffer.AddRange(routines);
        foreach (var r in routineBuffer)
        {
            if (r.IsDone) continue;
            if (clock.GameTime + 1e-9 < r.WakeGameTime || clock.UnscaledTime + 1e-9 < r.WakeRealTime || clock.FrameCount < r.WakeFrame) continue;
            Advance(r);
        }
        routineBuffer.Clear();
        routines.RemoveAll(static r => r.IsDone);
    }

    void Advance(Coroutine co)
    {
        co.WakeGameTime = double.NegativeInfinity;
        co.WakeRealTime = double.NegativeInfinity;
        co.WakeFrame = 0;
        while (!co.IsDone)
        {
            if (co.Owner.IsDestroyed) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                co.Owner.ReportFailure("routine", e);
                co.IsDone = true;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: co.WakeFrame = clock.FrameCount + 1; return;
                case WaitForSeconds w: co.WakeGameTime = clock.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w: co.WakeRealTime = clock.UnscaledTime + w.Seconds; return;
                case WaitForFrames w: co.WakeFrame = clock.FrameCount + Math.Max(1, w.Frames); return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case Coroutine other: co.Stack.Push(WaitFor(other)); continue;
                default: co.WakeFrame = clock.FrameCount + 1; return;
            }
        }
    }

    static IEnumerator WaitFor(Coroutine other)
    {
        while (!other.IsDone) yield return null;
    }

    internal void Clear()
    {
        invocations.Clear();
        routines.Clear();
        earliestDue = double.PositiveInfinity;
        anyCancelled = false;
    }
}
