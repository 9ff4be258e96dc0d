using System.Text;

namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// Encodes custom-property tables: a count byte, then per entry a key, a type tag and the value.
/// Values are 32-bit int, 32-bit float, string, bool or byte[]; in a table of changes a null value removes the key.
/// </summary>
public static class PropertyCodec
{
    enum Tag : byte { Remove = 0, Int = 1, Float = 2, String = 3, Bool = 4, Bytes = 5 }

    /// <summary>Whether the value is of a type properties may hold (null is not; it only means "remove").</summary>
    public static bool IsSupportedValue(object? value) => value is int or float or string or bool or byte[];

    /// <summary>Checks keys, types and sizes of a table before it is sent; the reason on failure.</summary>
    public static string? Validate(IReadOnlyDictionary<string, object?> table, bool allowRemovals)
    {
        if (table.Count > WireLimits.MaxPropertyEntries) return $"more than {WireLimits.MaxPropertyEntries} entries";
        foreach (var (key, value) in table)
        {
            int keyBytes = Encoding.UTF8.GetByteCount(key);
            if (keyBytes == 0 || keyBytes > WireLimits.MaxKeyBytes) return $"key \"{key}\" is empty or longer than {WireLimits.MaxKeyBytes} bytes";
            if (value == null) { if (!allowRemovals) return $"key \"{key}\" has no value"; continue; }
            switch (value)
            {
                case string s when Encoding.UTF8.GetByteCount(s) > WireLimits.MaxStringValueBytes:
                    return $"text of \"{key}\" is longer than {WireLimits.MaxStringValueBytes} bytes";
                case byte[] b when b.Length > WireLimits.MaxBlobValueBytes:
                    return $"data of \"{key}\" is longer than {WireLimits.MaxBlobValueBytes} bytes";
            }
            if (!IsSupportedValue(value)) return $"value of \"{key}\" is a {value.GetType().Name}, not int, float, string, bool or byte[]";
        }
        return null;
    }

    public static void Write(WireWriter writer, IReadOnlyDictionary<string, object?> table)
    {
        if (table.Count > WireLimits.MaxPropertyEntries) { writer.Fail("too many property entries"); return; }
        writer.WriteByte((byte)table.Count);
        // A dictionary's own enumerator is a struct; through the interface each table would box one.
        if (table is Dictionary<string, object?> dictionary)
            foreach (var (key, value) in dictionary) WriteEntry(writer, key, value);
        else
            foreach (var (key, value) in table) WriteEntry(writer, key, value);
    }

    /// <summary>Writes properties as stored (no removals).</summary>
    public static void WriteStored(WireWriter writer, IReadOnlyDictionary<string, object> table)
    {
        if (table.Count > WireLimits.MaxPropertyEntries) { writer.Fail("too many property entries"); return; }
        writer.WriteByte((byte)table.Count);
        foreach (var (key, value) in table) WriteEntry(writer, key, value);
    }

    static void WriteEntry(WireWriter writer, string key, object? value)
    {
        if (key.Length == 0) { writer.Fail("empty property key"); return; }
        writer.WriteString(key, WireLimits.MaxKeyBytes);
        switch (value)
        {
            case null: writer.WriteByte((byte)Tag.Remove); break;
            case int i: writer.WriteByte((byte)Tag.Int); writer.WriteInt32(i); break;
            case float f: writer.WriteByte((byte)Tag.Float); writer.WriteSingle(f); break;
            case string s: writer.WriteByte((byte)Tag.String); writer.WriteString(s, WireLimits.MaxStringValueBytes); break;
            case bool b: writer.WriteByte((byte)Tag.Bool); writer.WriteBool(b); break;
            case byte[] bytes: writer.WriteByte((byte)Tag.Bytes); writer.WriteBlob(bytes, WireLimits.MaxBlobValueBytes); break;
            default: writer.Fail($"unsupported property type {value.GetType().Name}"); break;
        }
    }

    /// <summary>
    /// Reads a table; duplicate keys, unknown tags, over-long values or (unless allowed) removals fail the reader.
    /// </summary>
    public static Dictionary<string, object?> Read(ref WireReader reader, bool allowRemovals) =>
        Read(ref reader, allowRemovals, new Dictionary<string, object?>(StringComparer.Ordinal));

    /// <summary>Reads a table into <paramref name="table"/> (cleared first, ordinal keys), so a busy reader can keep one.</summary>
    public static Dictionary<string, object?> Read(ref WireReader reader, bool allowRemovals, Dictionary<string, object?> table)
    {
        table.Clear();
        int count = reader.ReadByte();
        if (count > WireLimits.MaxPropertyEntries) { reader.Fail(); return table; }
        for (int i = 0; i < count && !reader.Failed; i++)
        {
            string key = reader.ReadString(WireLimits.MaxKeyBytes);
            if (key.Length == 0) { reader.Fail(); break; }
            object? value;
            switch ((Tag)reader.ReadByte())
            {
                case Tag.Remove when allowRemovals: value = null; break;
                case Tag.Int: value = reader.ReadInt32(); break;
                case Tag.Float: value = reader.ReadSingle(); break;
                case Tag.String: value = reader.ReadString(WireLimits.MaxStringValueBytes); break;
                case Tag.Bool: value = reader.ReadBool(); break;
                case Tag.Bytes: value = reader.ReadBlob(WireLimits.MaxBlobValueBytes).ToArray(); break;
                default: reader.Fail(); return table;
            }
            if (!table.TryAdd(key, value)) { reader.Fail(); break; }
        }
        return table;
    }

    /// <summary>Bytes one entry takes on the wire; what the per-owner budget counts.</summary>
    public static int EncodedSize(string key, object value) => 2 + Encoding.UTF8.GetByteCount(key) + 1 + value switch
    {
        int or float => 4,
        bool => 1,
        string s => 2 + Encoding.UTF8.GetByteCount(s),
        byte[] b => 2 + b.Length,
        _ => 0,
    };

    /// <summary>Equality as property values: byte arrays by content, everything else by value.</summary>
    public static bool ValuesEqual(object? a, object? b)
    {
        if (a is byte[] x && b is byte[] y) return x.AsSpan().SequenceEqual(y);
        return Equals(a, b);
    }
}
