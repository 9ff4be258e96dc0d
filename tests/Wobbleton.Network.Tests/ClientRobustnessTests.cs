using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

/// <summary>A client facing a service that sends it garbage keeps running and counts what it dropped.</summary>
public class ClientRobustnessTests
{
    /// <summary>Accepts one client, hands it a session token, answers its handshake and its create, then sends whatever the test wants.</summary>
    sealed class FakeService : IDisposable, ILiteNetEventListener
    {
        readonly LiteNetManager manager;
        readonly WireWriter writer = new();
        readonly bool handsOutToken;
        public LiteNetPeer? Client;
        public readonly List<OpCode> Heard = new();

        /// <param name="handsOutToken">Send the session token on accepting; without, the test sends it when it wants.</param>
        public FakeService(bool handsOutToken = true)
        {
            this.handsOutToken = handsOutToken;
            manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, UpdateTime = 5 };
            Assert.True(manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        }

        public int Port => manager.LocalPort;
        public void Poll() { manager.PollEvents(); manager.TriggerUpdate(); }

        public void Send(ReadOnlySpan<byte> data) => Client?.Send(data, DeliveryMethod.ReliableOrdered);

        public void Send(Action<WireWriter> build)
        {
            build(writer);
            Send(writer.Written);
        }

        public void Dispose() => manager.Stop(false);

        // Like the real service, the session token first: the client announces itself only once it has heard from the service.
        void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
        {
            Client = request.Accept();
            if (handsOutToken) SendToken();
        }

        public void SendToken() => Send(w => WireMessages.SessionToken(w, new byte[WireProtocol.SessionTokenBytes]));
        void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
        {
            var data = reader.GetRemainingBytes();
            if (data.Length < 2) return;
            Heard.Add((OpCode)data[1]);
            switch ((OpCode)data[1])
            {
                case OpCode.Connect: Send(w => WireMessages.ConnectedToMaster(w)); break;
                case OpCode.CreateRoom:
                    Send(w =>
                    {
                        WireMessages.JoinedRoomHeader(w, "fake", 1, 1, 4, RoomFlags.Open, new Dictionary<string, object>(), 2);
                        WireMessages.JoinedRoomPlayer(w, 1, new Dictionary<string, object>());
                        WireMessages.JoinedRoomPlayer(w, 2, new Dictionary<string, object>());
                    });
                    break;
            }
        }
        void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }
        void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) { }
        void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
        void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }

    /// <summary>
    /// The transport makes a connection's reliable channel on first use, on whichever thread comes first and without a
    /// lock: a client that announced itself while the service's first message was coming in could lose the
    /// announcement (the service timed the handshake out) or have a message taken in twice. So the client waits until
    /// the service has spoken first.
    /// </summary>
    [Fact]
    public void The_client_announces_its_version_only_after_the_service_has_spoken_first()
    {
        using var fake = new FakeService(handsOutToken: false);
        using var c = new TestClient(fake.Port);
        Assert.True(c.Client.Connect());
        var watch = Stopwatch.StartNew();
        while (fake.Client?.ConnectionState != ConnectionState.Connected || watch.Elapsed.TotalSeconds < 0.3)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "the transport did not connect");
            fake.Poll();
            c.Client.Service();
            Thread.Sleep(2);
        }
        Assert.Empty(fake.Heard);
        Assert.Equal(ClientState.Connecting, c.Client.State);

        fake.SendToken();
        while (c.Client.State != ClientState.ConnectedToMaster)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, $"timed out; the service heard {string.Join(", ", fake.Heard)}");
            fake.Poll();
            c.Client.Service();
            Thread.Sleep(2);
        }
        Assert.Equal([OpCode.Connect], fake.Heard);
        Assert.NotNull(c.Client.SessionToken);
    }

    [Fact]
    public void Malformed_notifications_are_dropped_and_counted_and_the_client_stays_up()
    {
        using var expected = LogExpect.Errors("a faulty game handler");
        using var fake = new FakeService();
        using var c = new TestClient(fake.Port);
        int handlerCalls = 0;
        c.Client.PlayerPropertiesChanged += (_, _) => { handlerCalls++; throw new InvalidOperationException("a faulty game handler"); };
        Assert.True(c.Client.Connect());
        void Pump(Func<bool> until)
        {
            var watch = Stopwatch.StartNew();
            while (!until())
            {
                Assert.True(watch.Elapsed.TotalSeconds < 20, "timed out");
                fake.Poll();
                c.Client.Service();
                Thread.Sleep(2);
            }
        }
        Pump(() => c.Client.State == ClientState.ConnectedToMaster);
        c.Client.CreateRoom(new RoomOptions());
        Pump(() => c.Client.InRoom);

        var random = new Random(99);
        var w = new WireWriter();
        for (int i = 0; i < 1000; i++)
        {
            WireMessages.PlayerPropertiesChanged(w, 2, new Dictionary<string, object?> { ["k"] = i, ["s"] = "v" });
            var bytes = w.Written.ToArray();
            // Never empty: the transport stalls a reliable channel on an empty message, which is not what is tested here.
            if (i % 2 == 0) bytes = bytes[..random.Next(1, bytes.Length)];
            else bytes[random.Next(2, bytes.Length)] = (byte)random.Next(256);
            fake.Send(bytes);
        }
        // Mutated keys may fill player 2's property budget, so the end marker is a relayed message.
        fake.Send(x => WireMessages.RelayReceived(x, 2, [1]));
        fake.Send([WireLimits.ProtocolVersion, (byte)OpCode.Connect]);
        Pump(() => c.Messages.Count > 0 && c.Messages[^1].sender == 2 && c.Messages[^1].payload is [1]);

        Assert.True(c.Client.InRoom);
        Assert.True(c.Client.MalformedMessages >= 400, $"{c.Client.MalformedMessages} counted");
        Assert.True(handlerCalls > 1, "a throwing handler must not stop later notifications");
        Assert.Empty(c.Disconnects);
    }
}
