using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Xunit.Abstractions;

namespace Wobbleton.Network.Tests;

/// <summary>
/// Players' games in one arena of a real service, some behind the fault proxy: a game that vanishes, a master
/// that leaves, and a slow lossy link in the middle of a fight.
/// </summary>
[Collection(nameof(LobbyTests))]
public class FaultTests : IDisposable
{
    readonly ITestOutputHelper output;

    /// <summary>The service gives up on a silent peer after this long (the default is 10 s; shorter keeps the test short).</summary>
    const int ServiceTimeoutMs = 1500;

    readonly TestService service = new(o => o.DisconnectTimeoutMs = ServiceTimeoutMs);
    readonly FaultProxy proxy;
    List<ReplicationPeer> peers = new();

    public FaultTests(ITestOutputHelper output)
    {
        this.output = output;
        Actor.actors.Clear();
        Actor.leadActor = null;
        proxy = new FaultProxy(service.Port);
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        proxy.Dispose();
        service.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }

    /// <summary>The stick that the controller's turn by this game's camera heading makes the world direction <paramref name="d"/>.</summary>
    static Vector3 StickTowards(Vector3 d)
    {
        var f = Wobbleton.Engine.Rendering.Camera.Main!.Transform.Forward;
        f.Y = 0f;
        f = Vector3.Normalize(f);
        return Vector3.Normalize(new Vector3(f.Z * d.X - f.X * d.Z, 0f, f.X * d.X + f.Z * d.Z));
    }

    static Actor CopyOf(ReplicationPeer at, Actor original) =>
        at.Replication.Find(original.networkViewProcessor!.ViewId)!.GetComponent<Actor>()!;

    /// <summary>Peers met in Battle1, the last one behind the proxy, each with its character placed at the given spot.</summary>
    List<Actor> Arena(params Vector3[] spots)
    {
        var ports = Enumerable.Repeat(service.Port, spots.Length).ToArray();
        ports[^1] = proxy.Port;
        peers = ReplicationPeer.InArena(service, spots.Length, ports: ports);
        var actors = spots.Select((at, i) => peers[i].Instantiate(GameStateSystem.CharacterPrefab, at, $"P{i}", "de", i + 1).GetComponent<Actor>()!).ToList();
        ReplicationPeer.RunUntil(() => peers.All(p => p.Replication.ViewCount == spots.Length), peers, "every character on every game");
        RealTime.Run(0.3, peers);
        return actors;
    }

    [Fact]
    public void A_game_that_vanishes_mid_match_takes_its_character_away_within_the_time_out_and_the_others_play_on()
    {
        var actors = Arena(new Vector3(-3f, 0.2f, -7f), new Vector3(0f, 0.2f, -7f), new Vector3(3f, 0.2f, -7f));
        var copyOfGone = CopyOf(peers[0], actors[2]);
        var copyOfB = CopyOf(peers[0], actors[1]);

        proxy.Faults = new Faults { Cut = true };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        ReplicationPeer.RunUntil(() => copyOfGone.GameObject.IsDestroyed && CopyOf(peers[1], actors[0]) != null && peers[1].Replication.ViewCount == 2,
            peers.Take(2).ToList(), "the vanished player's character to go", timeoutSeconds: 10);
        output.WriteLine($"gone after {watch.Elapsed.TotalSeconds:0.0} s (service time-out {ServiceTimeoutMs / 1000.0:0.0} s)");
        Assert.True(watch.Elapsed.TotalSeconds < ServiceTimeoutMs / 1000.0 + 2, $"took {watch.Elapsed.TotalSeconds:0.0} s");

        // The two left keep playing: the owner's run still reaches its copy.
        Assert.True(peers[0].Client.InRoom && peers[1].Client.InRoom);
        // Towards the vanished player's place, now open floor: straight ahead (+z) something stops a run after 1.3 to 1.4 m,
        // too near the 0.8 m asked (0.47 m once on a loaded machine).
        RunAndFollow(peers.Take(2).ToList(), peers[1], actors[1], copyOfB, Vector3.UnitX);
    }

    /// <summary>The owner runs 2 s towards <paramref name="towards"/> (world) and stops; its copy on the other game follows it there.</summary>
    static void RunAndFollow(List<ReplicationPeer> playing, ReplicationPeer ownerGame, Actor owner, Actor copy, Vector3 towards)
    {
        var start = owner.NetworkPlace;
        RealTime.Run(3, playing, t =>
        {
            ownerGame.World.MakeCurrent();
            owner.inputProcessor!.inputDirection = t < 2 ? StickTowards(towards) : Vector3.Zero;
        });
        var off = copy.NetworkPlace - owner.NetworkPlace;
        off.Y = 0f;
        Assert.True(Vector3.Distance(owner.NetworkPlace, start) > 0.8f, $"the owner ran only {Vector3.Distance(owner.NetworkPlace, start):0.00} m");
        Assert.True(off.Length() < 0.6f, $"the copy stopped {off.Length():0.00} m from its owner");
    }

