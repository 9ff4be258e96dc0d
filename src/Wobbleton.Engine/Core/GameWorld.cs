using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Scenes;
using Wobbleton.Engine.Threading;
using Wobbleton.Engine.Timing;

namespace Wobbleton.Engine.Core;

/// <summary>
/// Everything that lives in one running game: objects, clocks, scheduler, scenes and engine systems.
/// One world is current at a time (<see cref="Current"/>); objects are made in it.
/// <para>Frame order (<see cref="RunFrame"/>): main-thread queue; pending scene load; Start of waiting components;
/// systems' FrameStart; fixed steps (FixedUpdate, then systems' FixedStep); Update; timed calls and routines; LateUpdate;
/// systems' FrameEnd; removal of destroyed objects.</para>
/// </summary>
public sealed class GameWorld : IDisposable
{
    [ThreadStatic] static GameWorld? current;

    readonly List<GameObject> roots = new();
    /// <summary>The enabled components on active objects whose type has that per-frame hook, in the order they were
    /// enabled (a component without the hook would only be called to do nothing).</summary>
    readonly List<Component> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new(); // the queue's components starting now, kept rather than copied to a new array
    readonly List<(GameObject obj, double due)> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly Dictionary<Type, EngineSystem> systems = new();
    readonly List<EngineSystem> orderedSystems = new();
    Component[] phaseBuffer = new Component[256];
    internal readonly CopyStack<Component> ComponentCopies = new();
    internal readonly CopyStack<Transform> ChildCopies = new();
    EngineSystem[] systemBuffer = new EngineSystem[8];

    public GameWorld(SceneRegistry? scenes = null)
    {
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Random = new Random();
        Scenes = new SceneManager(this, scenes ?? new SceneRegistry());
        current = this;
        scenes?.SetUp(this);
    }

    /// <summary>The world objects are made in on this thread.</summary>
    public static GameWorld? Current => current;

    public static GameWorld RequireCurrent() => current ?? throw new InvalidOperationException("No current game world.");

    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    /// <summary>The game's own per-world objects (match singletons, registries, run options, ports between layers).</summary>
    public WorldServices Services { get; } = new();
    /// <summary>Work other threads posted for this world's main thread; drained at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>The world's signal path: its layers raise signals here and the layers above them listen.</summary>
    public WorldSignals Signals { get; } = new();
    /// <summary>The world's seedable random generator (<see cref="SharedRandom"/> draws from the current world's).</summary>
    public Random Random { get; set; }
    public IReadOnlyList<GameObject> Roots => roots;
    /// <summary>Counts the changes of a parent in this world, so that what depends on the hierarchy's shape (the order in
    /// which physics writes its bodies) is worked out again only after one.</summary>
    internal long HierarchyVersion { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Makes this world current on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The engine system of that type, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { World = this };
        systems[typeof(T)] = made;
        orderedSystems.Add(made);
        orderedSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return made;
    }

    public T? FindSystem<T>() where T : EngineSystem => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        current = this;
        MainThread.Drain();
        Scenes.CompletePendingLoad();

        int steps = Clock.BeginFrame(realSeconds);
        RunStarts();
        RunSystems(static sys => sys.FrameStart());

        for (int s = 0; s < steps; s++)
        {
            Clock.BeginFixedStep();
            RunPhase(fixedUpdaters, Component.Hook.FixedUpdate);
            RunSystems(static sys => sys.FixedStep());
            Clock.EndFixedStep();
        }

        RunPhase(updaters, Component.Hook.Update);
        Scheduler.Tick();
        RunPhase(lateUpdaters, Component.Hook.LateUpdate);
        RunSystems(static sys => sys.FrameEnd());
        ProcessDestroyQueue();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (c.IsActiveAndEnabled) c.RunStart();
        }
        startBatch.Clear();
    }

    /// <summary>Calls the hook of every component that had it when the phase began and is still running then.</summary>
    void RunPhase(List<Component> components, Component.Hook hook)
    {
        int n = components.Count;
        if (n == 0) return;
        if (phaseBuffer.Length < n) phaseBuffer = new Component[n * 2];
        components.CopyTo(phaseBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = phaseBuffer[i];
            if (c.Started && c.IsActiveAndEnabled) c.Call(hook);
        }
        Array.Clear(phaseBuffer, 0, n);
    }

    void RunSystems(Action<EngineSystem> hook)
    {
        int n = orderedSystems.Count;
        if (n == 0) return;
        if (systemBuffer.Length < n) systemBuffer = new EngineSystem[n * 2];
        orderedSystems.CopyTo(systemBuffer);
        for (int i = 0; i < n; i++)
        {
            try { hook(systemBuffer[i]); }
            catch (Exception e) { Log.Error($"{systemBuffer[i].GetType().Name} failed: {e}"); }
        }
    }

    // ---- registration (called by components) ----

    internal void Register(Component c)
    {
        var hooks = c.OverriddenFrameHooks;
        if ((hooks & Component.FrameHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((hooks & Component.FrameHooks.Update) != 0) updaters.Add(c);
        if ((hooks & Component.FrameHooks.LateUpdate) != 0) lateUpdaters.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        var hooks = c.OverriddenFrameHooks;
        if ((hooks & Component.FrameHooks.FixedUpdate) != 0) fixedUpdaters.Remove(c);
        if ((hooks & Component.FrameHooks.Update) != 0) updaters.Remove(c);
        if ((hooks & Component.FrameHooks.LateUpdate) != 0) lateUpdaters.Remove(c);
    }

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
        obj.SceneName ??= Scenes.ActiveSceneName;
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay <= 0f)
        {
            if (obj.DestroyQueued) return;
            obj.DestroyQueued = true;
        }
        destroyQueue.Add((obj, Clock.GameTime + Math.Max(0f, delay)));
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    void ProcessDestroyQueue()
    {
        if (componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
                if (!c.IsDestroyed && c.GameObjectOrNull is { } go) go.RemoveComponentNow(c);
        }
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count;)
        {
            var (obj, due) = destroyQueue[i];
            if (obj.IsDestroyed) { destroyQueue.RemoveAt(i); continue; }
            if (due <= Clock.GameTime + 1e-9)
            {
                destroyQueue.RemoveAt(i);
                obj.DestroyNow();
                continue;
            }
            i++;
        }
    }

    /// <summary>Destroys every root object not marked to survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in roots.ToArray())
            if (!root.Persistent) root.DestroyNow();
        destroyQueue.RemoveAll(static d => d.obj.IsDestroyed);
    }

    internal void NotifySceneLoaded(string name) => RunSystems(sys => sys.SceneLoaded(name));

    // ---- lookups ----

    internal GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindActive(GameObject obj, string name)
        => obj.ActiveSelf && !obj.IsDestroyed ? obj.FindInActiveHierarchy(name) : null;

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindTagged(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindTagged(GameObject obj, string tag)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindTagged(child.GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in roots) CollectTagged(root, tag, list);
        return list;
    }

    static void CollectTagged(GameObject obj, string tag, List<GameObject> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.Tag == tag) into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTagged(child.GameObject, tag, into);
    }

    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots)
            if (root.ActiveInHierarchy) list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        current = this;
        foreach (var root in roots.ToArray()) root.DestroyNow();
        foreach (var s in orderedSystems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e}"); }
        }
        Scheduler.Clear();
        IsDisposed = true;
        if (current == this) current = null;
    }
}
