using System.Numerics;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Network.Tests;

/// <summary>
/// A hostile player in the room of two real games: it speaks the wire format perfectly, but sends status and input
/// calls for characters that are not its own, or for hits and grabs its character could not have made. Every such
/// call is refused by the victim's game, counted there, and changes nothing on either game.
/// </summary>
[Collection(nameof(LobbyTests))]
public class HostilePeerTests : IDisposable
{
    readonly TestService service = new();
    readonly List<ReplicationPeer> peers;
    readonly ReplicationPeer ann, bob, eve;
    readonly Actor a, b, e;

    public HostilePeerTests()
    {
        Actor.actors.Clear();
        Actor.leadActor = null;
        peers = ReplicationPeer.InArena(service, 3);
        (ann, bob, eve) = (peers[0], peers[1], peers[2]);
        a = Spawn(ann, new Vector3(-1f, 0.2f, -7f), "Ann");
        b = Spawn(bob, new Vector3(1f, 0.2f, -7f), "Bob");
        // The hostile player's character stands well out of reach of both.
        e = Spawn(eve, new Vector3(0f, 0.2f, 6f), "Eve");
        ReplicationPeer.RunUntil(() => peers.All(p => p.Find<Actor>().Count == 3), peers, "every character on every peer");
        ReplicationPeer.RunFor(0.3, peers);
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        service.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }

    static Actor Spawn(ReplicationPeer at, Vector3 where, string name) =>
        at.Instantiate(GameStateSystem.CharacterPrefab, where, name, "de", 1).GetComponent<Actor>()!;

    /// <summary>Eve's copy of a character, through whose view she sends her forged calls.</summary>
    NetworkView EvesViewOf(Actor original) => eve.Replication.Find(original.networkViewProcessor!.ViewId)!;

    static CallTarget OwnerOf(Actor original) => CallTarget.Player(original.networkViewProcessor!.OwnerActorNumber);

    /// <summary>Sends the forged call from Eve and frames every game until the victim's game has refused it.</summary>
    void Forge(ReplicationPeer victimsGame, Action send, int refusals = 1)
    {
        long before = victimsGame.Replication.RefusedCalls;
        eve.World.MakeCurrent();
        send();
        ReplicationPeer.RunUntil(() => victimsGame.Replication.RefusedCalls >= before + refusals, peers, "the refusal");
        ReplicationPeer.RunFor(0.3, peers);
    }

    public static TheoryData<string> StatusCalls => new() { "kill", "damage", "huge damage", "knock-out praise", "kill notice" };

    [Theory]
    [MemberData(nameof(StatusCalls))]
    public void A_status_call_about_anothers_character_or_from_out_of_reach_is_refused_and_changes_nothing(string call)
    {
        ann.World.MakeCurrent();
        GlobalManager.Instance.Initinal();
        var hud = GlobalManager.Instance.GetGameStateInfoUI();
        var view = EvesViewOf(a);
        Forge(ann, () =>
        {
            switch (call)
            {
                case "kill": view.RPC("PunRpc_BeKilled", OwnerOf(a)); break;
                case "damage": view.RPC("PunRPC_ReceiveDamage", OwnerOf(a), 30); break;
                case "huge damage": view.RPC("PunRPC_ReceiveDamage", OwnerOf(a), int.MaxValue); break;
                case "knock-out praise": EvesViewOf(e).RPC("PunRPC_AttackConscious", OwnerOf(a)); break;
                case "kill notice": view.RPC("PunRpc_LeadSelfKill", OwnerOf(a), b.ID); break;
            }
        });
        ReplicationPeer.RunFor(0.5, peers);
        Assert.Equal(100f, a.statusProcessor!.health);
        Assert.False(a.statusProcessor.canDie);
        Assert.NotEqual(Actor.ActorState.Dead, a.actorState);
        Assert.NotEqual(Actor.ActorState.Unconscious, a.actorState);
        if (hud != null) Assert.Empty(hud.killEnemyIds);
        // Ann's copy on Bob's game shows the same.
        var copy = bob.Replication.Find(a.networkViewProcessor!.ViewId)!.GetComponent<Actor>()!;
        Assert.Equal(100f, copy.statusProcessor!.health);
    }

    [Fact]
    public void Damage_from_a_character_within_reach_is_taken_but_never_more_than_one_contact_can_deal()
    {
        // Eve steps up to Ann, on her own game and on Ann's.
        var beside = a.NetworkPlace + new Vector3(0f, 0f, 0.8f);
        eve.World.MakeCurrent();
        CombatReplicationTests.MoveBody(e, beside);
        ann.World.MakeCurrent();
        CombatReplicationTests.MoveBody(Copy(ann, e), beside);
        ReplicationPeer.RunFor(0.3, peers);
        Assert.True(Vector3.Distance(Copy(ann, e).NetworkPlace, a.NetworkPlace) < RemoteCallRules.HitReach);
        eve.World.MakeCurrent();
        EvesViewOf(a).RPC("PunRPC_ReceiveDamage", OwnerOf(a), int.MaxValue);
        ReplicationPeer.RunUntil(() => a.statusProcessor!.health < 100f, peers, "the hit on Ann's game");
        Assert.Equal(100f - CollisionProcessor.OneTimeDamage, a.statusProcessor!.health, 0.5f);
        Assert.NotEqual(Actor.ActorState.Unconscious, a.actorState);
    }

