namespace Wobbleton.Bench.Network;

/// <summary>Counts latencies in 10-microsecond buckets up to 2 s (longer ones land in the last bucket).</summary>
sealed class LatencyHistogram
{
    const double BucketMicroseconds = 10;
    readonly long[] buckets = new long[200_000];

    int highest = -1;

    public long Count { get; private set; }

    /// <summary>The longest latency seen, in milliseconds (to the bucket; 2 s for anything longer); NaN when empty.</summary>
    public double MaxMs => highest < 0 ? double.NaN : (highest + 1) * BucketMicroseconds / 1000.0;

    public void Add(double microseconds)
    {
        int i = (int)Math.Clamp(microseconds / BucketMicroseconds, 0, buckets.Length - 1);
        buckets[i]++;
        Count++;
        if (i > highest) highest = i;
    }

    public void Merge(LatencyHistogram other)
    {
        for (int i = 0; i < buckets.Length; i++) buckets[i] += other.buckets[i];
        Count += other.Count;
        highest = Math.Max(highest, other.highest);
    }

    public void Clear()
    {
        Array.Clear(buckets);
        Count = 0;
        highest = -1;
    }

    /// <summary>The latency in milliseconds below which <paramref name="fraction"/> of the samples lie.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return double.NaN;
        long wanted = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= wanted) return (i + 0.5) * BucketMicroseconds / 1000.0;
        }
        return buckets.Length * BucketMicroseconds / 1000.0;
    }
}