    [Fact]
    public void When_the_master_leaves_mid_match_the_next_player_becomes_master_and_the_match_goes_on()
    {
        var actors = Arena(new Vector3(-3f, 0.2f, -7f), new Vector3(0f, 0.2f, -7f), new Vector3(3f, 0.2f, -7f));
        Assert.True(peers[0].Client.IsMasterClient);
        var copyOfC = CopyOf(peers[1], actors[2]);
        peers[0].Client.Disconnect();
        var rest = peers.Skip(1).ToList();
        ReplicationPeer.RunUntil(() => rest.All(p => p.Replication.ViewCount == 2) && rest.Count(p => p.Client.IsMasterClient) == 1,
            rest, "the master's character to go and a new master");
        Assert.True(peers[1].Client.IsMasterClient);

        RunAndFollow(rest, peers[2], actors[2], copyOfC, Vector3.UnitZ);
    }

    [Fact]
    public void Through_10_percent_loss_and_100_ms_punches_land_the_damage_reaches_the_victim_and_all_agree_once_the_link_is_clean()
    {
        // The attacker faces the victim, 1.2 m ahead along +z; the victim's game sits behind the faulty link.
        var actors = Arena(new Vector3(0f, 0.2f, -8f), new Vector3(0f, 0.2f, -6.8f));
        Actor attacker = actors[0], victim = actors[1];
        proxy.Faults = new Faults { Loss = 0.1, DelayMs = 100, JitterMs = 20 };
        var copyOfVictimThere = CopyOf(peers[0], victim);
        double nextPunch = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A few punches miss a floppy target: keep at it, facing the victim as the attacker's player would, up to 12 s.
        while (victim.statusProcessor!.health >= 100f && watch.Elapsed.TotalSeconds < 12)
        {
            RealTime.Run(0.5, peers, _ =>
            {
                peers[0].World.MakeCurrent();
                double t = watch.Elapsed.TotalSeconds;
                var toVictim = copyOfVictimThere.NetworkPlace - attacker.NetworkPlace;
                toVictim.Y = 0f;
                attacker.inputProcessor!.inputDirection = toVictim.Length() > 1.1f ? StickTowards(toVictim) : Vector3.Zero;
                if (t >= nextPunch)
                {
                    nextPunch = t + 0.7;
                    attacker.inputProcessor.leftPunchButtonDown = true;
                    Wobbleton.Game.Network.NetworkInput.Send(attacker, "PunRpc_LeftPunchButtonDown");
                }
            });
        }
        output.WriteLine($"victim's health on its own game {victim.statusProcessor!.health:0} after {watch.Elapsed.TotalSeconds:0.0} s; proxy dropped {proxy.Dropped}, forwarded {proxy.Forwarded}");
        Assert.True(victim.statusProcessor!.health < 100f, "no punch reached the victim's own game");
        Assert.Equal(peers[0].Number, victim.statusProcessor.lastDamagedByNetworkPlayer);

        peers[0].World.MakeCurrent();
        attacker.inputProcessor!.inputDirection = Vector3.Zero;
        proxy.Faults = Faults.None;
        RealTime.Run(1.5, peers);
        var copyOfAttacker = CopyOf(peers[1], attacker);
        // What each copy was last told is one of the states its owner had in the last 0.2 s (a tick and a trip).
        var recent = new Queue<(Actor.ActorState victim, Actor.ActorState attacker)>();
        int agreed = 0, frames = 0;
        RealTime.Run(1, peers, _ =>
        {
            recent.Enqueue((victim.actorState, attacker.actorState));
            if (recent.Count > 12) recent.Dequeue();
            frames++;
            if (recent.Any(r => r.victim == copyOfVictimThere.networkActorState) && recent.Any(r => r.attacker == copyOfAttacker.networkActorState)) agreed++;
        });
        Assert.True(agreed >= frames * 0.95, $"states agreed in {agreed} of {frames} frames");
        foreach (var (original, copy) in new[] { (victim, copyOfVictimThere), (attacker, copyOfAttacker) })
        {
            Assert.InRange(copy.statusProcessor!.health, StatusProcessor.HealthByte(original.statusProcessor!.health) - 2, original.statusProcessor.health + 2);
            var off = copy.NetworkPlace - original.NetworkPlace;
            off.Y = 0f;
            Assert.True(off.Length() < 0.6f, $"{original.GameObject.Name} {original.ID}: copy {off.Length():0.00} m off after the link mended");
        }
    }
}
