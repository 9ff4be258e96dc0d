using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.RoomServer;

/// <summary>
/// Sends one socket's unreliable relays in batches, on a thread of its own. The transport queues every message per
/// peer and sends only when its logic thread walks all of the socket's peers, so a 1 ms send tick cost a walk over
/// 1600 peers a thousand times a second per socket (at 2000 rooms of 4, more than a core in all). Here the service
/// thread writes each relay as the transport's own unreliable datagram straight into a batch; at each tick the batch
/// goes to this thread, which hands it to the kernel in as few system calls as it can (sendmmsg on Linux, one call
/// per datagram elsewhere). Players receive exactly the datagrams the transport would have sent.
/// <para>A batch holds a bounded number of bytes: when a stalled sender lets it fill up, further relays are dropped
/// (they are unreliable, and late state is worthless), where a queue would have grown without end. Likewise when the
/// kernel will not take a batch: the socket's send buffer stayed full for the socket's send time-out (half a second;
/// on loopback a datagram counts against its sender until its player reads it), the rest of that batch is dropped
/// rather than each datagram waiting out the time-out again.</para>
/// </summary>
sealed class RelaySender : IDisposable
{
    // The transport's unreliable datagram: one header byte (packet kind 0 in the low 5 bits, the connection's
    // number in bits 5 and 6), then the message.
    const byte UnreliableProperty = 0;
    const int ConnectionNumberShift = 5;

    /// <summary>
    /// Most one batch holds: at 2000 rooms of 4 on five sockets one sends about 50 relays (3.5 KB) a millisecond, so a
    /// batch lasts out a stall of its sender of about half a second; relays older than that are worth nothing to a
    /// game. The memory is reserved, and the system gives it pages only as far as batches really fill.
    /// </summary>
    const int MaxBatchBytes = 2 << 20;
    const int MaxBatchMessages = 32768;

    static readonly Func<LiteNetPeer, byte>? ConnectionNumberOf = FindConnectionNumber();

    readonly Socket socket;
    readonly Thread thread;
    readonly AutoResetEvent wake = new(false);
    readonly object gate = new();
    Batch filling = new(), sending = new();
    bool busy;
    volatile bool running = true;
    readonly Action<int> dropped;

    RelaySender(Socket socket, int index, Action<int> dropped)
    {
        this.socket = socket;
        this.dropped = dropped;
        thread = new Thread(Run) { IsBackground = true, Name = $"Relay sender {index}" };
        thread.Start();
    }

    /// <summary>A sender on this socket, or null where the transport's datagram cannot be written here (the library
    /// no longer tells a connection's number). <paramref name="dropped"/> hears of relays dropped, on any thread.</summary>
    public static RelaySender? TryCreate(Socket socket, int index, Action<int> dropped)
    {
        if (ConnectionNumberOf == null)
        {
            Log.Warning("Room service: the transport no longer tells a connection's number; relays go through its own queues.");
            return null;
        }
        return new RelaySender(socket, index, dropped);
    }

    /// <summary>The number the transport stamps on every datagram of this connection; its peer drops datagrams without it.</summary>
    public static byte ConnectionNumber(LiteNetPeer peer) => ConnectionNumberOf!(peer);

    /// <summary>Messages wait for the next <see cref="Flush"/> (service thread only).</summary>
    public bool HasWaiting => filling.Count > 0;

    /// <summary>Adds a datagram for <paramref name="to"/> to the batch (service thread only); false when it is full.</summary>
    public bool TryAdd(LiteNetPeer to, byte connectionNumber, ReadOnlySpan<byte> message)
    {
        return filling.TryAdd(to, (byte)(UnreliableProperty | (connectionNumber << ConnectionNumberShift)), message);
    }

    /// <summary>Hands the batch to the sending thread unless it is still sending the last one (service thread only).</summary>
    /// <returns>Whether messages are still waiting here.</returns>
    public bool Flush()
    {
        if (filling.Count == 0) return false;
        lock (gate)
        {
            if (busy) return true;
            busy = true;
            (filling, sending) = (sending, filling);
        }
        wake.Set();
        return false;
    }

