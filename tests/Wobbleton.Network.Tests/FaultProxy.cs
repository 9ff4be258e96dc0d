using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wobbleton.Network.Tests;

/// <summary>
/// What the <see cref="FaultProxy"/> does to each datagram, in both directions. Delays are one way.
/// </summary>
sealed record Faults
{
    public static readonly Faults None = new();

    /// <summary>Share of datagrams dropped, 0 to 1.</summary>
    public double Loss { get; init; }

    /// <summary>Mean one-way delay in milliseconds.</summary>
    public double DelayMs { get; init; }

    /// <summary>Each datagram's delay is drawn uniformly within ± this many milliseconds of <see cref="DelayMs"/>.</summary>
    public double JitterMs { get; init; }

    /// <summary>Share of datagrams sent twice.</summary>
    public double Duplicate { get; init; }

    /// <summary>Share of datagrams held back long enough for the next ones to overtake them.</summary>
    public double Reorder { get; init; }

    /// <summary>Nothing gets through: the machine behind it is gone, or its network.</summary>
    public bool Cut { get; init; }
}

/// <summary>
/// A UDP relay on loopback between games and the room service that drops, delays (with jitter), duplicates and
/// reorders datagrams at set rates; no root and no kernel features needed. Each client address gets a socket of its
/// own towards the service, so the service sees every client as itself. The faults can change while it runs.
/// </summary>
sealed class FaultProxy : IDisposable
{
    readonly IPEndPoint service;
    readonly Socket front;
    readonly Dictionary<IPEndPoint, Socket> backByClient = new();
    readonly Dictionary<Socket, IPEndPoint> clientByBack = new();
    readonly PriorityQueue<Datagram, double> due = new();
    readonly List<Socket> readable = new();
    readonly byte[] buffer = new byte[64 * 1024];
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Random random;
    readonly Thread thread;
    volatile Faults faults;
    volatile bool running = true;
    long forwarded, dropped, duplicated, reordered;

    public FaultProxy(int servicePort, Faults? faults = null, int seed = 1)
    {
        service = new IPEndPoint(IPAddress.Loopback, servicePort);
        this.faults = faults ?? Faults.None;
        random = new Random(seed);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "Fault proxy" };
        thread.Start();
    }

    /// <summary>Where the games connect instead of the service.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public Faults Faults
    {
        get => faults;
        set => faults = value;
    }

    public long Forwarded => Interlocked.Read(ref forwarded);
    public long Dropped => Interlocked.Read(ref dropped);
    public long Duplicated => Interlocked.Read(ref duplicated);
    public long Reordered => Interlocked.Read(ref reordered);

    public void Dispose()
    {
        running = false;
        thread.Join();
        front.Dispose();
        foreach (var s in clientByBack.Keys) s.Dispose();
    }

    readonly record struct Datagram(Socket From, EndPoint To, byte[] Data);

    double Now => clock.Elapsed.TotalMilliseconds;

    void Run()
    {
        while (running)
        {
            readable.Clear();
            readable.Add(front);
            readable.AddRange(clientByBack.Keys);
            try
            {
                // Short waits so that delayed datagrams leave close to their time.
                Socket.Select(readable, null, null, 1000);
                foreach (var socket in readable) Receive(socket);
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
            SendDue();
        }
    }

    void Receive(Socket socket)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { return; } // e.g. the service's port closed: the datagram is lost, as on a network
            var data = buffer.AsSpan(0, n).ToArray();
            if (socket == front)
            {
                var client = (IPEndPoint)from;
                if (!backByClient.TryGetValue(client, out var back))
                {
                    back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    backByClient[client] = back;
                    clientByBack[back] = client;
                }
                Schedule(back, service, data);
            }
            else Schedule(front, clientByBack[socket], data);
        }
    }

    void Schedule(Socket via, EndPoint to, byte[] data)
    {
        var f = faults;
        if (f.Cut || random.NextDouble() < f.Loss)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        double at = Now + Delay(f);
        if (random.NextDouble() < f.Reorder)
        {
            // Held for longer than the jitter spans, so the datagrams after it arrive first.
            at += 2 * f.JitterMs + 15;
            Interlocked.Increment(ref reordered);
        }
        due.Enqueue(new Datagram(via, to, data), at);
        if (random.NextDouble() < f.Duplicate)
        {
            due.Enqueue(new Datagram(via, to, data), Now + Delay(f));
            Interlocked.Increment(ref duplicated);
        }
    }

    double Delay(Faults f) => Math.Max(0, f.DelayMs + (random.NextDouble() * 2 - 1) * f.JitterMs);

    void SendDue()
    {
        double now = Now;
        while (due.TryPeek(out var d, out double at) && at <= now)
        {
            due.Dequeue();
            try
            {
                d.From.SendTo(d.Data, d.To);
                Interlocked.Increment(ref forwarded);
            }
            catch (SocketException) { }
        }
    }
}
