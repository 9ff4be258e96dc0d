using System.Buffers.Binary;
using System.Text;

namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// Builds one message of the room protocol in a reusable buffer (little-endian).
/// A value that breaks a limit marks the message <see cref="IsValid"/> = false instead of throwing;
/// the sender checks it before sending. Not thread-safe: one writer per thread.
/// </summary>
public sealed class WireWriter
{
    byte[] buffer;
    int length;
    readonly int maxBytes;

    public WireWriter(int maxBytes = WireLimits.MaxServiceMessageBytes, int initialCapacity = 512)
    {
        this.maxBytes = maxBytes;
        buffer = new byte[Math.Min(initialCapacity, maxBytes)];
    }

    public int Length => length;

    /// <summary>False once something broke a limit since the last <see cref="Begin"/>.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>What the first failure was, for the log.</summary>
    public string? Problem { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>Starts a new message: protocol version, then the op code.</summary>
    public WireWriter Begin(OpCode op)
    {
        length = 0;
        IsValid = true;
        Problem = null;
        WriteByte(WireLimits.ProtocolVersion);
        WriteByte((byte)op);
        return this;
    }

    /// <summary>Starts an empty buffer without the protocol header, for payloads carried inside a relay.</summary>
    public WireWriter Reset()
    {
        length = 0;
        IsValid = true;
        Problem = null;
        return this;
    }

    public void Fail(string problem)
    {
        if (!IsValid) return;
        IsValid = false;
        Problem = problem;
    }

    Span<byte> Take(int count)
    {
        if (length + count > maxBytes)
        {
            Fail($"message longer than {maxBytes} bytes");
            return Span<byte>.Empty;
        }
        if (length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Min(maxBytes, Math.Max(buffer.Length * 2, length + count)));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void WriteByte(byte value)
    {
        var s = Take(1);
        if (s.Length == 1) s[0] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value)
    {
        var s = Take(2);
        if (s.Length == 2) BinaryPrimitives.WriteInt16LittleEndian(s, value);
    }

    public void WriteUInt16(ushort value)
    {
        var s = Take(2);
        if (s.Length == 2) BinaryPrimitives.WriteUInt16LittleEndian(s, value);
    }

    public void WriteInt32(int value)
    {
        var s = Take(4);
        if (s.Length == 4) BinaryPrimitives.WriteInt32LittleEndian(s, value);
    }

    public void WriteSingle(float value)
    {
        var s = Take(4);
        if (s.Length == 4) BinaryPrimitives.WriteSingleLittleEndian(s, value);
    }

    /// <summary>A UTF-8 string with a 16-bit byte length; longer than <paramref name="maxBytes"/> fails the message.</summary>
    public void WriteString(string value, int maxBytes)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > maxBytes)
        {
            Fail($"text of {count} bytes exceeds {maxBytes}");
            return;
        }
        WriteUInt16((ushort)count);
        var s = Take(count);
        if (s.Length == count) Encoding.UTF8.GetBytes(value, s);
    }

    /// <summary>Bytes with a 16-bit length; longer than <paramref name="maxBytes"/> fails the message.</summary>
    public void WriteBlob(ReadOnlySpan<byte> value, int maxBytes)
    {
        if (value.Length > maxBytes)
        {
            Fail($"data of {value.Length} bytes exceeds {maxBytes}");
            return;
        }
        WriteUInt16((ushort)value.Length);
        WriteRaw(value);
    }

    /// <summary>Bytes without a length, for the tail of a message.</summary>
    public void WriteRaw(ReadOnlySpan<byte> value)
    {
        var s = Take(value.Length);
        if (s.Length == value.Length) value.CopyTo(s);
    }

    /// <summary>Overwrites a 32-bit value written earlier at <paramref name="offset"/>.</summary>
    public void PatchInt32(int offset, int value)
    {
        if (offset >= 0 && offset + 4 <= length) BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(offset, 4), value);
    }
}
