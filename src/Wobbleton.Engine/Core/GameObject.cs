using System.Numerics;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Engine.Core;

/// <summary>
/// A named object in the scene: a transform, a tag, a layer, an active flag and a list of components.
/// Created in the current <see cref="GameWorld"/>. Components of an inactive object are woken
/// (<see cref="Component.Awake"/>) when it first becomes active in the hierarchy.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    /// <summary>The components whose type has a contact, trigger or joint hook, in component order (made when the first comes).</summary>
    List<Component>? physicsListeners;
    /// <summary>The only physics listener, when there is exactly one (the usual case: a body part's contact handler).</summary>
    Component? solePhysicsListener;
    bool activeSelf;
    /// <summary>Active itself and every parent up: kept up to date whenever an active flag or a parent changes, since
    /// every component asks it every frame.</summary>
    bool activeInHierarchy;

    public GameObject(string name = "GameObject", bool active = true)
    {
        World = GameWorld.Current ?? throw new InvalidOperationException("No game world: create a GameWorld before making objects.");
        Name = name;
        activeSelf = active;
        activeInHierarchy = active;
        Transform = new Transform(this);
        World.AddRoot(this);
    }

    public GameObject(string name, Transform? parent, bool active = true) : this(name, active)
    {
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public GameWorld World { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>Collision and query layer, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Objects that survive scene loads (roots only).</summary>
    public bool Persistent { get; internal set; }
    /// <summary>The scene the object was made in, or null for objects made outside any scene.</summary>
    public string? SceneName { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The physics hooks that at least one component here overrides: a contact no component listens to is
    /// not delivered to the object at all.</summary>
    internal Component.PhysicsHooks PhysicsHooks { get; private set; }

    /// <summary>Copies the components that override a physics hook, in order, to the start of <paramref name="into"/>
    /// (at least <see cref="PhysicsListenerCount"/> long), in one block.</summary>
    internal void CopyPhysicsListeners(Component[] into) => physicsListeners?.CopyTo(into);

    internal int PhysicsListenerCount => physicsListeners?.Count ?? 0;

    /// <summary>The one component that overrides a physics hook; null when there are none or several.</summary>
    internal Component? SolePhysicsListener => solePhysicsListener;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        components.Add(component);
        if (component.OverriddenPhysicsHooks != Component.PhysicsHooks.None)
        {
            (physicsListeners ??= new()).Add(component);
            solePhysicsListener = physicsListeners.Count == 1 ? component : null;
            PhysicsHooks |= component.OverriddenPhysicsHooks;
        }
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of type T on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectComponents(into, includeInactive);
    }

    /// <summary>This object when it has the name, else the first descendant of that name that is reached through
    /// active objects only, depth-first in hierarchy order; null when there is none. This object's own active flag
    /// is not looked at, so callers that need it check it first.</summary>
    public GameObject? FindInActiveHierarchy(string name)
    {
        if (Name == name) return this;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.activeSelf) continue;
            var found = child.GameObject.FindInActiveHierarchy(name);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- world-wide lookups ----

    /// <summary>The first active object with that name, in hierarchy order; null when there is none.</summary>
    public static GameObject? Find(string name) => GameWorld.RequireCurrent().Find(name);

    /// <summary>The first active object with that tag; null when there is none.</summary>
    public static GameObject? FindWithTag(string tag) => GameWorld.RequireCurrent().FindWithTag(tag);

    /// <summary>Every active object with that tag, in hierarchy order.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameWorld.RequireCurrent().FindAllWithTag(tag);

    /// <summary>Every component of type T on active objects, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class => GameWorld.RequireCurrent().FindComponents<T>();

    public static T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Builds a template as a new object at the given world pose.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);

    /// <summary>Destroys the object (and its descendants) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.QueueDestroy(obj, delay);
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.GameObject.World.QueueDestroy(component);
    }

    /// <summary>Destroys the object and its descendants now.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.GameObject.RemoveComponentNow(component);
    }

    /// <summary>Keeps the object's root alive through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Transform.Root.GameObject.Persistent = true;

    public override string ToString() => Name;

    // ---- internals ----

    /// <summary>Works out <see cref="ActiveInHierarchy"/> again for this object and its descendants, before any of their
    /// components hears of the change.</summary>
    void RefreshActiveInHierarchy()
    {
        activeInHierarchy = activeSelf && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        // By index: a foreach over the read-only list would box its enumerator, and effects are switched every few steps.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        RefreshActiveInHierarchy();
        bool isRoot = Transform.Parent == null;
        if (wasRoot && !isRoot) World.RemoveRoot(this);
        else if (!wasRoot && isRoot) World.AddRoot(this);
        // Activation may change with the new parent.
        bool nowActive = ActiveInHierarchy;
        foreach (var c in components)
        {
            if (nowActive) c.Activate();
            else c.Deactivate();
        }
        foreach (var d in Transform.Descendants())
        {
            bool active = d.GameObject.ActiveInHierarchy;
            foreach (var c in d.GameObject.components)
            {
                if (active) c.Activate();
                else c.Deactivate();
            }
        }
    }

    void PropagateActivation(bool active)
    {
        // Copies, as a component's OnEnable may add components or children; kept by the world rather than made anew, as
        // effects are switched on and off every few steps of play.
        var copies = World.ComponentCopies;
        int start = copies.Push(components), end = copies.Top;
        try
        {
            for (int i = start; i < end; i++)
            {
                if (active) copies[i].Activate();
                else copies[i].Deactivate();
            }
        }
        finally { copies.Pop(start); }

        var children = World.ChildCopies;
        start = children.Push(Transform.Children);
        end = children.Top;
        try
        {
            for (int i = start; i < end; i++)
                if (children[i].GameObject.activeSelf) children[i].GameObject.PropagateActivation(active);
        }
        finally { children.Pop(start); }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        foreach (var c in components.ToArray()) c.DestroyNow();
        components.Clear();
        physicsListeners?.Clear();
        solePhysicsListener = null;
        PhysicsHooks = Component.PhysicsHooks.None;
        IsDestroyed = true;
        if (Transform.Parent == null) World.RemoveRoot(this);
        Transform.DetachForDestroy();
        activeInHierarchy = activeSelf;
    }

    internal void RemoveComponentNow(Component component)
    {
        component.DestroyNow();
        components.Remove(component);
        if (physicsListeners == null || !physicsListeners.Remove(component)) return;
        solePhysicsListener = physicsListeners.Count == 1 ? physicsListeners[0] : null;
        PhysicsHooks = Component.PhysicsHooks.None;
        foreach (var c in physicsListeners) PhysicsHooks |= c.OverriddenPhysicsHooks;
    }
}
