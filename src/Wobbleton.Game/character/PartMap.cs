using System.Collections;
using System.Runtime.CompilerServices;

namespace Wobbleton.Game.Character;

/// <summary>
/// A lookup from body part to one kind of part object (transform, rigid body, collider, ...), backed by an
/// array so that the per-step lookups cost nothing. Several parts may file the same object.
/// Reading a part that was never filed throws, naming the part: the character model provides every part.
/// </summary>
public sealed class PartMap<T> : IEnumerable<KeyValuePair<BodyProcessor.Part, T>> where T : class
{
    readonly T?[] items = new T?[BodyProcessor.PartCount];

    public T this[BodyProcessor.Part part]
    {
        get => items[(int)part] ?? Missing(part);
        set => items[(int)part] = value;
    }

    // Kept out of the getter so that the getter stays small enough to be inlined at every per-step lookup.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static T Missing(BodyProcessor.Part part) => throw new KeyNotFoundException($"Body part {part} has no {typeof(T).Name}.");

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var item in items) if (item != null) n++;
            return n;
        }
    }

    public bool ContainsKey(BodyProcessor.Part part) => items[(int)part] != null;

    public bool TryGetValue(BodyProcessor.Part part, out T value)
    {
        value = items[(int)part]!;
        return value != null;
    }

    /// <summary>The object filed under the part, or null.</summary>
    public T? GetOrNull(BodyProcessor.Part part) => items[(int)part];

    /// <summary>Files the part; a null value leaves it empty.</summary>
    public void Set(BodyProcessor.Part part, T? value) => items[(int)part] = value;

    public void Clear() => Array.Clear(items);

    public IEnumerator<KeyValuePair<BodyProcessor.Part, T>> GetEnumerator()
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i] is { } item) yield return new((BodyProcessor.Part)i, item);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
