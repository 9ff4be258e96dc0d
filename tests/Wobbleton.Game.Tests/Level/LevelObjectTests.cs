using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Level;

namespace Wobbleton.Game.Tests.Level;

public class LevelObjectTests
{
    // The trigger hooks are what the physics calls; these subclasses let a test call them with real part colliders.
    sealed class TestFan : FanLogic { public void Enter(Collider c) => OnTriggerEnter(c); public void Exit(Collider c) => OnTriggerExit(c); }
    sealed class TestAdsPoint : AdsPointLogic { public void Enter(Collider c) => OnTriggerEnter(c); }
    sealed class TestJumpBed : JumpBedLogic { public void Enter(Collider c) => OnTriggerEnter(c); }

    static Actor Character(Vector3 at)
    {
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!;
        return prefab.Instantiate(at, Quaternion.Identity).GetComponent<Actor>()!;
    }

    static Collider PartCollider(Actor a, BodyProcessor.Part part) => a.bodyProcessor!.cPart[part];

    [Fact]
    public void A_fan_rests_then_blows_in_two_second_periods_pushing_every_half_second_from_the_next_frame()
    {
        using var game = new GameHarness();
        var blades = new GameObject("Blades");
        var fan = new GameObject("Fan").AddComponent(new TestFan { fanObj = blades, _rotation = new Vector3(0, 0, 90), _speed = 1 });
        const float dt = 0.1f;
        for (int i = 0; i < 19; i++) fan.Tick(dt);
        Assert.False(fan.fanForce);
        Assert.Equal(Quaternion.Identity, blades.Transform.LocalRotation);
        fan.Tick(dt); // 2.0 s: starts blowing; the first push is due on the next frame
        Assert.True(fan.fanForce);
        Assert.Equal(fan.addForceTime, fan.checkForceTime);
        fan.Tick(dt);
        Assert.Equal(0f, fan.checkForceTime);
        // Nobody inside: the blades turn while it blows, nothing is pushed.
        Assert.NotEqual(Quaternion.Identity, blades.Transform.LocalRotation);
        for (int i = 0; i < 19; i++) fan.Tick(dt);
        Assert.False(fan.fanForce);
    }

    /// <summary>The velocity change the fan's next push gives <paramref name="a"/>'s head, along the fan's axis.</summary>
    static float HeadPush(TestFan fan, Actor a)
    {
        var head = a.bodyProcessor!.rPart[BodyProcessor.Part.Head];
        var before = head.Velocity;
        fan.fanForce = true;
        fan.checkForceTime = fan.addForceTime;
        fan.Tick(0.01f);
        return Vector3.Dot(head.Velocity - before, fan.Transform.Forward);
    }

    [Fact]
    public void A_fan_pushes_the_first_character_still_inside_it_by_part_kind_and_the_next_once_it_has_left()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var first = Character(new Vector3(0, 0, 0));
        var second = Character(new Vector3(5, 0, 0));
        var fan = new GameObject("Fan").AddComponent<TestFan>();
        fan.Enter(PartCollider(first, BodyProcessor.Part.Chest));
        fan.Enter(PartCollider(second, BodyProcessor.Part.Head));
        Assert.Same(first, fan.testActor);

        // Both inside: by part kind, the second's head inside pushes the first's head; the second is left alone.
        Assert.Equal(fan.fanParam, HeadPush(fan, first), 3);
        Assert.Equal(0f, HeadPush(fan, second), 3);

        // The first has left: the fan no longer blows at it from afar, but at the one still inside.
        fan.Exit(PartCollider(first, BodyProcessor.Part.Chest));
        Assert.Same(second, fan.testActor);
        Assert.Equal([BodyProcessor.Part.Head], fan.parts);
        Assert.Equal(0f, HeadPush(fan, first), 3);
        Assert.Equal(fan.fanParam, HeadPush(fan, second), 3);

