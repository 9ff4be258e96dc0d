using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wobbleton.Network.Tests;

/// <summary>The test relay itself: it does to datagrams what it is set to, and no more.</summary>
public class FaultProxyTests
{
    const int Count = 400;

    /// <summary>Sends numbered datagrams through the proxy to a plain socket and notes when each arrives.</summary>
    static List<(int number, double ms)> SendThrough(Faults faults)
    {
        using var sink = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var proxy = new FaultProxy(((IPEndPoint)sink.Client.LocalEndPoint!).Port, faults, seed: 3);
        using var source = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var clock = Stopwatch.StartNew();
        var sentAt = new double[Count];
        var got = new List<(int, double)>();
        void Drain()
        {
            while (sink.Available > 0)
            {
                IPEndPoint? from = null;
                int n = BitConverter.ToInt32(sink.Receive(ref from));
                got.Add((n, clock.Elapsed.TotalMilliseconds - sentAt[n]));
            }
        }
        // Paced like a game's traffic, so no socket buffer overflows on the way.
        for (int i = 0; i < Count; i++)
        {
            sentAt[i] = clock.Elapsed.TotalMilliseconds;
            source.Send(BitConverter.GetBytes(i), new IPEndPoint(IPAddress.Loopback, proxy.Port));
            if (i % 4 == 0) Thread.Sleep(1);
            Drain();
        }
        var quiet = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < 400)
        {
            int before = got.Count;
            Drain();
            if (got.Count > before) quiet.Restart();
            Thread.Sleep(1);
        }
        return got;
    }

    [Fact]
    public void Without_faults_every_datagram_arrives_once_in_order_at_once()
    {
        var got = SendThrough(Faults.None);
        Assert.Equal(Enumerable.Range(0, Count), got.Select(g => g.number));
        // The median, not the slowest: on a loaded machine one datagram can wait for a core; an added delay moves them all.
        var delays = got.Select(g => g.ms).Order().ToList();
        Assert.True(delays[delays.Count / 2] < 25, $"median {delays[delays.Count / 2]:0} ms");
    }

    [Fact]
    public void Loss_delay_with_jitter_duplicates_and_reordering_happen_at_their_rates()
    {
        var got = SendThrough(new Faults { Loss = 0.1, DelayMs = 100, JitterMs = 20, Duplicate = 0.05, Reorder = 0.05 });
        var distinct = got.Select(g => g.number).Distinct().Count();
        Assert.InRange(distinct, Count * 0.84, Count * 0.96);
        Assert.InRange(got.Count - distinct, Count * 0.01, Count * 0.1);
        var delays = got.Select(g => g.ms).Order().ToList();
        Assert.InRange(delays[delays.Count / 2], 85, 140);
        Assert.True(delays[0] >= 75, $"fastest {delays[0]:0} ms");
        int overtaken = got.Zip(got.Skip(1)).Count(p => p.Second.number < p.First.number);
        Assert.True(overtaken > Count * 0.05, $"only {overtaken} datagrams came out of order");
    }

    [Fact]
    public void A_cut_lets_nothing_through_until_it_is_mended()
    {
        var got = SendThrough(new Faults { Cut = true });
        Assert.Empty(got);
    }
}
