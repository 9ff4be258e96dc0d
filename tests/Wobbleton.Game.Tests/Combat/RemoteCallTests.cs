/*
 * Tests what the status remote calls do, in two settings. Some tests call a handler directly on
 * characters in a CombatWorld; the others open a Room, which makes the in-room query answer true
 * and so changes where health and death are decided. There SpawnMine gives this peer's own
 * character and SpawnCopy one that belongs to another peer. Damage and kills on an owned character
 * wait for its next health update, so the tests run one frame between the call and the state they
 * check.
 */
using System.Numerics;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using static Wobbleton.Game.Character.Actor;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>The status remote calls: their handlers called directly, and what a room sends.</summary>
public class RemoteCallTests
{
    [Fact]
    public void Received_damage_adds_up_with_its_sender_and_never_heals()
    {
        // The negative amount is dropped but its sender is still noted: 12 stays pending while the
        // last damager becomes 4. The pending 12 reaches health in the next frame, 100 - 12 = 88.
        using var world = new CombatWorld();
        var actor = world.Spawn(Vector3.Zero, id: 1);
        var status = actor.statusProcessor!;
        status.PunRPC_ReceiveDamage(12, new RemoteCallInfo(3));
        status.PunRPC_ReceiveDamage(-50, new RemoteCallInfo(4));
        Assert.Equal(12f, status.healthDamage);
        Assert.Equal(4, status.lastDamagedByNetworkPlayer);
        world.Frames(1);
        Assert.Equal(88f, status.health);
    }

    [Fact]
    public void Being_killed_elsewhere_kills_on_the_owners_next_update_and_kill_notices_reach_the_hud()
    {
        // Using declarations are disposed in reverse order, so these two, declared before the
        // world, stay in force until the world has been torn down.
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var noSpawn = Match.ExpectedLines.NoSpawnPoint();
        using var world = new CombatWorld();
        var actor = world.Spawn(Vector3.Zero, id: 1);
        actor.statusProcessor!.PunRpc_BeKilled();
        world.Frames(1);
        Assert.Equal(ActorState.Dead, actor.actorState);

        GlobalManager.Instance.Initinal();
        // The same id is reported twice on purpose: the HUD list must hold 3 once.
        actor.statusProcessor.PunRpc_LeadSelfKill(3);
        actor.statusProcessor.PunRpc_LeadSelfKill(3);
        Assert.Equal([3], GlobalManager.Instance.GetGameStateInfoUI()!.killEnemyIds);
    }

    [Fact]
    public void A_remote_grab_brings_the_knocked_out_body_to_the_grabbers_hand()
    {
        using var world = new CombatWorld();
        var grabber = world.Spawn(Vector3.Zero, id: 2);
        var grabbed = world.Spawn(new Vector3(4f, 0f, 4f), id: 3);
        var hand = grabber.bodyProcessor!.tPart[Part.RightHand];
        var hips = grabbed.bodyProcessor!.tPart[Part.Hips];

        // Unknown or dead characters, and a hand that already holds on, leave the body where it is.
        var start = hips.Position;
        // The arguments are the grabber's id and then the grabbed character's id. First the
        // grabbed id 9 is unknown, then the grabber's; the third call names two existing
        // characters, but the grabbed one is dead.
        grabber.statusProcessor!.PunRpc_RightGrab(2, 9);
        grabber.statusProcessor.PunRpc_RightGrab(9, 3);
        grabbed.actorState = ActorState.Dead;
        grabber.statusProcessor.PunRpc_RightGrab(2, 3);
        Assert.Equal(start, hips.Position);
        // Unconscious is a state in which the body can be taken, as the calls further down show,
        // so here only the occupied right hand can be what stops the grab.
        grabbed.actorState = ActorState.Unconscious;
        var held = grabber.bodyProcessor.rightGrabJoint = hand.GameObject.AddComponent(new ConfigurableJoint());
        grabber.statusProcessor.PunRpc_RightGrab(2, 3);
        Assert.Equal(start, hips.Position);
        // The joint is destroyed and the field cleared, so that the right hand counts as free for
        // the last grab.
        Engine.Core.GameObject.DestroyImmediate(held);
        grabber.bodyProcessor.rightGrabJoint = null;

        // The left grab leaves the right hand free to take the same body afterwards: the hips go
        // to the left hand first and then on to the right.
        grabber.statusProcessor.PunRpc_LeftGrab(2, 3);
        Assert.True(Vector3.Distance(grabber.bodyProcessor.tPart[Part.LeftHand].Position, hips.Position) < 1e-4f);
        grabber.statusProcessor.PunRpc_RightGrab(2, 3);
        Assert.True(Vector3.Distance(hand.Position, hips.Position) < 1e-4f);
        // The body came along as a whole.
        Assert.Equal(0.37f, Vector3.Distance(hips.Position, grabbed.bodyProcessor.tPart[Part.Chest].Position), 0.05f);
    }

