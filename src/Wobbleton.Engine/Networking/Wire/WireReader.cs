using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// Reads one message of the room protocol without throwing: a read past the end or a value out of its bounds
/// sets <see cref="Failed"/>, and every later read returns a default. The caller checks <see cref="IsComplete"/>
/// once at the end and drops the message if it is false.
/// </summary>
public ref struct WireReader
{
    readonly ReadOnlySpan<byte> data;
    int position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }
    public readonly int Remaining => data.Length - position;

    /// <summary>Read to the last byte with nothing wrong on the way.</summary>
    public readonly bool IsComplete => !Failed && position == data.Length;

    /// <summary>Checks the version byte and reads the op code; false for anything that is not a message of ours.</summary>
    public static bool TryOpen(ReadOnlySpan<byte> message, out OpCode op, out WireReader body)
    {
        op = default;
        body = default;
        if (message.Length < 2 || message[0] != WireLimits.ProtocolVersion) return false;
        op = (OpCode)message[1];
        body = new WireReader(message[2..]);
        return true;
    }

    public void Fail() => Failed = true;

    ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || count > Remaining)
        {
            Failed = true;
            return ReadOnlySpan<byte>.Empty;
        }
        var s = data.Slice(position, count);
        position += count;
        return s;
    }

    public byte ReadByte()
    {
        var s = Take(1);
        return s.Length == 1 ? s[0] : (byte)0;
    }

    /// <summary>Only 0 and 1 are booleans; anything else fails the message.</summary>
    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public short ReadInt16()
    {
        var s = Take(2);
        return s.Length == 2 ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;
    }

    public ushort ReadUInt16()
    {
        var s = Take(2);
        return s.Length == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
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

    /// <summary>A length-prefixed UTF-8 string; too long or not valid UTF-8 fails the message.</summary>
    public string ReadString(int maxBytes)
    {
        int count = ReadUInt16();
        if (count > maxBytes) { Failed = true; return string.Empty; }
        var s = Take(count);
        if (Failed) return string.Empty;
        if (!Utf8.IsValid(s)) { Failed = true; return string.Empty; }
        return Encoding.UTF8.GetString(s);
    }

    /// <summary>Length-prefixed bytes, a view into the message (copy it to keep it).</summary>
    public ReadOnlySpan<byte> ReadBlob(int maxBytes)
    {
        int count = ReadUInt16();
        if (count > maxBytes) { Failed = true; return ReadOnlySpan<byte>.Empty; }
        return Take(count);
    }

    /// <summary>Everything left, a view into the message.</summary>
    public ReadOnlySpan<byte> ReadRemaining() => Take(Remaining);
}
