using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Xunit.Abstractions;

namespace Wobbleton.Network.Tests;

/// <summary>
/// A copy on another player's game follows its owner closely while the owner runs, turns and punches, on a clean
/// loopback and through a lossy, slow, jittery link; and the owner's states cost little to send.
/// </summary>
[Collection(nameof(LobbyTests))]
public class CopyTrackingTests(ITestOutputHelper output) : IDisposable
{
    readonly TestService service = new();
    FaultProxy? proxy;
    List<ReplicationPeer> peers = new();

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        proxy?.Dispose();
        service.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }

    CopyTracking Fight(Faults? faults, out double bytesPerSecond, out double wireBytesPerSecond)
    {
        Actor.actors.Clear();
        Actor.leadActor = null;
        if (faults != null) proxy = new FaultProxy(service.Port);
        // Both games sit behind the proxy: what the owner sends crosses the faulty link twice, on its way to the
        // service and on to the copy's game (about 19 % lost, 160 to 240 ms on the way).
        peers = ReplicationPeer.InArena(service, 2, ports: proxy == null ? null : [proxy.Port, proxy.Port]);
        var owner = peers[0].Instantiate(GameStateSystem.CharacterPrefab, new Vector3(-2f, 0.2f, -8f), "Ann", "de", 7).GetComponent<Actor>()!;
        ReplicationPeer.RunUntil(() => peers[1].Find<Actor>().Count == 1, peers, "the copy");
        var copy = peers[1].Replication.Find(owner.networkViewProcessor!.ViewId)!.GetComponent<Actor>()!;
        RealTime.Run(0.5, peers);
        if (proxy != null) proxy.Faults = faults!;

        var tracking = new CopyTracking(owner, copy, peers[0], peers[1]);
        double nextPunch = 0;
        long bytesBefore = peers[0].Replication.StateBytesSent;
        long wireBefore = peers[0].Client.BytesSent, packetsBefore = peers[0].Client.PacketsSent;
        const double Seconds = 6;
        RealTime.Run(Seconds, peers, t =>
        {
            peers[0].World.MakeCurrent();
            FightScript.Drive(owner, t, ref nextPunch);
            tracking.Note(measure: t > 0.5);
        });
        bytesPerSecond = (peers[0].Replication.StateBytesSent - bytesBefore) / Seconds;
        double wire = wireBytesPerSecond = (peers[0].Client.BytesSent - wireBefore) / Seconds, packets = (peers[0].Client.PacketsSent - packetsBefore) / Seconds;
        output.WriteLine($"{(faults == null ? "clean" : "proxy")}: {tracking.Summary()}; the owner's game sends {bytesPerSecond:0} B/s of state, " +
                         $"{wire:0} B/s in all on the wire ({wire + 28 * packets:0} B/s with UDP and IP headers, {packets:0} datagrams/s)");
        return tracking;
    }

    [Fact]
    public void On_a_clean_loopback_a_copy_stays_within_centimetres_of_its_owners_path()
    {
        var tracking = Fight(null, out double bytes, out double wire);
        Assert.True(CopyTracking.Percentile(tracking.Aligned, 0.5) <= 0.15f, tracking.Summary());
        Assert.True(CopyTracking.Percentile(tracking.Aligned, 0.95) <= 0.4f, tracking.Summary());
        // One character's state, and all the owner's game sends with it (presses, acknowledgements, pings), stay under 2 KB/s.
        Assert.InRange(bytes, 100, wire);
        Assert.True(wire < 2048, $"{wire:0} B/s");
    }

    [Fact]
    public void Through_10_percent_loss_and_100_ms_with_jitter_a_copy_still_follows_its_owner()
    {
        var tracking = Fight(new Faults { Loss = 0.1, DelayMs = 100, JitterMs = 20 }, out _, out _);
        Assert.True(CopyTracking.Percentile(tracking.Aligned, 0.5) <= 0.3f, tracking.Summary());
        Assert.True(CopyTracking.Percentile(tracking.Aligned, 0.95) <= 0.8f, tracking.Summary());
    }
}
