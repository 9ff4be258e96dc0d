using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;
using Wobbleton.Game.Network;

namespace Wobbleton.Network.Tests;

/// <summary>
/// Two players' games in one process, each with its own world in the same arena, meeting in a room of a real
/// service: each makes its character the way the match does, and each must see both. Shares the collection of
/// the lobby tests, since characters and the match manager are process-wide.
/// </summary>
[Collection(nameof(LobbyTests))]
public class ReplicationCharacterTests : IDisposable
{
    readonly TestService service = new();
    readonly List<ReplicationPeer> peers;

    public ReplicationCharacterTests()
    {
        Actor.actors.Clear();
        Actor.leadActor = null;
        peers = ReplicationPeer.InArena(service, 2);
    }

    public void Dispose()
    {
        foreach (var p in peers) p.Dispose();
        service.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }

    static Actor Spawn(ReplicationPeer p, Vector3 at, string nick, string country, int skin) =>
        p.Instantiate(GameStateSystem.CharacterPrefab, at, nick, country, skin).GetComponent<Actor>()!;

    static List<Actor> ActorsOf(ReplicationPeer p) => p.Find<Actor>();

    static Actor CopyOf(ReplicationPeer at, Actor original) =>
        at.Replication.Find(original.networkViewProcessor!.ViewId)!.GetComponent<Actor>()!;

    (Actor a, Actor b) SpawnBoth()
    {
        // Two of the open square's spawn points, with room to run towards +z.
        var a = Spawn(peers[0], new Vector3(-7f, 0.2f, -7f), "Ann", "de", 7);
        var b = Spawn(peers[1], new Vector3(7f, 0.2f, -7f), "Bob", "fr", 12);
        ReplicationPeer.RunUntil(() => peers.All(p => ActorsOf(p).Count == 2), peers, "both characters on both peers");
        return (a, b);
    }

    [Fact]
    public void Each_player_sees_both_characters_with_owner_skin_name_and_one_notice()
    {
        var (a, b) = SpawnBoth();
        foreach (var (original, owner, other) in new[] { (a, peers[0], peers[1]), (b, peers[1], peers[0]) })
        {
            var copy = CopyOf(other, original);
            Assert.True(original.IsMine);
            Assert.False(copy.IsMine);
            Assert.Equal(ActorUtils.HumanName, original.GameObject.Name);
            Assert.Equal(ActorUtils.DummyName, copy.GameObject.Name);
            Assert.Equal(owner.Number, original.ID);
            Assert.Equal(owner.Number, copy.ID);
            Assert.Equal(original.costumingIndex, copy.costumingIndex);
            Assert.Equal(original.NickName, copy.NickName);
            Assert.Equal(original.Country, copy.Country);
            Assert.Equal(1, original.networkInstantiateNum);
            Assert.Equal(1, copy.networkInstantiateNum);
            Assert.True(copy.initialized);
            Assert.NotNull(copy.GetComponent<NetworkInputProcessorHuman>());
            Assert.Null(original.GetComponent<NetworkInputProcessorHuman>());
        }
        Assert.Equal(("Ann", "de", 7), (CopyOf(peers[1], a).NickName, CopyOf(peers[1], a).Country, CopyOf(peers[1], a).costumingIndex));
        Assert.Equal(12, CopyOf(peers[0], b).costumingIndex);
    }

