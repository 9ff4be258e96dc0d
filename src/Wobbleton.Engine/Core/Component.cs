using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Timing;

namespace Wobbleton.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the virtual hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at once if it already is).</item>
/// <item><see cref="OnEnable"/> right after, and whenever the component becomes enabled and active again.</item>
/// <item><see cref="Start"/> once, at the start of the first frame that begins after the component was enabled
/// (a component added while a frame runs starts on the next frame; one built by a scene load starts on the frame the load completes).</item>
/// <item>Per frame: each fixed step's <see cref="FixedUpdate"/> followed by the physics step and its contact and trigger calls,
/// then <see cref="Update"/>, then timed calls and routines, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/> once, when the component or its object is destroyed (if it had woken).</item>
/// </list>
/// Only enabled components on active objects that have started receive the per-frame and per-step calls.
/// </summary>
public abstract partial class Component
{
    GameObject? gameObject;
    bool enabled = true;

    internal GameObject? GameObjectOrNull => gameObject;
    public GameObject GameObject => gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public GameWorld World => GameObject.World;

    internal bool Awoken { get; private set; }
    internal bool OnEnableCalled { get; private set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component runs. Disabling calls <see cref="OnDisable"/>, enabling <see cref="OnEnable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy) return;
            if (value) Activate();
            else if (OnEnableCalled) { OnEnableCalled = false; World.Unregister(this); Call(Hook.OnDisable); }
        }
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed calls and routines (game time) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.AddInvoke(this, methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds; its method name is the name for cancelling.</summary>
    public void Invoke(Action action, float delay) => World.Scheduler.AddInvoke(this, action.Method.Name, action, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => World.Scheduler.AddInvoke(this, methodName, ResolveMethod(methodName), delay, Math.Max(repeatRate, 1e-4f));

    public void InvokeRepeating(Action action, float delay, float repeatRate)
        => World.Scheduler.AddInvoke(this, action.Method.Name, action, delay, Math.Max(repeatRate, 1e-4f));

    /// <summary>Cancels this component's pending calls of that name.</summary>
    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    /// <summary>Runs a step-wise routine: it resumes each frame after <see cref="Update"/>, or after what it yields
    /// (<see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFrames"/>, or a nested routine).
    /// Routines stop when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.StartRoutine(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Scheduler.StopRoutine(routine); }

    public void StopAllCoroutines() => World.Scheduler.StopRoutines(this);

    Action ResolveMethod(string methodName)
    {
        var method = ReflectionCache.FindParameterless(GetType(), methodName);
        if (method == null)
        {
            Log.Error($"{GetType().Name} has no parameterless method '{methodName}' to invoke.");
            return static () => { };
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), this, method);
    }

    // ---- engine side ----

    /// <summary>Kept out of <see cref="GameObject"/>, so that the getter (asked all the time) is small enough to inline.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Call(Hook.Awake);
            if (IsDestroyed || gameObject == null || !gameObject.ActiveInHierarchy) return;
        }
        if (enabled && !OnEnableCalled)
        {
            OnEnableCalled = true;
            World.Register(this);
            Call(Hook.OnEnable);
        }
    }

    internal void Deactivate()
    {
        if (!OnEnableCalled) return;
        OnEnableCalled = false;
        World.Unregister(this);
        World.Scheduler.StopRoutines(this);
        Call(Hook.OnDisable);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (OnEnableCalled)
        {
            OnEnableCalled = false;
            World.Unregister(this);
            Call(Hook.OnDisable);
        }
        World.Scheduler.RemoveAll(this);
        IsDestroyed = true;
        if (Awoken) Call(Hook.OnDestroy);
    }

    internal void RunStart() { Started = true; Call(Hook.Start); }

    internal enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    [Flags]
    internal enum FrameHooks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

    /// <summary>The per-frame and physics hooks a component type overrides, found once per type: the engine calls only those.</summary>
    readonly record struct OverriddenHooks(FrameHooks Frame, PhysicsHooks Physics);

    static readonly ConcurrentDictionary<Type, OverriddenHooks> HooksByType = new();

    /// <summary>Looked up once, when the component is made: the contact calls of every step ask it for every listener.</summary>
    readonly OverriddenHooks overridden;

    protected Component() => overridden = HooksByType.GetOrAdd(GetType(), static type => new(FindFrameOverrides(type), FindOverrides(type)));

    /// <summary>Which per-frame hooks this component's type overrides: the world calls only those.</summary>
    internal FrameHooks OverriddenFrameHooks => overridden.Frame;

    static FrameHooks FindFrameOverrides(Type type)
    {
        var mask = FrameHooks.None;
        if (Overrides(type, nameof(FixedUpdate))) mask |= FrameHooks.FixedUpdate;
        if (Overrides(type, nameof(Update))) mask |= FrameHooks.Update;
        if (Overrides(type, nameof(LateUpdate))) mask |= FrameHooks.LateUpdate;
        return mask;
    }

    /// <summary>An exception in one component's hook is logged and does not stop the frame. Allocates nothing.</summary>
    internal void Call(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.FixedUpdate: FixedUpdate(); break;
                case Hook.Update: Update(); break;
                case Hook.LateUpdate: LateUpdate(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e) { ReportFailure(hook.ToString(), e); }
    }

    /// <summary>Logs an exception thrown by one of this component's hooks (engine layers use it for contact calls too).</summary>
    internal void ReportFailure(string hookName, Exception e)
        => Log.Error($"{GetType().Name} on '{gameObject?.Name}' failed in {hookName}: {e}");
}
