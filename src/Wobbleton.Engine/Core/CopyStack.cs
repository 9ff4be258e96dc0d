namespace Wobbleton.Engine.Core;

/// <summary>
/// Room for copies of lists that are walked while the calls made on the way may change them (an object's components
/// and children when it is switched on or off). A walk nested in another takes the stretch after the outer one's;
/// grown once to the deepest use, it allocates nothing.
/// </summary>
sealed class CopyStack<T> where T : class
{
    T[] items = new T[64];
    int top;

    /// <summary>Copies <paramref name="from"/> to the top; returns where the copy starts (its end is <see cref="Top"/>).</summary>
    public int Push(IReadOnlyList<T> from)
    {
        int start = top;
        int end = start + from.Count;
        if (end > items.Length) Array.Resize(ref items, Math.Max(end, items.Length * 2));
        for (int i = 0; i < from.Count; i++) items[start + i] = from[i];
        top = end;
        return start;
    }

    public int Top => top;

    public T this[int index] => items[index];

    /// <summary>Drops the copies from <paramref name="start"/> up, and the references they held.</summary>
    public void Pop(int start)
    {
        Array.Clear(items, start, top - start);
        top = start;
    }
}
