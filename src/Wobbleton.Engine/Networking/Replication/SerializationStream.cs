using System.Buffers.Binary;
using System.Numerics;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// The state one view sends per serialisation tick, written by the owner's observed components and read back,
/// in the same order, by the copy's. Little-endian, at most <see cref="ReplicationLimits.MaxStateBytesPerView"/>
/// bytes. Nothing throws: writing past the end or reading past what was sent sets <see cref="Failed"/>, and
/// reads then return defaults. One stream is reused for every view, so nothing is allocated per tick.
/// </summary>
public sealed class SerializationStream
{
    readonly byte[] buffer = new byte[ReplicationLimits.MaxStateBytesPerView];
    int length;
    int position;

    /// <summary>True while the owner writes, false while a copy reads.</summary>
    public bool IsWriting { get; private set; }

    /// <summary>Something was written past the size limit or read past the end.</summary>
    public bool Failed { get; private set; }

    /// <summary>Bytes written (owner) or received (copy).</summary>
    public int Length => length;

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => length - position;

    /// <summary>What has been written so far.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>Empties the stream for an owner's writers.</summary>
    public void BeginWrite()
    {
        SentAt = ReceivedAt = 0;
        IsWriting = true;
        Failed = false;
        length = position = 0;
    }

    /// <summary>The owner's clock (seconds) when it sent the state being read; 0 while writing.</summary>
    public double SentAt { get; private set; }

    /// <summary>This peer's unscaled clock (seconds) when the state being read arrived; 0 while writing.</summary>
    public double ReceivedAt { get; private set; }

    /// <summary>Loads what an owner sent, for the copy's readers; more than the limit fails the stream.</summary>
    public void BeginRead(ReadOnlySpan<byte> received, double sentAt = 0, double receivedAt = 0)
    {
        SentAt = sentAt;
        ReceivedAt = receivedAt;
        IsWriting = false;
        Failed = received.Length > buffer.Length;
        length = Failed ? 0 : received.Length;
        position = 0;
        received[..length].CopyTo(buffer);
    }

    Span<byte> Put(int count)
    {
        if (!IsWriting || Failed || length + count > buffer.Length)
        {
            Failed = true;
            return Span<byte>.Empty;
        }
        var s = buffer.AsSpan(length, count);
        length += count;
        return s;
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (IsWriting || Failed || position + count > length)
        {
            Failed = true;
            return ReadOnlySpan<byte>.Empty;
        }
        var s = buffer.AsSpan(position, count);
        position += count;
        return s;
    }

    public void WriteByte(byte value)
    {
        var s = Put(1);
        if (s.Length == 1) s[0] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value)
    {
        var s = Put(4);
        if (s.Length == 4) BinaryPrimitives.WriteInt32LittleEndian(s, value);
    }

    public void WriteSingle(float value)
    {
        var s = Put(4);
        if (s.Length == 4) BinaryPrimitives.WriteSingleLittleEndian(s, value);
    }

    /// <summary>Three floats x, y, z.</summary>
    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    public byte ReadByte()
    {
        var s = Take(1);
        return s.Length == 1 ? s[0] : (byte)0;
    }

    /// <summary>Only 0 and 1 are booleans; anything else fails the stream.</summary>
    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public int ReadInt32()
    {
        var s = Take(4);
        return s.Length == 4 ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    }

    public float ReadSingle()
    {
        var s = Take(4);
        return s.Length == 4 ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;
    }

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());
}
