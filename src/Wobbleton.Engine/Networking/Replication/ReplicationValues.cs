using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// The values that instantiation data and remote-call arguments may hold: 32-bit int, 32-bit float, string, bool,
/// or null. Each goes on the wire as a type tag and the value; a list as a count byte and its values.
/// </summary>
static class ReplicationValues
{
    enum Tag : byte { Null = 0, Int = 1, Float = 2, String = 3, Bool = 4 }

    static readonly object True = true, False = false;

    public static bool IsSupported(object? value) => value is null or int or float or string or bool;

    /// <summary>Why the list cannot be sent (the first bad value), or null when it can.</summary>
    public static string? Check(object?[] values, int maxCount)
    {
        if (values.Length > maxCount) return $"{values.Length} values, more than {maxCount}";
        for (int i = 0; i < values.Length; i++)
        {
            if (!IsSupported(values[i])) return $"value {i} is a {values[i]!.GetType().Name}, not int, float, string or bool";
            if (values[i] is string s && System.Text.Encoding.UTF8.GetByteCount(s) > ReplicationLimits.MaxStringValueBytes)
                return $"text {i} is longer than {ReplicationLimits.MaxStringValueBytes} bytes";
        }
        return null;
    }

    public static void WriteList(WireWriter w, object?[] values, int maxCount)
    {
        if (values.Length > maxCount) { w.Fail("too many values"); return; }
        w.WriteByte((byte)values.Length);
        foreach (var v in values)
        {
            switch (v)
            {
                case null: w.WriteByte((byte)Tag.Null); break;
                case int i: w.WriteByte((byte)Tag.Int); w.WriteInt32(i); break;
                case float f: w.WriteByte((byte)Tag.Float); w.WriteSingle(f); break;
                case string s: w.WriteByte((byte)Tag.String); w.WriteString(s, ReplicationLimits.MaxStringValueBytes); break;
                case bool b: w.WriteByte((byte)Tag.Bool); w.WriteBool(b); break;
                default: w.Fail($"unsupported value type {v.GetType().Name}"); return;
            }
        }
    }

    /// <summary>Reads a list; too many values or an unknown tag fails the reader.</summary>
    public static object?[] ReadList(ref WireReader r, int maxCount)
    {
        int count = r.ReadByte();
        if (count > maxCount) { r.Fail(); return []; }
        if (count == 0) return [];
        var values = new object?[count];
        for (int i = 0; i < count && !r.Failed; i++)
        {
            values[i] = (Tag)r.ReadByte() switch
            {
                Tag.Null => null,
                Tag.Int => r.ReadInt32(),
                Tag.Float => r.ReadSingle(),
                Tag.String => r.ReadString(ReplicationLimits.MaxStringValueBytes),
                Tag.Bool => r.ReadBool() ? True : False,
                _ => Fail(ref r),
            };
        }
        return values;
    }

    static object? Fail(ref WireReader r)
    {
        r.Fail();
        return null;
    }
}
