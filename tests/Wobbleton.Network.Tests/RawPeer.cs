using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

/// <summary>
/// A bare transport peer that sends whatever bytes a test gives it, to play a client that does not follow
/// the rules (wrong order, forged messages, floods, garbage).
/// </summary>
sealed class RawPeer : IDisposable, ILiteNetEventListener
{
    readonly LiteNetManager manager;
    readonly WireWriter writer = new(WireLimits.MaxServiceMessageBytes);
    LiteNetPeer? peer;

    public readonly List<byte[]> Received = new();
    public DisconnectReason? DisconnectReason { get; private set; }
    public DisconnectCause? ToldCause { get; private set; }

    /// <param name="port"></param>

    /// <param name="connectData"></param>    /// <param name="reusePort">Bind with the reuse option, so another socket may share the address and port.</param>
    /// <param name="local">The loopback address to send from (127.0.0.1 unless given).</param>
    public RawPeer(int port, byte[]? connectData = null, bool reusePort = false, IPAddress? local = null)
    {
        manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, UpdateTime = 5, DisconnectTimeout = 5000, ReuseAddress = reusePort };
        Assert.True(manager.Start(local ?? IPAddress.Loopback, IPAddress.IPv6Any, 0));
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), connectData ?? WireProtocol.WriteConnectRequest());
    }

    /// <summary>The local UDP port.</summary>
    public int LocalPort => manager.LocalPort;

    public bool IsConnected => peer?.ConnectionState == ConnectionState.Connected;
    public bool IsGone => DisconnectReason != null;

    public void Poll() => manager.PollEvents();

    public void PollUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) Assert.Fail($"raw peer timed out waiting for {what ?? "the condition"}");
            Poll();
            Thread.Sleep(2);
        }
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (peer == null || !IsConnected) return;
        // As the real client does: nothing goes out before the service's first message (its session token) is in,
        // or this thread and the socket thread may each make the connection's reliable channel (see NetworkClient).
        if (Received.Count == 0) PollUntil(() => Received.Count > 0 || IsGone, what: "the service's first message");
        if (method == DeliveryMethod.Unreliable && data.Length > peer.GetMaxSinglePacketSize(method)) method = DeliveryMethod.ReliableOrdered;
        peer.Send(data, method);
    }

    /// <summary>Builds a message with the shared writers and sends it.</summary>
    public void Send(Action<WireWriter> build, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        build(writer);
        Assert.True(writer.IsValid, writer.Problem);
        Send(writer.Written, method);
        manager.TriggerUpdate();
    }

    public void Flush() => manager.TriggerUpdate();

    /// <summary>Connects and announces the version; waits for the service's answer.</summary>
    public void Handshake(string appVersion = "test-1")
    {
        PollUntil(() => IsConnected, what: "the transport connection");
        Send(w => WireMessages.Connect(w, appVersion));
        WaitFor(OpCode.ConnectedToMaster);
    }

    public int Count(OpCode op)
    {
        int n = 0;
        foreach (var m in Received) if (m.Length > 1 && m[1] == (byte)op) n++;
        return n;
    }

    /// <summary>Waits until at least <paramref name="atLeast"/> messages of that kind arrived; returns the last.</summary>
    public byte[] WaitFor(OpCode op, int atLeast = 1, double timeoutSeconds = 10)
    {
        PollUntil(() => Count(op) >= atLeast, timeoutSeconds, op.ToString());
        return Received.FindLast(m => m.Length > 1 && m[1] == (byte)op)!;
    }

    public void Dispose() => manager.Stop(false);

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer p) { }
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        DisconnectReason = info.Reason;
        if (WireProtocol.TryReadDisconnectReason(info.AdditionalData.GetRemainingBytesSpan(), out var cause)) ToldCause = cause;
    }
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod method) => Received.Add(reader.GetRemainingBytes());
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer p, object userData) { }
}