    void Run()
    {
        while (running)
        {
            wake.WaitOne();
            if (!running) break;
            try
            {
                int unsent = sending.SendAll(socket);
                if (unsent > 0) dropped(unsent);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            catch (Exception e) { Log.Warning($"Room service: relay sender failed, carrying on: {e.Message}"); }
            sending.Clear();
            lock (gate) busy = false;
        }
    }

    public void Dispose()
    {
        running = false;
        wake.Set();
        thread.Join();
        wake.Dispose();
        filling.Dispose();
        sending.Dispose();
    }

    static Func<LiteNetPeer, byte>? FindConnectionNumber()
    {
        var getter = typeof(LiteNetPeer).GetProperty("ConnectionNum", BindingFlags.Instance | BindingFlags.NonPublic)?.GetMethod;
        return getter?.ReturnType == typeof(byte) ? getter.CreateDelegate<Func<LiteNetPeer, byte>>() : null;
    }

    /// <summary>Datagrams waiting to go: their bytes back to back, and where each goes.</summary>
    sealed unsafe class Batch : IDisposable
    {
        const int SocketAddressBytes = 16; // sockaddr_in
        readonly byte* data = (byte*)NativeMemory.Alloc(MaxBatchBytes);
        readonly byte* addresses = (byte*)NativeMemory.AllocZeroed(MaxBatchMessages * SocketAddressBytes);
        readonly IoVec* vectors = (IoVec*)NativeMemory.AllocZeroed(MaxBatchMessages * (nuint)sizeof(IoVec));
        readonly MessageHeader* headers = (MessageHeader*)NativeMemory.AllocZeroed(MaxBatchMessages * (nuint)sizeof(MessageHeader));
        readonly int[] starts = new int[MaxBatchMessages];
        readonly int[] lengths = new int[MaxBatchMessages];
        readonly LiteNetPeer?[] targets = new LiteNetPeer?[MaxBatchMessages];
        int bytes;

        public int Count { get; private set; }

        static readonly bool HasSendMany = OperatingSystem.IsLinux() && Environment.Is64BitProcess
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

        public bool TryAdd(LiteNetPeer to, byte header, ReadOnlySpan<byte> message)
        {
            int length = 1 + message.Length;
            if (Count == MaxBatchMessages || bytes + length > MaxBatchBytes) return false;
            data[bytes] = header;
            message.CopyTo(new Span<byte>(data + bytes + 1, message.Length));
            starts[Count] = bytes;
            lengths[Count] = length;
            targets[Count] = to;
            bytes += length;
            Count++;
            return true;
        }

        public void Clear()
        {
            Array.Clear(targets, 0, Count);
            Count = 0;
            bytes = 0;
        }

        /// <summary>Sends every datagram it can; how many it could not.</summary>
        public int SendAll(Socket socket)
        {
            if (!HasSendMany)
            {
                for (int i = 0; i < Count; i++)
                {
                    try { socket.SendTo(new ReadOnlySpan<byte>(data + starts[i], lengths[i]), SocketFlags.None, targets[i]!.Serialize()); }
                    catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.TimedOut or SocketError.NoBufferSpaceAvailable)
                    {
                        return Count - i;
                    }
                }
                return 0;
            }
            for (int i = 0; i < Count; i++)
            {
                var address = targets[i]!.Serialize();
                byte* to = addresses + i * SocketAddressBytes;
                address.Buffer.Span[..Math.Min(address.Size, SocketAddressBytes)].CopyTo(new Span<byte>(to, SocketAddressBytes));
                vectors[i] = new IoVec { Base = data + starts[i], Length = (nuint)lengths[i] };
                headers[i] = new MessageHeader { Name = to, NameLength = (uint)Math.Min(address.Size, SocketAddressBytes), Vectors = &vectors[i], VectorCount = 1 };
            }
            int fd = (int)socket.Handle;
            int unsent = 0;
            for (int sent = 0; sent < Count;)
            {
                int n = SendMany(fd, headers + sent, (uint)(Count - sent), 0);
                if (n > 0) { sent += n; continue; }
                int error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                // The send buffer stayed full for the socket's whole send time-out: what is left is late already.
                if (error is WouldBlock or NoBufferSpace) return unsent + Count - sent;
                // A datagram the kernel refuses outright is skipped, not retried for ever.
                sent++;
                unsent++;
            }
            return unsent;
        }

        const int Interrupted = 4, WouldBlock = 11, NoBufferSpace = 105; // Linux errno values

        public void Dispose()
        {
            NativeMemory.Free(data);
            NativeMemory.Free(addresses);
            NativeMemory.Free(vectors);
            NativeMemory.Free(headers);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct IoVec
    {
        public byte* Base;
        public nuint Length;
    }

    /// <summary>The kernel's mmsghdr on 64-bit Linux: a msghdr (56 bytes) and the bytes sent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    unsafe struct MessageHeader
    {
        [FieldOffset(0)] public byte* Name;
        [FieldOffset(8)] public uint NameLength;
        [FieldOffset(16)] public IoVec* Vectors;
        [FieldOffset(24)] public nuint VectorCount;
        [FieldOffset(32)] public void* Control;
        [FieldOffset(40)] public nuint ControlLength;
        [FieldOffset(48)] public int Flags;
        [FieldOffset(56)] public uint SentBytes;
    }

    [DllImport("libc", EntryPoint = "sendmmsg", SetLastError = true)]
    static extern unsafe int SendMany(int socket, MessageHeader* messages, uint count, int flags);
}