        // Empty, it waits for whoever comes next; a body switched off inside never holds it.
        fan.Exit(PartCollider(second, BodyProcessor.Part.Head));
        Assert.Null(fan.testActor);
        fan.Enter(PartCollider(second, BodyProcessor.Part.Chest));
        second.GameObject.SetActive(false);
        fan.Enter(PartCollider(first, BodyProcessor.Part.Head));
        Assert.Same(first, fan.testActor);
    }

    [Fact]
    public void A_fan_is_clear_to_pass_only_within_a_still_period()
    {
        using var game = new GameHarness();
        var fan = new GameObject("Fan").AddComponent(new TestFan { fanCd = 2f });
        fan.Tick(0.5f);                                 // still, 1.5 s of it left
        Assert.True(fan.ClearBetween(0f, 1.5f));
        Assert.False(fan.ClearBetween(1f, 2f));         // runs into the blowing
        Assert.True(fan.ClearBetween(3.5f, 5.5f));      // the next still period
        fan.Tick(1.5f);                                 // blowing, 2 s of it left
        Assert.False(fan.ClearBetween(0f, 0.5f));
        Assert.True(fan.ClearBetween(2f, 3.9f));
    }

    [Fact]
    public void A_checkpoint_is_used_up_by_the_first_part_but_a_lower_index_changes_nothing()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var actor = Character(Vector3.Zero);
        var second = new GameObject("Two").AddComponent(new TestAdsPoint { adsPointIndex = 2 });
        second.Transform.Position = new Vector3(0, 0, 20);
        var first = new GameObject("One").AddComponent(new TestAdsPoint { adsPointIndex = 1 });
        first.Transform.Position = new Vector3(0, 0, 10);

        second.Enter(PartCollider(actor, BodyProcessor.Part.Chest));
        first.Enter(PartCollider(actor, BodyProcessor.Part.Chest));
        Assert.True(first.isUse);
        Assert.Equal(2, actor.adsPointIndex);
        Assert.Equal(new Vector3(0, 0, 20), actor.adsPointVt);

        var scenery = new GameObject("Rock").AddComponent(new SphereCollider());
        var third = new GameObject("Three").AddComponent(new TestAdsPoint { adsPointIndex = 3 });
        third.Enter(scenery);
        Assert.False(third.isUse);
    }

    [Fact]
    public void A_jump_bed_cools_down_for_a_second_and_two_beds_are_independent()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var actor = Character(Vector3.Zero);
        var a = new GameObject("BedA").AddComponent<TestJumpBed>();
        var b = new GameObject("BedB").AddComponent<TestJumpBed>();
        a.Enter(PartCollider(actor, BodyProcessor.Part.LeftFoot));
        Assert.True(a.isCd);
        b.Enter(PartCollider(actor, BodyProcessor.Part.RightFoot));
        Assert.True(b.isCd);
        a.Tick(0.5f);
        Assert.True(a.isCd);
        a.Tick(0.5f);
        Assert.False(a.isCd);
        Assert.Equal(0f, a.waitCd);
    }

    [Theory]
    [InlineData(-149f, true)]
    [InlineData(-148.5f, false)]
    public void A_road_piece_reaching_minus_150_moves_ahead_of_the_piece_in_front(float startZ, bool recycled)
    {
        using var game = new GameHarness();
        Transform Piece(string name, float z)
        {
            var t = new GameObject(name).Transform;
            t.Rotation = MathUtil.Euler(-90f, 0f, 0f); // up along world −z
            t.Position = new Vector3(0, 0, z);
            return t;
        }
        var p1 = Piece("R1", startZ);
        var p2 = Piece("R2", startZ + 120);
        var p3 = Piece("R3", startZ + 240);
        var road = new GameObject("Road").AddComponent(new RoadMove { transfromRoad1 = p1, transfromRoad2 = p2, transfromRoad3 = p3 });
        road.Step(1f / 60f);          // one unit at the default speed
        Assert.Equal(startZ + 239, p3.Position.Z, 3);
        Assert.Equal(recycled ? startZ + 239 + 120 : startZ - 1, p1.Position.Z, 3);
    }
}