    [Theory]
    [InlineData(77.9f, 77)]
    [InlineData(300f, 44)]
    // The wrapped-around byte 253 is more than a character can have: the copy holds it to the maximum.
    [InlineData(-3.5f, 100)]
    public void The_owners_state_place_chest_and_health_byte_reach_the_copy(float health, int received)
    {
        var (a, _) = SpawnBoth();
        var copy = CopyOf(peers[1], a);
        // The owner's own status update keeps health within 0 and 100; what is tested here is the byte's wrap-around.
        a.statusProcessor!.initialized = false;
        a.statusProcessor.health = health;
        // Held in Fall: standing on its feet, the owner's own ground check would put it back to Stand at once.
        ReplicationPeer.RunUntil(() =>
            {
                a.actorState = Actor.ActorState.Fall;
                return copy.statusProcessor!.health == received && copy.networkActorState == Actor.ActorState.Fall;
            },
            peers, "the owner's state on the copy");

        Assert.True(Vector3.Distance(copy.networkPosition, a.NetworkPlace) < 1f, $"replicated place {copy.networkPosition} vs {a.NetworkPlace}");
        var chest = a.bodyProcessor!.tPart[BodyProcessor.Part.Chest].Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(copy.networkChestForward), chest) > 0.9f);
    }

    [Fact]
    public void Presses_reach_the_copys_input_and_the_copy_steers_towards_the_owner()
    {
        var (a, _) = SpawnBoth();
        var copy = CopyOf(peers[1], a);
        var input = copy.inputProcessor!;

        peers[0].World.MakeCurrent();
        Assert.True(NetworkInput.Send(a, "PunRpc_GrabBtnClick", true));
        Assert.True(NetworkInput.Send(a, "PunRpc_JumpPointerDownBtnClick"));
        ReplicationPeer.RunUntil(() => input.rightGrabButton && input.leftGrabLongClick && input.jumpButton, peers, "the presses on the copy");
        // A copy never sends its presses on.
        Assert.False(NetworkInput.Send(copy, "PunRpc_JumpPointerUpBtnClick"));

        // The owner's place is now far from the copy: the copy's stick points there, unnormalised, horizontal, in
        // whatever frame makes the controller's turn by this game's camera heading come out at that world direction.
        peers[1].World.MakeCurrent();
        OwnerStandsAt(peers[1], copy, copy.NetworkPlace + new Vector3(3f, 5f, -4f), Actor.ActorState.Run);
        copy.GetComponent<NetworkInputProcessorHuman>()!.UpdateDirection();
        var f = Vector3.Normalize(Wobbleton.Engine.Rendering.Camera.Main!.Transform.Forward * new Vector3(1f, 0f, 1f));
        var s = input.inputDirection;
        var turned = new Vector3(f.Z * s.X + f.X * s.Z, 0f, f.Z * s.Z - f.X * s.X);
        Assert.Equal(new Vector3(3f, 0f, -4f), turned, new Vector3Comparer(1e-3f));
        Assert.Equal(0f, s.Y);
    }

    /// <summary>The copy has heard one state from its owner, standing still at <paramref name="place"/>.</summary>
    static void OwnerStandsAt(ReplicationPeer at, Actor copy, Vector3 place, Actor.ActorState state)
    {
        copy.networkStates.Clear();
        copy.networkStates.Add(1.0, at.World.Clock.UnscaledTime, place, Vector3.UnitZ);
        copy.networkPosition = place;
        copy.networkActorState = state;
        copy.networkStatesReceived = 1;
    }

    [Theory]
    [InlineData(Actor.ActorState.Stand, 0.2f, true)]
    [InlineData(Actor.ActorState.Stand, 0.4f, false)]
    [InlineData(Actor.ActorState.Run, 0.2f, false)]
    public void A_standing_copy_within_the_square_root_of_0_1_gets_no_stick(Actor.ActorState state, float distance, bool still)
    {
        var (a, _) = SpawnBoth();
        var copy = CopyOf(peers[1], a);
        var steering = copy.GetComponent<NetworkInputProcessorHuman>()!;
        peers[1].World.MakeCurrent();
        OwnerStandsAt(peers[1], copy, copy.NetworkPlace + new Vector3(distance, 0f, 0f), state);
        steering.UpdateDirection();
        Assert.Equal(distance * distance, steering.directionSqrMagnitude, 1e-4f);
        Assert.Equal(still, copy.inputProcessor!.inputDirection == Vector3.Zero);
    }

    [Fact]
    public void A_call_from_a_player_who_does_not_own_the_character_changes_nothing()
    {
        var (_, b) = SpawnBoth();
        var copyOfB = CopyOf(peers[0], b);
        // Delivered as the network delivers it: first from the wrong player, then from the owner.
        var steering = copyOfB.GetComponent<NetworkInputProcessorHuman>()!;
        steering.PunRpc_JumpPointerDownBtnClick(new RemoteCallInfo(peers[0].Number));
        Assert.False(copyOfB.inputProcessor!.jumpButton);
        steering.PunRpc_JumpPointerDownBtnClick(new RemoteCallInfo(peers[1].Number));
        Assert.True(copyOfB.inputProcessor!.jumpButton);
    }

    [Fact]
    public void A_dead_characters_death_removes_it_on_every_peer_and_a_leaving_player_takes_theirs_along()
    {
        var (a, b) = SpawnBoth();
        var copyOfA = CopyOf(peers[1], a);
        peers[0].World.MakeCurrent();
        a.Die();
        ReplicationPeer.RunUntil(() => a.GameObject.IsDestroyed && copyOfA.GameObject.IsDestroyed, peers, "the death on both peers");
        Assert.DoesNotContain(copyOfA, Actor.actors);

        // The copy cannot be killed off by the peer that holds it.
        var copyOfB = CopyOf(peers[0], b);
        peers[0].World.MakeCurrent();
        copyOfB.Die();
        ReplicationPeer.RunFor(0.3, peers);
        Assert.False(copyOfB.GameObject.IsDestroyed);
        Assert.False(b.GameObject.IsDestroyed);

        peers[1].Client.Disconnect();
        ReplicationPeer.RunUntil(() => copyOfB.GameObject.IsDestroyed, peers, "the leaver's character to go");
        Assert.Empty(ActorsOf(peers[0]));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>Remote steering alone, on a flat floor without the network: a copy walks to the place it is given and stops there.</summary>
[Collection(nameof(LobbyTests))]
public class ReplicationSteeringTests
{
    const int SteeringSeed = 1;

    /// <summary>A flat floor, a camera looking along +z like the arenas' cameras, and a copy of another player's character standing on it.</summary>
    static (GameWorld world, Actor copy, NetworkInputProcessorHuman steering) CopyOnAFloor()
    {
        var world = new GameWorld(GameContent.RegisterAll());
        // The character draws from the shared generator (its idle timer).
        Wobbleton.Engine.Core.SharedRandom.InitState(SteeringSeed);
        var floor = new GameObject("Ground") { Layer = Layers.Define("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new Wobbleton.Engine.Physics.BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        Game.Level.SceneView.CameraAndLight(new Vector3(0f, 5f, -8f), new Vector3(0f, -0.5f, 1f));
        var copy = NetworkObjects.Instantiate(GameStateSystem.CharacterPrefab, Vector3.Zero, Game.Character.CharacterTuning.SpawnRotation)!.GetComponent<Actor>()!;
        copy.ID = 2; // another player's character: not mine, so it faces the owner's chest
        var steering = copy.GameObject.AddComponent(new NetworkInputProcessorHuman { actor = copy });
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60);
        return (world, copy, steering);
    }

    /// <summary>A state from the owner as it arrives now; its send time keeps the trip the same as the first one's.</summary>
    static void Hear(GameWorld world, Actor copy, double sentAt, Vector3 place)
    {
        copy.networkPosition = place;
        copy.networkChestForward = Vector3.UnitZ;
        copy.networkActorState = Actor.ActorState.Stand;
        copy.networkStatesReceived++;
        copy.networkStates.Add(sentAt, world.Clock.UnscaledTime, place, Vector3.UnitZ);
    }

    [Fact]
    public void A_copy_walks_to_its_owners_place_and_stands_there()
    {
        var (world, copy, steering) = CopyOnAFloor();
        using var _ = world;
        var goal = copy.NetworkPlace + new Vector3(1.5f, 0f, 4f);
        Hear(world, copy, 1.0, goal);
        for (int i = 0; i < 60 * 5; i++) world.RunFrame(1f / 60);

        var off = copy.NetworkPlace - goal;
        off.Y = 0f;
        Assert.True(off.Length() < 0.8f, $"the copy stopped {off.Length():0.00} m from its owner's place");
        Assert.Equal(Vector3.Zero, copy.inputProcessor!.inputDirection);
        Assert.True(steering.directionSqrMagnitude < NetworkInputProcessorHuman.ArrivedSqrDistance);
        Actor.actors.Clear();
    }

    [Fact]
    public void A_copy_far_from_its_owner_is_steered_there_and_only_moved_at_once_after_a_long_silence()
    {
        var (world, copy, _) = CopyOnAFloor();
        using var _w = world;
        double start = world.Clock.UnscaledTime;
        double Owner() => 1.0 + (world.Clock.UnscaledTime - start);
        var home = copy.NetworkPlace;
        Hear(world, copy, Owner(), home);
        for (int i = 0; i < 10; i++) world.RunFrame(1f / 60);

        // States keep coming, the owner suddenly 6 m away (a throw): the copy goes there step by step.
        float largestStride = 0f;
        for (int i = 0; i < 60; i++)
        {
            if (i % 3 == 0) Hear(world, copy, Owner(), home + new Vector3(6f, 0f, 0f));
            var before = copy.NetworkPlace;
            world.RunFrame(1f / 60);
            largestStride = MathF.Max(largestStride, Vector3.Distance(before, copy.NetworkPlace));
        }
        Assert.True(largestStride < 0.3f, $"the copy moved {largestStride:0.00} m in one frame");
        Assert.True(copy.NetworkPlace.X - home.X > 1f, "the copy did not head for its owner");

        // Then nothing for 1.5 s, and the owner turns up 10 m further on: the copy is put there at once.
        for (int i = 0; i < 90; i++) world.RunFrame(1f / 60);
        var far = home + new Vector3(16f, 0f, 4f);
        Hear(world, copy, Owner(), far);
        world.RunFrame(1f / 60);
        Hear(world, copy, Owner() + 0.01, far);
        world.RunFrame(1f / 60);
        var off = copy.NetworkPlace - far;
        off.Y = 0f;
        Assert.True(off.Length() < 2f, $"after the silence the copy is still {off.Length():0.00} m from its owner");
        Actor.actors.Clear();
    }
}
