namespace Wobbleton.Engine.Physics;

/// <summary>An unordered pair of ids (colliders or solver bodies), stored smaller first.</summary>
readonly record struct PairKey
{
    public PairKey(long a, long b)
    {
        if (a <= b) { First = a; Second = b; }
        else { First = b; Second = a; }
    }

    public long First { get; }
    public long Second { get; }

    public bool Contains(long id) => First == id || Second == id;
}
