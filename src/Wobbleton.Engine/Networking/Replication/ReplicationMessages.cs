using System.Numerics;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>The first byte of every replication payload relayed between peers.</summary>
enum ReplicationKind : byte
{
    Instantiate = 1,
    Destroy = 2,
    Call = 3,
    State = 4,
}

/// <summary>A network instantiation as it travels: which template, which view, where, and with what data.</summary>
readonly record struct InstantiateMessage(int ViewId, string PrefabPath, byte Group, Vector3 Position, Quaternion Rotation, object?[] Data);

/// <summary>
/// Layouts of the replication payloads (little-endian; strings with a 16-bit length; value lists as in
/// <see cref="ReplicationValues"/>), each after its <see cref="ReplicationKind"/> byte:
/// <list type="bullet">
/// <item>Instantiate (reliable): int view id, string template path, byte group, 3 floats position (world),
/// 4 floats rotation (x, y, z, w), value list instantiation data.</item>
/// <item>Destroy (reliable): int view id.</item>
/// <item>Call (reliable): int view id, string method name, value list arguments.</item>
/// <item>State (unreliable): int sequence, float the owner's clock in seconds when it was sent, then to the end of the message at most
/// <see cref="ReplicationLimits.MaxStateEntries"/> entries of int view id, 16-bit length and that many bytes of the
/// view's observed components' stream.</item>
/// </list>
/// </summary>
static class ReplicationMessages
{
    public static void WriteInstantiate(WireWriter w, in InstantiateMessage m)
    {
        w.Reset();
        w.WriteByte((byte)ReplicationKind.Instantiate);
        w.WriteInt32(m.ViewId);
        w.WriteString(m.PrefabPath, ReplicationLimits.MaxPrefabPathBytes);
        w.WriteByte(m.Group);
        w.WriteSingle(m.Position.X);
        w.WriteSingle(m.Position.Y);
        w.WriteSingle(m.Position.Z);
        w.WriteSingle(m.Rotation.X);
        w.WriteSingle(m.Rotation.Y);
        w.WriteSingle(m.Rotation.Z);
        w.WriteSingle(m.Rotation.W);
        ReplicationValues.WriteList(w, m.Data, ReplicationLimits.MaxInstantiationValues);
    }

    /// <summary>False when the body is not a well-formed instantiation.</summary>
    public static bool TryReadInstantiate(ref WireReader r, out InstantiateMessage m)
    {
        int viewId = r.ReadInt32();
        string path = r.ReadString(ReplicationLimits.MaxPrefabPathBytes);
        byte group = r.ReadByte();
        var position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var data = ReplicationValues.ReadList(ref r, ReplicationLimits.MaxInstantiationValues);
        m = new InstantiateMessage(viewId, path, group, position, rotation, data);
        return r.IsComplete;
    }

    public static void WriteDestroy(WireWriter w, int viewId)
    {
        w.Reset();
        w.WriteByte((byte)ReplicationKind.Destroy);
        w.WriteInt32(viewId);
    }

    public static void WriteCall(WireWriter w, int viewId, string method, object?[] args)
    {
        w.Reset();
        w.WriteByte((byte)ReplicationKind.Call);
        w.WriteInt32(viewId);
        if (method.Length == 0) w.Fail("empty method name");
        w.WriteString(method, ReplicationLimits.MaxMethodNameBytes);
        ReplicationValues.WriteList(w, args, ReplicationLimits.MaxCallArguments);
    }

    /// <summary>Starts a state message; entries follow with <see cref="AddStateEntry"/> up to the end of the message.</summary>
    public static void BeginState(WireWriter w, int sequence, float sentAt)
    {
        w.Reset();
        w.WriteByte((byte)ReplicationKind.State);
        w.WriteInt32(sequence);
        w.WriteSingle(sentAt);
    }

    public const int StateHeaderBytes = 9;

    /// <summary>Bytes one entry adds to a state message.</summary>
    public static int StateEntryBytes(int streamLength) => 4 + 2 + streamLength;

    public static void AddStateEntry(WireWriter w, int viewId, ReadOnlySpan<byte> stream)
    {
        w.WriteInt32(viewId);
        w.WriteBlob(stream, ReplicationLimits.MaxStateBytesPerView);
    }
}