    [Fact]
    public void A_grab_in_anothers_name_or_of_a_conscious_body_moves_nobody()
    {
        // A grab that takes brings the grabbed pelvis onto the grabber's hand; a standing body only sways, so the
        // check is that Bob's hips never come near the hand named in the forged call.
        const float NearHand = 0.6f;
        var bobsHips = b.bodyProcessor!.tPart[Part.Hips];
        Vector3 HandOn(ReplicationPeer game, Actor grabber, Part hand) => Copy(game, grabber).bodyProcessor!.tPart[hand].Position;
        void AssertNotBrought(Actor grabber, Part hand)
        {
            float d = Vector3.Distance(bobsHips.Position, HandOn(bob, grabber, hand));
            Assert.True(d > NearHand, $"Bob's hips are {d:0.00} m from character {grabber.ID}'s hand");
        }
        // In Ann's name, through Ann's copy; then in her own name, of a body that is not knocked out.
        Forge(bob, () => EvesViewOf(a).RPC("PunRpc_LeftGrab", CallTarget.Others, a.ID, b.ID));
        AssertNotBrought(a, Part.LeftHand);
        Forge(bob, () => EvesViewOf(e).RPC("PunRpc_RightGrab", CallTarget.Others, e.ID, b.ID));
        AssertNotBrought(e, Part.RightHand);

        // Knocked out, but Eve's hand is metres away.
        bob.World.MakeCurrent();
        b.statusProcessor!.healthDamage = 150f;
        ReplicationPeer.RunUntil(() => Copy(eve, b).actorState == Actor.ActorState.Unconscious, peers, "the knock-out on Eve's game");
        ReplicationPeer.RunFor(0.5, peers);
        Forge(bob, () => EvesViewOf(e).RPC("PunRpc_LeftGrab", CallTarget.Others, e.ID, b.ID));
        AssertNotBrought(e, Part.LeftHand);
    }

    [Fact]
    public void Input_for_anothers_character_is_refused_on_every_game()
    {
        var bobsCopyOfAnn = Copy(bob, a);
        Forge(bob, () => EvesViewOf(a).RPC("PunRpc_JumpPointerDownBtnClick", CallTarget.Others));
        Assert.False(bobsCopyOfAnn.inputProcessor!.jumpButton);
    }

    [Fact]
    public void Refusals_are_logged_once_per_sender()
    {
        using var log = new LogLines("refused");
        var view = EvesViewOf(a);
        Forge(ann, () =>
        {
            for (int i = 0; i < 5; i++) view.RPC("PunRpc_BeKilled", OwnerOf(a));
        }, refusals: 5);
        Assert.Single(log.Lines, l => l.Contains($"from player {eve.Number} ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_made_or_placed_far_outside_the_arena_is_not_believed()
    {
        // A copy at 1e30 m: the instantiation is dropped on both games.
        long droppedBefore = ann.Replication.DroppedMessages;
        var far = Spawn(eve, new Vector3(1e30f, 0f, 0f), "Far");
        ReplicationPeer.RunUntil(() => ann.Replication.DroppedMessages > droppedBefore, peers, "the dropped instantiation");
        ReplicationPeer.RunFor(0.3, peers);
        Assert.Null(ann.Replication.Find(far.networkViewProcessor!.ViewId));
        Assert.Null(bob.Replication.Find(far.networkViewProcessor.ViewId));

        // Eve's own character said to be 5 km out: the copies keep steering to her last believable place.
        var copy = Copy(ann, e);
        var believed = copy.networkPosition;
        eve.World.MakeCurrent();
        CombatReplicationTests.MoveBody(e, new Vector3(5000f, 0f, 0f));
        ReplicationPeer.RunFor(0.5, peers);
        Assert.True(Vector3.Distance(believed, copy.networkPosition) < 1f, $"the copy was told to go to {copy.networkPosition}");
    }

    [Fact]
    public void A_characters_name_and_country_are_held_to_what_the_status_bar_can_show()
    {
        eve.World.MakeCurrent();
        var loud = eve.Instantiate(GameStateSystem.CharacterPrefab, new Vector3(3f, 0.2f, 6f), new string('W', 200) + "\n\u0007", "../../Prefabs/StatusBar", 1)
            .GetComponent<Actor>()!;
        ReplicationPeer.RunUntil(() => ann.Replication.Find(loud.networkViewProcessor!.ViewId) != null, peers, "the copy");
        var copy = Copy(ann, loud);
        Assert.Equal(new string('W', Actor.MaxNickNameLength), copy.NickName);
        Assert.Equal("", copy.Country);
        Assert.Equal("de", Copy(ann, e).Country);
    }

    static Actor Copy(ReplicationPeer at, Actor original) =>
        at.Replication.Find(original.networkViewProcessor!.ViewId)!.GetComponent<Actor>()!;
}
