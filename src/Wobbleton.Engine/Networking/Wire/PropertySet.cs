namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// The custom properties one room or one player holds, kept within the per-owner entry and size budget.
/// Changes apply all together or not at all.
/// </summary>
public sealed class PropertySet
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Values => values;
    public int EncodedBytes { get; private set; }

    /// <summary>
    /// Applies the changes (null removes) if the result stays within budget; fills <paramref name="changed"/>
    /// with the entries that really changed. The reason when refused.
    /// </summary>
    public string? TryApply(IReadOnlyDictionary<string, object?> changes, Dictionary<string, object?>? changed = null) =>
        TryApply(changes as Dictionary<string, object?> ?? new Dictionary<string, object?>(changes, StringComparer.Ordinal), changed);

    /// <summary>As above; a dictionary's own enumerator is a struct, so a busy caller allocates nothing here.</summary>
    public string? TryApply(Dictionary<string, object?> changes, Dictionary<string, object?>? changed = null)
    {
        int count = values.Count;
        int bytes = EncodedBytes;
        foreach (var (key, value) in changes)
        {
            bool had = values.TryGetValue(key, out var old);
            if (had) { count--; bytes -= PropertyCodec.EncodedSize(key, old!); }
            if (value != null) { count++; bytes += PropertyCodec.EncodedSize(key, value); }
        }
        if (count > WireLimits.MaxPropertyEntries) return $"more than {WireLimits.MaxPropertyEntries} properties";
        if (bytes > WireLimits.MaxPropertyBytesPerOwner) return $"properties larger than {WireLimits.MaxPropertyBytesPerOwner} bytes";

        foreach (var (key, value) in changes)
        {
            bool had = values.TryGetValue(key, out var old);
            if (value == null)
            {
                if (had) { values.Remove(key); changed?.TryAdd(key, null); }
                continue;
            }
            if (had && PropertyCodec.ValuesEqual(old, value)) continue;
            values[key] = value is byte[] b ? (byte[])b.Clone() : value;
            changed?.TryAdd(key, value);
        }
        EncodedBytes = bytes;
        return null;
    }
}
