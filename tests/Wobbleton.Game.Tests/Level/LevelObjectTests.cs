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

    [Fact]
    public void A_fan_pushes_only_the_first_character_that_ever_entered_by_part_kind()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var first = Character(new Vector3(0, 0, 0));
        var second = Character(new Vector3(5, 0, 0));
        var fan = new GameObject("Fan").AddComponent<TestFan>();
        fan.Enter(PartCollider(first, BodyProcessor.Part.Chest));
        fan.Exit(PartCollider(first, BodyProcessor.Part.Chest));
        fan.Enter(PartCollider(second, BodyProcessor.Part.Head));
        Assert.Same(first, fan.testActor);
        Assert.Equal([BodyProcessor.Part.Head], fan.parts);

        var before = first.bodyProcessor!.rPart[BodyProcessor.Part.Head].Velocity;
        fan.fanForce = true;
        fan.checkForceTime = fan.addForceTime;
        fan.Tick(0.01f);
        var pushed = first.bodyProcessor.rPart[BodyProcessor.Part.Head].Velocity - before;
        Assert.Equal(fan.fanParam, Vector3.Dot(pushed, fan.Transform.Forward), 3);
        Assert.Equal(Vector3.Zero, second.bodyProcessor!.rPart[BodyProcessor.Part.Head].Velocity);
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
        road.Step();
        Assert.Equal(startZ + 239, p3.Position.Z, 3);
        Assert.Equal(recycled ? startZ + 239 + 120 : startZ - 1, p1.Position.Z, 3);
    }
}
