using System.Buffers.Binary;
using System.Diagnostics;
using Wobbleton.Engine.Networking;

namespace Wobbleton.Bench.Network;

/// <summary>
/// The simulated peers: real <see cref="NetworkClient"/>s polling their sockets by hand, whole rooms per thread so
/// a room's peers never cross threads. The first peer of a room creates it, the others join it by name; then each
/// peer relays a time-stamped message to the others at the set rate, changes a player property every 2 s, and the
/// master changes a room property every 5 s.
/// </summary>
sealed class PeerLoad(RoomBenchOptions options, int port)
{
    readonly RoomBenchOptions options = options;
    readonly int port = port;
    readonly List<Worker> workers = new();
    volatile bool stop;
    volatile bool traffic;
    volatile int epoch;

    public int TotalPeers => options.Rooms * options.PeersPerRoom;
    public int PeersInRoom => workers.Sum(w => w.InRoom);
    public bool AllInRoom => PeersInRoom == TotalPeers;
    public bool TrafficOn { set => traffic = value; }

    public void Start()
    {
        int threads = Math.Min(options.Threads, options.Rooms);
        for (int t = 0; t < threads; t++)
        {
            var worker = new Worker(this, t);
            for (int r = t; r < options.Rooms; r += threads) worker.AddRoom(r);
            workers.Add(worker);
        }
        foreach (var w in workers) w.Start();
    }

    public void BeginMeasurement() => epoch = 1;

    /// <summary>Passes of the peer threads over their peers, and the longest gap between two passes of one thread.</summary>
    public (long Loops, double LongestMs) LoopFigures => (workers.Sum(w => w.Loops) / Math.Max(1, workers.Count), workers.Max(w => w.LongestLoopMs));

    public (LatencyHistogram Latency, long PropertyChanges, long Disconnects, long Failures) EndMeasurement()
    {
        epoch = 2;
        Thread.Sleep(50);
        var total = new LatencyHistogram();
        long changes = 0, disconnects = 0, failures = 0;
        foreach (var w in workers)
        {
            total.Merge(w.Latency);
            changes += w.PropertyChanges;
            disconnects += w.Disconnects;
            failures += w.Failures;
        }
        return (total, changes, disconnects, failures);
    }

    public void Stop()
    {
        stop = true;
        foreach (var w in workers) w.Join();
    }

    sealed class SimRoom
    {
        public string? Name;
        public readonly List<SimPeer> Peers = new();
    }

    sealed class SimPeer(NetworkClient client, SimRoom room, bool creator)
    {
        public readonly NetworkClient Client = client;
        public readonly SimRoom Room = room;
        public readonly bool Creator = creator;
        public bool JoinAsked;
        public double NextSend;
        public double NextPlayerChange;
        public double NextRoomChange;
        public int Counter;
    }

    sealed class Worker(PeerLoad load, int index)
    {
        readonly List<SimPeer> peers = new();
        readonly Random random = new(index);
        readonly Stopwatch clock = Stopwatch.StartNew();
        Thread? thread;
        int connected;
        int measuredEpoch;
        bool measuring;
        double lastLoop;

        public readonly LatencyHistogram Latency = new();
        public volatile int InRoom;
        public long PropertyChanges, Disconnects, Failures;
        public long Loops;
        public double LongestLoopMs;

        public void AddRoom(int roomIndex)
        {
            var room = new SimRoom();
            for (int p = 0; p < load.options.PeersPerRoom; p++)
            {
                var client = new NetworkClient(new NetworkSettings
                {
                    ServerAddress = "127.0.0.1",
                    ServerPort = load.port,
                    AppVersion = "bench-1",
                    PollSocketManually = true,
                    ConnectTimeoutMs = 20000,
                    DisconnectTimeoutMs = 20000,
                });
                var peer = new SimPeer(client, room, creator: p == 0);
                Wire(peer, roomIndex);
                room.Peers.Add(peer);
                peers.Add(peer);
            }
        }