    sealed class Room : IDisposable
    {
        public readonly CombatWorld World = new();

        /// <summary>
        /// The query is static, so it answers for every actor, not just those of this room. Field
        /// initializers run before the constructor body, so the world already exists when it is
        /// set.
        /// </summary>
        public Room() => Actor.InRoomQuery = static () => true;

        /// <summary>This peer's own character, made through the networking service (its view is mine, owner 1).</summary>
        public Actor SpawnMine(Vector3 at) => SpawnMine(at, skin: 7);

        /// <summary>This peer's own character, created naming <paramref name="skin"/> as its skin.</summary>
        public Actor SpawnMine(Vector3 at, object? skin)
        {
            // The skin travels as the third creation value. It is passed as an object so that a
            // test can send a string or null as well as a number.
            var obj = NetworkObjects.Instantiate(CharacterTemplate.ResourcePath, at, CharacterTuning.SpawnRotation, 0, ["Ann", "de", skin])!;
            World.Frames(1);
            return obj.GetComponent<Actor>()!;
        }

        /// <summary>The copy of another peer's character (a view that is not mine).</summary>
        public Actor SpawnCopy(Vector3 at, int id)
        {
            var actor = World.Spawn(at, id);
            // The view is added after the spawn, so the actor's reference to it has to be set by
            // hand.
            actor.networkViewProcessor = actor.GameObject.AddComponent<NetworkView>();
            return actor;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>A creation that names no skin there is (a faulty or forged peer) still gives the character a head.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData("7")]
    [InlineData(null)]
    public void In_a_room_a_creation_without_a_usable_skin_shows_one_there_is(object? skin)
    {
        // Opened before the room so that it covers the creation, which is where the warning is
        // raised. 0 and 40 are numbers without a skin, "7" has the wrong type although the number
        // 7 is usable, and null is no value; each ends with the equipped skin.
        using var expected = LogExpect.Warnings("was created with no skin there is");
        using var room = new Room();
        var lead = room.SpawnMine(Vector3.Zero, skin);
        Assert.Equal(Game.Profile.MGUserDataController.GetEquipedSkinID(), lead.costumingIndex);
        Assert.NotNull(lead.bodyProcessor!.tPart.GetOrNull(Part.HeadMesh));
    }

    [Fact]
    public void In_a_room_a_copy_entering_a_kill_zone_dies_here_and_this_peers_kill_is_credited()
    {
        using var room = new Room();
        var lead = room.SpawnMine(Vector3.Zero);
        Actor.leadActor = lead;
        var copy = room.SpawnCopy(new Vector3(3f, 0f, 0f), id: 2);
        copy.lastContactByActorTransform = lead.Transform;
        // On a copy the kill takes effect inside the call, with no frame run in between. The
        // credit goes through the last contact's transform, so the lead receives the copy's id, 2.
        copy.statusProcessor!.Kill();
        Assert.Equal(ActorState.Dead, copy.actorState);
        Assert.Equal(2, lead.lastKillActorId);
        Assert.False(copy.statusProcessor.canDie);

        // This peer's own character is killed by its own health update instead.
        lead.statusProcessor!.Kill();
        Assert.Equal(ActorState.Stand, lead.actorState);
        room.World.Frames(1);
        Assert.Equal(ActorState.Dead, lead.actorState);
    }

    [Fact]
    public void In_a_room_only_this_peers_own_player_keeps_a_status()
    {
        using var room = new Room();
        var lead = room.SpawnMine(Vector3.Zero);
        // 150 is more than the full 100 health, yet without a kill beforehand it knocks the
        // character out rather than killing it.
        lead.statusProcessor!.PunRPC_ReceiveDamage(150, new RemoteCallInfo(2));
        room.World.Frames(1);
        Assert.Equal(ActorState.Unconscious, lead.actorState);

        // Other peers' copies take their health from the owner's ticks.
        var copy = room.SpawnCopy(new Vector3(3f, 0f, 0f), id: 2);
        // The same 150 that knocked out the owned character is put on the copy directly; a frame
        // later its health is still 100, so the local update does not apply it.
        copy.statusProcessor!.healthDamage = 150f;
        room.World.Frames(1);
        Assert.Equal(100f, copy.statusProcessor.health);
        Assert.Equal(ActorState.Stand, copy.actorState);
    }
}
