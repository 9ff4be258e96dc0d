using System.Numerics;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Network.Tests;

/// <summary>
/// Hits, kill zones and grabs between two players' games in a room of a real service: what one device sees happen
/// to the other player's character reaches that player's own device.
/// </summary>
[Collection(nameof(LobbyTests))]
public class CombatReplicationTests : IDisposable
{
    readonly TestService service = new();
    readonly List<ReplicationPeer> peers;
    readonly Actor a, b, copyOfA, copyOfB;

    public CombatReplicationTests()
    {
        Actor.actors.Clear();
        Actor.leadActor = null;
        peers = ReplicationPeer.InArena(service, 2);
        a = peers[0].Instantiate(GameStateSystem.CharacterPrefab, new Vector3(-1f, 0.2f, -7f), "Ann", "de", 7).GetComponent<Actor>()!;
        b = peers[1].Instantiate(GameStateSystem.CharacterPrefab, new Vector3(1f, 0.2f, -7f), "Bob", "fr", 12).GetComponent<Actor>()!;
        ReplicationPeer.RunUntil(() => peers.All(p => p.Find<Actor>().Count == 2), peers, "both characters on both peers");
        copyOfA = CopyOf(peers[1], a);
        copyOfB = CopyOf(peers[0], b);
        // The copies' components start on their first frame.
        ReplicationPeer.RunFor(0.2, peers);
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        service.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }

    static Actor CopyOf(ReplicationPeer at, Actor original) =>
        at.Replication.Find(original.networkViewProcessor!.ViewId)!.GetComponent<Actor>()!;

    [Fact]
    public void A_punch_seen_on_the_attackers_device_hurts_the_victim_on_its_owners()
    {
        peers[0].World.MakeCurrent();
        var fist = a.bodyProcessor!.tPart[Part.LeftHand];
        fist.GameObject.Tag = "Body (Harmful)";
        var chest = copyOfB.bodyProcessor!.cScript[Part.Chest];
        var contact = new ContactPoint(Vector3.Zero, Vector3.UnitX, 0f, copyOfB.bodyProcessor.cPart[Part.Chest], a.bodyProcessor.cPart[Part.LeftHand]);
        chest.DamageCheck(fist, fist.GameObject.GetComponent<Rigidbody>(), null, [contact], new Vector3(-6f, 0f, 0f), 6f);
        // Nothing is applied to the copy on the attacker's device.
        Assert.Equal(0f, copyOfB.statusProcessor!.healthDamage);

        ReplicationPeer.RunUntil(() => b.statusProcessor!.health < 100f, peers, "the damage on the victim's own device");
        Assert.Equal(90f, b.statusProcessor!.health, 0.5f);
        Assert.Equal(peers[0].Number, b.statusProcessor.lastDamagedByNetworkPlayer);
        // The owner's ticks carry the new health back to the copy.
        ReplicationPeer.RunUntil(() => copyOfB.statusProcessor!.health < 100f, peers, "the health on the copy");
    }

    [Fact]
    public void A_copy_seen_entering_a_kill_zone_dies_there_but_only_its_owners_own_device_decides_its_death()
    {
        peers[0].World.MakeCurrent();
        Actor.leadActor = a;
        copyOfB.lastContactByActorTransform = a.Transform;
        copyOfB.statusProcessor!.Kill();
        Assert.Equal(Actor.ActorState.Dead, copyOfB.actorState);
        Assert.Equal(b.ID, a.lastKillActorId);
        // The owner's device takes no other peer's word for its character's death.
        ReplicationPeer.RunUntil(() => peers[1].Replication.RefusedCalls == 1, peers, "the refusal on the owner's device");
        ReplicationPeer.RunFor(0.3, peers);
        Assert.NotEqual(Actor.ActorState.Dead, b.actorState);
        // Its own kill zone kills it, and its ticks carry the death to the copy.
        peers[1].World.MakeCurrent();
        b.statusProcessor!.Kill();
        ReplicationPeer.RunUntil(() => b.actorState == Actor.ActorState.Dead, peers, "the owner's character to die");
    }

    [Fact]
    public void Grabbing_a_knocked_out_copy_brings_its_body_to_the_grabbers_hand_on_the_other_device()
    {
        // The grabber steps up to the body, on its own device and on the other.
        var beside = copyOfB.NetworkPlace + new Vector3(-1.2f, 0f, 0f);
        peers[0].World.MakeCurrent();
        MoveBody(a, beside);
        peers[1].World.MakeCurrent();
        MoveBody(copyOfA, beside);

        // Knocked out; counted in frames, since a knock-out lasts 8 s of game time however fast the frames run.
        b.statusProcessor!.healthDamage = 150f;
        ReplicationPeer.RunUntil(() => copyOfB.actorState == Actor.ActorState.Unconscious, peers, "the knock-out on the copy");
        for (int i = 0; i < 30; i++) foreach (var p in peers) p.Frame();

        peers[0].World.MakeCurrent();
        a.controlProcessor!.leftGrab = true;
        a.controlProcessor.grabDelay = 0f;
        var chest = copyOfB.bodyProcessor!.tPart[Part.Chest];
        a.bodyProcessor!.cScript[Part.LeftHand].GrabCheck(chest, copyOfB.bodyProcessor.rPart[Part.Chest]);
        Assert.NotNull(a.bodyProcessor.leftGrabJoint);

        var hand = copyOfA.bodyProcessor!.tPart[Part.LeftHand];
        var hips = b.bodyProcessor!.tPart[Part.Hips];
        long refusedBefore = peers[1].Replication.RefusedCalls;
        Assert.True(Vector3.Distance(hand.Position, hips.Position) > 0.5f);
        ReplicationPeer.RunUntil(() => Vector3.Distance(hand.Position, hips.Position) < 0.3f, peers, "the body at the grabber's hand");
        Assert.Equal(refusedBefore, peers[1].Replication.RefusedCalls);
    }

    /// <summary>Carries a character's whole body (root and parts) so that its pelvis lands at <paramref name="hips"/>.</summary>
    internal static void MoveBody(Actor actor, Vector3 hips)
    {
        var root = actor.bodyProcessor!.tPart[Part.Root];
        root.Position += hips - actor.bodyProcessor.tPart[Part.Hips].Position;
    }
}
