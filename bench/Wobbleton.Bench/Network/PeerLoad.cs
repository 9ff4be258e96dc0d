using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;

namespace Wobbleton.Bench.Network;

/// <summary>
/// The simulated peers: <see cref="LoadPeer"/>s with a socket each, whole rooms per thread so a room's peers never
/// cross threads. A thread sleeps until one of its sockets can be read or its next send is due, so a message is timed
/// when it arrives, not when a pass over thousands of peers comes round to it, and the threads cost little while they
/// wait. The first peer of a room creates it, the others join it by name; then each peer relays a message stamped with
/// its send time (a monotonic clock) to the others at the set rate, changes a player property every 2 s, and the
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

    /// <summary>Where the peers that are not in their room yet are stuck, for a run that does not get going.</summary>
    public string Stragglers()
    {
        int notStarted = 0, connecting = 0, atService = 0, gone = 0;
        foreach (var w in workers) w.CountStragglers(ref notStarted, ref connecting, ref atService, ref gone);
        return $"joins or creations asked again after 5 s without an answer {workers.Sum(w => w.AskedAgain)}, " +
               $"retried connections {workers.Sum(w => w.Retries)} ({string.Join(", ", workers.SelectMany(w => w.RetryReasons).GroupBy(r => r.Key).Select(g => $"{g.Key} {g.Sum(r => r.Value)}"))}), not started {notStarted}, connecting {connecting}, at the service but not in a room {atService}, disconnected {gone}, " +
               $"refused operations {workers.Sum(w => w.Failures)}";
    }

    /// <summary>Passes of the peer threads over their peers, and the longest gap between two passes of one thread.</summary>
    public (long Loops, double LongestMs) LoopFigures => (workers.Sum(w => w.Loops) / Math.Max(1, workers.Count), workers.Max(w => w.LongestLoopMs));

    /// <summary>Peers that lost their connection before they got into their room and started again.</summary>
    public int Retries => workers.Sum(w => w.Retries);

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

    sealed class SimRoom(int index)
    {
        public readonly int Index = index;
        public string? Name;
    }

    sealed class SimPeer(int id, LoadPeer client, SimRoom room, bool creator)
    {
        public readonly int Id = id;
        public LoadPeer Client = client;
        public readonly SimRoom Room = room;
        public readonly bool Creator = creator;
        public bool Started, Asked, InRoomCounted, Counted;
        public double NextSend, AskedAt, StartedAt;
        public double NextPlayerChange;
        public double NextRoomChange;
        public int Counter;
    }

    sealed class Worker
    {
        readonly PeerLoad load;
        readonly int index;

        public Worker(PeerLoad load, int index)
        {
            this.load = load;
            this.index = index;
            random = new Random(index);
            receive = id => peers[id].Client.Receive();
        }

        /// <summary>Transport timers (acknowledgements of reliable messages, pings, resends) run this often: the game's
        /// client runs its transport's timers every 10 ms too. A relay is sent the moment it is due either way.</summary>
        const double UpdateIntervalSeconds = 0.010;

        readonly List<SimPeer> peers = new();
        readonly SocketWaiter waiter = new();
        // Each started peer by the time of its next send or property change.
        readonly PriorityQueue<SimPeer, double> due = new();
        readonly Random random;
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly Dictionary<string, object?> playerChange = new() { ["hp"] = 0 };
        readonly Dictionary<string, object?> roomChange = new() { ["t"] = 0 };
        readonly Action<int> receive;
        Thread? thread;
        int connected;
        int measuredEpoch;
        bool measuring;
        double lastLoop, nextUpdate;

        public readonly LatencyHistogram Latency = new();
        public volatile int InRoom;
        public long PropertyChanges, Disconnects, Failures;
        public long Loops;
        public double LongestLoopMs;
        public int Retries, AskedAgain;
        public readonly Dictionary<string, int> RetryReasons = new();

        public void AddRoom(int roomIndex)
        {
            var room = new SimRoom(roomIndex);
            var service = new IPEndPoint(IPAddress.Loopback, load.port);
            for (int p = 0; p < load.options.PeersPerRoom; p++)
            {
                var peer = new SimPeer(peers.Count, new LoadPeer(service, "bench-1"), room, creator: p == 0);
                peer.Client.Relayed = payload =>
                {
                    if (!measuring || payload.Length < 8) return;
                    long sent = BinaryPrimitives.ReadInt64LittleEndian(payload);
                    Latency.Add(Stopwatch.GetElapsedTime(sent).TotalMicroseconds);
                };
                peer.Client.PropertiesChanged = () => { if (measuring) PropertyChanges++; };
                peer.Client.Failed = () => Failures++;
                peers.Add(peer);
            }
        }

        public void CountStragglers(ref int notStarted, ref int connecting, ref int atService, ref int gone)
        {
            foreach (var p in peers)
            {
                if (p.Client.InRoom) continue;
                if (!p.Started) notStarted++;
                else if (p.Client.Gone) gone++;
                else if (p.Client.AtService) atService++;
                else connecting++;
            }
        }

        public void Start()
        {
            thread = new Thread(Run) { IsBackground = true, Name = $"Peers {index}" };
            thread.Start();
        }

        public void Join() => thread?.Join();

        void Run()
        {
            while (!load.stop)
            {
                if (load.epoch != measuredEpoch)
                {
                    measuredEpoch = load.epoch;
                    measuring = measuredEpoch == 1;
                    if (measuring) { Latency.Clear(); PropertyChanges = 0; Loops = 0; LongestLoopMs = 0; }
                }
                double now = clock.Elapsed.TotalSeconds;
                if (measuring)
                {
                    Loops++;
                    if (lastLoop > 0) LongestLoopMs = Math.Max(LongestLoopMs, (now - lastLoop) * 1000);
                }
                lastLoop = now;

                if (now >= nextUpdate)
                {
                    nextUpdate = now + UpdateIntervalSeconds;
                    // Connect gradually so the service is not hit by thousands of handshakes in one instant.
                    for (int n = 0; n < 8 && connected < peers.Count; n++) StartPeer(peers[connected++]);
                    foreach (var peer in peers)
                    {
                        if (!peer.Started) continue;
                        Converse(peer, now);
                        peer.Client.Update();
                        if (load.traffic && peer.Client.InRoom && peer.NextSend == 0)
                        {
                            Stagger(peer, now);
                            due.Enqueue(peer, peer.NextSend);
                        }
                    }
                }
                while (due.TryPeek(out var peer, out double at) && at <= now)
                {
                    due.Dequeue();
                    if (peer.Client.InRoom) Act(peer, now);
                    due.Enqueue(peer, Math.Min(peer.NextSend, Math.Min(peer.NextPlayerChange, peer.Creator ? peer.NextRoomChange : double.MaxValue)));
                }
                double next = due.TryPeek(out _, out double first) ? Math.Min(first, nextUpdate) : nextUpdate;
                waiter.Wait((int)Math.Ceiling(Math.Max(0, next - clock.Elapsed.TotalSeconds) * 1000), receive);
            }
            foreach (var peer in peers) peer.Client.Dispose();
            waiter.Dispose();
        }

        /// <summary>Relays and changes properties as they fall due.</summary>
        void Act(SimPeer peer, double now)
        {
            if (now >= peer.NextSend)
            {
                peer.NextSend += 1.0 / load.options.RateHz;
                Span<byte> payload = stackalloc byte[48];
                peer.Client.RelayStamped(payload, load.options.Reliable);
            }
            if (now >= peer.NextPlayerChange)
            {
                peer.NextPlayerChange += 2;
                playerChange["hp"] = ++peer.Counter;
                peer.Client.SetPlayerProperties(playerChange);
            }
            if (peer.Creator && now >= peer.NextRoomChange)
            {
                peer.NextRoomChange += 5;
                roomChange["t"] = peer.Counter;
                peer.Client.SetRoomProperties(roomChange);
            }
        }

        void StartPeer(SimPeer peer)
        {
            if (!peer.Client.Connect()) { Disconnects++; return; }
            peer.Started = true;
            peer.StartedAt = clock.Elapsed.TotalSeconds;
            waiter.Add(peer.Client.Socket!, peer.Id);
        }

        /// <summary>Takes the peer from connection to its room: the first of a room makes it, the others join it by name.</summary>
        void Converse(SimPeer peer, double now)
        {
            var c = peer.Client;
            if (c.Gone)
            {
                if (!peer.InRoomCounted) { Retry(peer, c, c.GoneBecause!.Value.ToString()); return; }
                if (!peer.Counted) { peer.Counted = true; Disconnects++; }
            }
            if (c.InRoom)
            {
                if (peer.InRoomCounted) return;
                peer.InRoomCounted = true;
                if (peer.Creator) peer.Room.Name = c.RoomName;
                InRoom++;
                return;
            }
            if (!c.AtService)
            {
                // Never welcomed (or never connected) in 10 s: start again, and say so in the figures.
                if (now - peer.StartedAt > 10) Retry(peer, c, c.Gone ? c.GoneBecause!.Value.ToString() : "no welcome in 10 s");
                return;
            }
            if (peer.Asked)
            {
                // No answer in time: ask again (and count it), so one lost request does not stall the whole run.
                if (now - peer.AskedAt < 5) return;
                AskedAgain++;
            }
            peer.AskedAt = now;
            if (peer.Creator)
            {
                peer.Asked = true;
                c.CreateRoom((byte)load.options.PeersPerRoom, new Dictionary<string, object?> { ["a"] = peer.Room.Index % 8 + 1, ["b"] = 0 });
            }
            else if (peer.Room.Name != null)
            {
                peer.Asked = true;
                c.JoinRoom(peer.Room.Name);
            }
        }

        /// <summary>A peer that lost its connection before it got into its room starts again (a busy machine can starve a handshake).</summary>
        void Retry(SimPeer peer, LoadPeer gone, string why)
        {
            Retries++;
            RetryReasons[why] = RetryReasons.GetValueOrDefault(why) + 1;
            if (gone.Socket is { } socket) waiter.Remove(socket);
            gone.Dispose();
            var fresh = new LoadPeer(new IPEndPoint(IPAddress.Loopback, load.port), "bench-1")
            {
                Relayed = gone.Relayed, PropertiesChanged = gone.PropertiesChanged, Failed = gone.Failed,
            };
            peer.Client = fresh;
            peer.Asked = false;
            StartPeer(peer);
        }

        void Stagger(SimPeer peer, double now)
        {
            peer.NextSend = now + random.NextDouble() / load.options.RateHz;
            peer.NextPlayerChange = now + random.NextDouble() * 2;
            peer.NextRoomChange = now + random.NextDouble() * 5;
        }
    }
}
