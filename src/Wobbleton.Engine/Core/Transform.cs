using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wobbleton.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent (local) and to the
/// world. World is +Y up, +Z forward, +X right. Scale composes per axis (no shear).
/// World values are cached and recomputed when the transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool worldDirty = true;
    /// <summary>Every child is dirty (so every descendant is): marking this one dirty need not visit them. Cleared when a
    /// child brings its world values up to date.</summary>
    bool childrenDirty;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    /// <summary>The inverse of <see cref="worldRotation"/> while <see cref="inverseKnown"/>: every body part of a character
    /// asks for its root's at every step, and the root does not turn.</summary>
    Quaternion inverseWorldRotation;
    bool inverseKnown;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public Transform Root => Parent == null ? this : Parent.Root;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Position relative to the parent, in the parent's (scaled) space.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>Position in world space, metres.</summary>
    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent == null ? value : Parent.InverseRotation() * value;
    }

    /// <summary>World rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Scale in world space, the product of the local scales up the chain.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    /// <summary>The local +Y axis in world space.</summary>
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value); }
    /// <summary>The local +Z axis in world space.</summary>
    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    /// <summary>The local +X axis in world space.</summary>
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value); }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
            return;
        }
        // The same as setting Position and then Rotation, with the parent's inverse rotation worked out once.
        var parent = Parent;
        var inverse = parent.InverseRotation();
        localPosition = parent.InverseTransformPoint(position, inverse);
        localRotation = Quaternion.Normalize(inverse * rotation);
        MarkDirty();
    }

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    /// <summary>A world-space point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inverse = InverseRotation();
        return InverseTransformPoint(world, inverse);
    }

    /// <summary>A world-space point in local space, given the inverse of the (fresh) world rotation.</summary>
    Vector3 InverseTransformPoint(Vector3 world, Quaternion inverseRotation)
    {
        var local = Vector3.Transform(world - worldPosition, inverseRotation);
        // Nearly every transform is unscaled, and dividing by one changes nothing.
        if (worldScale == Vector3.One) return local;
        return new Vector3(SafeDivide(local.X, worldScale.X), SafeDivide(local.Y, worldScale.Y), SafeDivide(local.Z, worldScale.Z));
    }

    /// <summary>A local direction in world space (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction in local space (rotation only, no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, InverseRotation());

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    /// <summary>Moves the object under a new parent. With <paramref name="worldPositionStays"/> its world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        bool wasRoot = Parent == null;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (parent != null && !worldDirty) parent.childrenDirty = false;
        GameObject.World.HierarchyVersion++;
        GameObject.OnParentChanged(wasRoot);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(parent.InverseRotation() * rotation);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    /// <summary>The direct child with that name, or a path of names separated by '/'; inactive children included.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current!.children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Every descendant, depth-first in hierarchy order, inactive ones included (not this one).</summary>
    public IEnumerable<Transform> Descendants()
    {
        foreach (var child in children)
        {
            yield return child;
            foreach (var d in child.Descendants()) yield return d;
        }
    }

    /// <summary>Appends this transform and all descendants, depth-first, without allocating an iterator.</summary>
    public void CollectHierarchy(List<Transform> into)
    {
        into.Add(this);
        foreach (var child in children) child.CollectHierarchy(into);
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.World.RootIndex(GameObject) : Parent.children.IndexOf(this);

    internal void DetachForDestroy()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent = null;
        GameObject.World.HierarchyVersion++;
    }

    void MarkDirty()
    {
        // A dirty transform always has dirty descendants: refreshing a child refreshes its parents first.
        if (worldDirty) return;
        worldDirty = true;
        if (childrenDirty) return;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        childrenDirty = true;
    }

    /// <summary>The inverse of the world rotation (refreshed first), worked out once per change of it.</summary>
    Quaternion InverseRotation()
    {
        Refresh();
        if (!inverseKnown)
        {
            inverseWorldRotation = Quaternion.Inverse(worldRotation);
            inverseKnown = true;
        }
        return inverseWorldRotation;
    }

    /// <summary>Brings the world values up to date; inlined, as nearly every read finds them fresh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (worldDirty) Recompute();
    }

    void Recompute()
    {
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            Parent.Refresh();
            Parent.childrenDirty = false;
            worldScale = Parent.worldScale * localScale;
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.worldScale, Parent.worldRotation);
        }
        inverseKnown = false;
        worldDirty = false;
    }

    static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
