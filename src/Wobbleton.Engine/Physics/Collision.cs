using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// A contact report as one side sees it: the other collider, its object and rigid body, the velocity of the
/// other side relative to this one, and the contact points with normals pointing towards this side.
/// <para>The engine reuses these objects: read what you need during the call and do not keep the object,
/// or its <see cref="Contacts"/>, past it.</para>
/// </summary>
public sealed class Collision
{
    readonly ContactList contacts = new();

    internal Collision() { }

    /// <summary>The collider touched (the other one).</summary>
    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>
    /// Velocity of the other side minus velocity of this side at the first contact point, world space, m/s,
    /// as they were at the start of the step (so a begin report carries the speed of the impact).
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }
    public int ContactCount => contacts.Count;
    public ContactList Contacts => contacts;

    public ContactPoint GetContact(int index) => contacts[index];

    internal void Set(Collider other, Vector3 relativeVelocity)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddContact(in ContactPoint point) => contacts.Add(point);
}

/// <summary>The contact points of a <see cref="Collision"/> (at most four). Enumerating it allocates nothing.</summary>
public sealed class ContactList : IReadOnlyList<ContactPoint>
{
    readonly ContactPoint[] items = new ContactPoint[4];

    public int Count { get; private set; }

    public ContactPoint this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index];
        }
    }

    internal void Clear() => Count = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Add(in ContactPoint point)
    {
        if (Count < items.Length) items[Count++] = point;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(ContactList list) : IEnumerator<ContactPoint>
    {
        int index = -1;
        public readonly ContactPoint Current => list.items[index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.Count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