        void Wire(SimPeer peer, int roomIndex)
        {
            var c = peer.Client;
            c.ConnectedToMaster += () =>
            {
                if (peer.Creator)
                    c.CreateRoom(new RoomOptions { MaxPlayers = (byte)load.options.PeersPerRoom, CustomRoomProperties = { ["a"] = roomIndex % 8 + 1, ["b"] = 0 } });
            };
            c.JoinedRoom += () =>
            {
                if (peer.Creator) peer.Room.Name = c.CurrentRoom!.Name;
                InRoom++;
            };
            c.Disconnected += _ => Disconnects++;
            c.OperationFailed += (_, _, _) => Failures++;
            c.RoomPropertiesChanged += _ => { if (measuring) PropertyChanges++; };
            c.PlayerPropertiesChanged += (_, _) => { if (measuring) PropertyChanges++; };
            c.MessageReceived += (_, payload, _) =>
            {
                if (!measuring || payload.Length < 8) return;
                long sent = BinaryPrimitives.ReadInt64LittleEndian(payload);
                Latency.Add(Stopwatch.GetElapsedTime(sent).TotalMicroseconds);
            };
        }

        public void Start()
        {
            thread = new Thread(Run) { IsBackground = true, Name = $"Peers {index}" };
            thread.Start();
        }

        public void Join() => thread?.Join();

        void Run()
        {
            Span<byte> payload = stackalloc byte[48];
            while (!load.stop)
            {
                if (load.epoch != measuredEpoch)
                {
                    measuredEpoch = load.epoch;
                    measuring = measuredEpoch == 1;
                    if (measuring) { Latency.Clear(); PropertyChanges = 0; Loops = 0; LongestLoopMs = 0; }
                }
                // Connect gradually so the service is not hit by thousands of handshakes in one instant.
                for (int n = 0; n < 8 && connected < peers.Count; n++) peers[connected++].Client.Connect();

                double now = clock.Elapsed.TotalSeconds;
                if (measuring)
                {
                    Loops++;
                    if (lastLoop > 0) LongestLoopMs = Math.Max(LongestLoopMs, (now - lastLoop) * 1000);
                }
                lastLoop = now;
                foreach (var peer in peers)
                {
                    var c = peer.Client;
                    c.Service();
                    if (!peer.Creator && !peer.JoinAsked && peer.Room.Name != null && c.State == ClientState.ConnectedToMaster)
                    {
                        peer.JoinAsked = true;
                        c.JoinRoom(peer.Room.Name);
                    }
                    if (!load.traffic || !c.InRoom) continue;
                    if (peer.NextSend == 0) Stagger(peer, now);
                    if (now >= peer.NextSend)
                    {
                        peer.NextSend += 1.0 / load.options.RateHz;
                        BinaryPrimitives.WriteInt64LittleEndian(payload, Stopwatch.GetTimestamp());
                        c.SendToOthers(payload, load.options.Reliable);
                    }
                    if (now >= peer.NextPlayerChange)
                    {
                        peer.NextPlayerChange += 2;
                        c.SetLocalPlayerProperties(new Dictionary<string, object?> { ["hp"] = ++peer.Counter });
                    }
                    if (peer.Creator && now >= peer.NextRoomChange)
                    {
                        peer.NextRoomChange += 5;
                        c.SetRoomProperties(new Dictionary<string, object?> { ["t"] = peer.Counter });
                    }
                }
                Thread.Sleep(1);
            }
            foreach (var peer in peers) peer.Client.Dispose();
        }

        void Stagger(SimPeer peer, double now)
        {
            peer.NextSend = now + random.NextDouble() / load.options.RateHz;
            peer.NextPlayerChange = now + random.NextDouble() * 2;
            peer.NextRoomChange = now + random.NextDouble() * 5;
        }
    }
}
