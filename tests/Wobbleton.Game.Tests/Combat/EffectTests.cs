/*
 * Follows the effects an EffectProcessor attaches to a character (stars, ground ring, ground
 * shadow) and what else changes with its state: the navigation obstacle, the forgotten grudges and
 * the parts left at death. Most tests spawn a character, drive it to a state with KnockOut or Die,
 * run a frame or more so that the effects catch up, and then look at the objects. Scene name,
 * character id and quality level decide which effects exist, so they are chosen before spawning.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Tests.Profile;
using static Wobbleton.Game.Character.Actor;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>The attached effects and the side effects of state changes, on real characters.</summary>
public class EffectTests
{
    static EffectProcessor Effects(Actor a) => a.effectProcessor!;

    /// <summary>
    /// Writes the damage as pending rather than lowering health, so the character's own update
    /// knocks it out within two frames. The check at the end stops a test whose character never
    /// fell.
    /// </summary>
    static void KnockOut(CombatWorld world, Actor a)
    {
        a.statusProcessor!.healthDamage = 100f;
        world.Frames(2);
        Assert.Equal(ActorState.Unconscious, a.actorState);
    }

    [Fact]
    public void Stars_circle_over_the_head_exactly_while_knocked_out()
    {
        using var world = new CombatWorld();
        var a = world.Spawn(Vector3.Zero, id: 2);
        var stars = Effects(a).stunnedCirclingStars!;
        var head = a.bodyProcessor!.tPart[Part.Head];
        Assert.Same(head, stars.Transform.Parent);
        // Height is compared with a tolerance of 0.05 m around half a metre above the head.
        Assert.Equal(head.Position.Y + 0.5f, stars.Transform.Position.Y, 0.05f);
        Assert.False(stars.ActiveInHierarchy);

        KnockOut(world, a);
        world.Frames(1);
        Assert.True(stars.ActiveInHierarchy);
        var drawn = stars.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(5, drawn.Count);
        Assert.All(drawn, r => Assert.True(r.IsDrawn));
        // They turn.
        var before = drawn[0].WorldCenter - stars.Transform.Position;
        world.Frames(10);
        var after = drawn[0].WorldCenter - stars.Transform.Position;
        Assert.True(Vector3.Distance(before, after) > 0.05f);

        world.RunUntil(() => a.actorState != ActorState.Unconscious, 10);
        world.Frames(1);
        Assert.False(stars.ActiveInHierarchy);
    }

    [Fact]
    public void The_players_ring_lies_flat_on_the_ground_under_the_body_in_every_living_state()
    {
        using var world = new CombatWorld();
        var lead = world.Spawn(Vector3.Zero, id: 1);
        var ring = Effects(lead).gameobjectGroundAura!;
        Assert.Null(Effects(lead).gameobjectGroundShadow);
        // The ring hangs on the pelvis and would tilt and drop with it. The height and rotation
        // checks below, standing and lying, show that it is put back flat on the floor.
        Assert.Same(lead.bodyProcessor!.tPart[Part.Hips], ring.Transform.Parent);
        world.Seconds(1);
        Assert.True(ring.ActiveInHierarchy);
        var renderer = ring.GetComponent<MeshRenderer>()!;
        // Drawn just above the floor (at 0) under the body, facing up.
        Assert.InRange(renderer.WorldCenter.Y, 0.005f, 0.05f);
        var ball = lead.bodyProcessor.tPart[Part.Ball].Position;
        // Only X and Z are compared, with the ball while standing and with the pelvis once lying,
        // where the allowed distance is tighter.
        Assert.True(new Vector2(renderer.WorldCenter.X - ball.X, renderer.WorldCenter.Z - ball.Z).Length() < 0.2f);
        Assert.True(MathUtil.Angle(ring.Transform.Rotation, Effects(lead).AuraQuaternion) < 0.5f);

        // Knocked out and lying, the ring stays on the floor under the pelvis.
        KnockOut(world, lead);
        world.Seconds(1);
        Assert.True(ring.ActiveInHierarchy);
        Assert.InRange(renderer.WorldCenter.Y, 0.005f, 0.05f);
        var hips = lead.bodyProcessor.tPart[Part.Hips].Position;
        Assert.True(new Vector2(renderer.WorldCenter.X - hips.X, renderer.WorldCenter.Z - hips.Z).Length() < 0.05f);
        Assert.True(MathUtil.Angle(ring.Transform.Rotation, Effects(lead).AuraQuaternion) < 0.5f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Other_characters_get_a_drawn_shadow_only_at_the_reduced_quality_level(int quality, bool shadow)
    {
        using var profile = new ScopedProfile();
        // Must come before the spawn, because whether the character has a shadow is checked right
        // after it. The usings are disposed in reverse, the world before the profile.
        MGUserDataController.SetGameQualityVSync(quality);
        using var world = new CombatWorld();
        var other = world.Spawn(Vector3.Zero, id: 2);
        Assert.Null(Effects(other).gameobjectGroundAura);
        Assert.Equal(shadow, Effects(other).gameobjectGroundShadow != null);
        // Levels 0 and 1 end here, having no disc to look at.
        if (!shadow) return;

        var disc = Effects(other).gameobjectGroundShadow!;
        world.Seconds(1);
        Assert.True(disc.ActiveInHierarchy);
        Assert.True(MathUtil.Angle(disc.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.Equal(new Vector3(1f, 0.001f, 0.5f), disc.Transform.LossyScale);
        Assert.InRange(disc.GetComponent<MeshRenderer>()!.WorldCenter.Y, 0f, 0.03f);
        KnockOut(world, other);
        world.Frames(1);
        // Unlike the player's ring, the shadow disappears when its character is knocked out.
        Assert.False(disc.ActiveInHierarchy);
    }

    [Fact]
    public void At_home_a_character_has_stars_that_never_show_and_no_ring()
    {
        using var world = new CombatWorld("CombatHome");
        var a = world.Spawn(Vector3.Zero, id: 1);
        Assert.NotNull(Effects(a).stunnedCirclingStars);
        Assert.Null(Effects(a).gameobjectGroundAura);
        Assert.Null(Effects(a).gameobjectGroundShadow);
        // KnockOut checks the state itself, so the stars stay hidden although the character really
        // is unconscious.
        KnockOut(world, a);
        world.Frames(1);
        Assert.False(Effects(a).stunnedCirclingStars!.ActiveInHierarchy);
    }

    [Fact]
    public void Lying_unconscious_the_body_is_a_navigation_obstacle()
    {
        using var world = new CombatWorld();
        var a = world.Spawn(Vector3.Zero, id: 2);
        var obstacle = a.navMeshObstacle!;
        Assert.Same(a.bodyProcessor!.tPart[Part.Chest].GameObject, obstacle.GameObject);
        Assert.False(obstacle.Enabled);
        KnockOut(world, a);
        world.Frames(1);
        Assert.True(obstacle.Enabled);
        world.RunUntil(() => a.actorState != ActorState.Unconscious, 10);
        // Waking is given two frames to switch the obstacle off, where the knock-out was given one
        // to switch it on.
        world.Frames(2);
        Assert.False(obstacle.Enabled);
    }

    [Theory]
    [InlineData(ActorState.Stand, true)]
    [InlineData(ActorState.Run, true)]
    [InlineData(ActorState.Fall, false)]
    [InlineData(ActorState.Jump, false)]
    public void Getting_up_forgets_who_hurt_it_only_when_it_stands_or_runs_at_once(ActorState woke, bool forgets)
    {
        using var world = new CombatWorld();
        var a = world.Spawn(Vector3.Zero, id: 2);
        a.hateDamages["Bot"] = 12;
        // Stages the change by hand and calls StateChange with no frame in between, so that the
        // pair of states is exactly the one given. Only Unconscious to Stand or Run empties the
        // tally.
        a.lastActorState = ActorState.Unconscious;
        a.actorState = woke;
        Effects(a).StateChange();
        Assert.Equal(forgets, a.hateDamages.Count == 0);
    }

    [Theory]
    [InlineData("Battle1", true)]
    [InlineData("Battle2", true)]
    [InlineData("Battle3", false)]
    [InlineData(CombatWorld.DefaultScene, false)]
    public void In_the_first_two_arenas_a_dead_character_leaves_its_head_and_body_behind(string scene, bool left)
    {
        using var world = new CombatWorld(scene);
        var a = world.Spawn(Vector3.Zero, id: 2);
        // Called before HeadMesh is looked up, so the head's transform is set up when the test
        // reads it.
        a.bodyProcessor!.SetUpHeadTransform();
        var head = a.bodyProcessor.tPart[Part.HeadMesh];
        var torso = a.bodyProcessor.tPart[Part.BodyMesh];
        // Taken before death, because detaching must leave the head where it was in the world.
        var headAt = head.Position;
        a.Die();
        Assert.False(a.GameObject.ActiveSelf);
        // The character's own object is switched off by now, so a part can still be active only if
        // it was detached from it.
        Assert.Equal(left, head.GameObject.ActiveInHierarchy);
        Assert.Equal(left, torso.GameObject.ActiveInHierarchy);
        if (left)
        {
            Assert.Null(head.Parent);
            Assert.Null(torso.Parent);
            Assert.Equal(headAt, head.Position);
        }
    }
}
