/*
 * Checks how a character picks what to go for, at two levels: ChooseTargets picks body parts for
 * the head and the hips out of targetsInSphere, while FindActors picks a whole opponent, plus a
 * throw point once both hands grip. Some tests build the processor by hand and fill its lists
 * themselves, so no physics query decides the result; those using BotArena run real frames first.
 * targetsInSphere and Actor.actors are static and outlive a test, so a test that fills either one
 * clears it beforehand. Many cases depend on list order or repeated calls, because scores, the
 * timer and the last target carry over.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.Actor;

namespace Wobbleton.Game.Tests.Bots;

public class TargetingTests
{
    const string High = "Body (High Priority)";
    const string Normal = "Body (Normal Priority)";
    const string Medium = "Body (Medium Priority)";
    const string Low = "Body (Low Priority)";
    const string PropNormal = "Prop (Normal Priority)";

    /// <summary>
    /// The two centres lie 1 m apart in height, so a candidate level with one of them fails the
    /// height test of the other, and each test can aim at the upper or the lower choice alone.
    /// </summary>
    static readonly Vector3 HeadCentre = new(0f, 1.5f, 0f);
    static readonly Vector3 HipsCentre = new(0f, 0.5f, 0f);

    /// <summary>A targeting processor whose head and hips are plain spheres facing +z, with no controller (no stick, no lift).</summary>
    static TargetingProcessor Targeter()
    {
        // Needs an open GameWorld, which each caller creates first. No frame runs in the tests
        // that use this, so the fields they rely on are filled by hand and initialized is set
        // directly.
        var owner = new GameObject("Bot");
        var actor = owner.AddComponent<Actor>();
        var head = Sphere("Head", HeadCentre, 0.1f, "Untagged");
        var hips = Sphere("Pelvis", HipsCentre, 0.1f, "Untagged");
        return new GameObject("TargetingSphere").AddComponent(new TargetingProcessor
        {
            actor = actor, tUpper = head.Transform, cUpper = head, tLower = hips.Transform, cLower = hips, initialized = true,
        });
    }

    static Collider Sphere(string name, Vector3 at, float radius, string tag)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = at;
        return obj.AddComponent(new SphereCollider { Radius = radius });
    }

    /// <summary>A candidate straight ahead of the head whose upper distance is <paramref name="distance"/> (the head's facing adds 0.25).</summary>
    static Transform Ahead(float distance, string tag) => Sphere("Candidate", HeadCentre + new Vector3(0f, 0f, distance - 0.25f), 0.05f, tag).Transform;

    /// <summary>
    /// Each row gives tags, upper distances and the index that must win. In the first row 0.95 wins
    /// although 0.9 and 0.5 are nearer: the score standing when it is reached must be at least
    /// 0.95, and its own score must then be below 0.5. In the second row the high-priority part
    /// scores 1 - 0.8 = 0.2, so the part at 0.3 cannot displace it.
    /// </summary>
    public static TheoryData<string[], float[], int> UpperCases => new()
    {
        // A part whose tag has no priority inherits the score before it, so the next part only has to beat that score.
        { [Low, Medium, Normal, High], [1.4f, 0.9f, 0.95f, 0.5f], 2 },
        // A high-priority part once chosen is hard to displace: its score is 0.8 below its distance.
        { [High, Low], [1f, 0.3f], 0 },
        // Exactly at the best score replaces it.
        { [PropNormal, PropNormal], [0.5f, 0.5f], 1 },
        // The first tag with no priority scores 0, which nothing in front can beat.
        { [Medium, Low], [0.5f, 0.3f], 0 },
    };

    [Theory]
    [MemberData(nameof(UpperCases))]
    public void Upper_target_scores_carry_over_from_candidate_to_candidate(string[] tags, float[] distances, int chosen)
    {
        using var world = new GameWorld();
        var targeter = Targeter();
        // Leftovers from another test would shift the indices that chosen refers to and add scores
        // of their own.
        TargetingProcessor.targetsInSphere.Clear();
        // List order is part of the case, since each score may depend on the one before. A
        // distance of 0.5 puts the candidate's centre at z = 0.25; anything under 0.25 would put
        // it behind the head's centre.
        for (int i = 0; i < tags.Length; i++) TargetingProcessor.targetsInSphere.Add(Ahead(distances[i], tags[i]));
        targeter.ChooseTargets();
        Assert.Same(TargetingProcessor.targetsInSphere[chosen], targeter.tOtherUpperBody);
        Assert.Same(TargetingProcessor.targetsInSphere[chosen].GameObject.GetComponent<Collider>(), targeter.cOtherUpperBody);
        Assert.False(targeter.isBehindUpper);
        // Every candidate is level with the head, 1 m above the hips, so none may pass the lower
        // test.
        Assert.Null(targeter.tOtherLowerBody);
    }

    /// <summary>
    /// Unlike the upper choice, the lower one does not compare candidates: the low-priority part at
    /// 0.5 m keeps its place against a high-priority one at 0.3 m, purely because it comes first in
    /// the list.
    /// </summary>
    [Fact]
    public void The_first_candidate_that_passes_the_lower_test_stays_the_lower_target()
    {
        using var world = new GameWorld();
        var targeter = Targeter();
        var first = Sphere("Shin", HipsCentre + new Vector3(0f, 0f, 0.5f), 0.05f, Low).Transform;
        var closer = Sphere("Shin", HipsCentre + new Vector3(0f, 0f, 0.3f), 0.05f, High).Transform;
        TargetingProcessor.targetsInSphere.Clear();
        TargetingProcessor.targetsInSphere.Add(first);
        TargetingProcessor.targetsInSphere.Add(closer);
        targeter.ChooseTargets();
        Assert.Same(first, targeter.tOtherLowerBody);
        Assert.Null(targeter.tOtherUpperBody);
    }

    [Fact]
    public void A_part_only_the_lower_test_takes_still_sets_the_score_the_next_part_inherits()
    {
        using var world = new GameWorld();
        var targeter = Targeter();
        // Below the head's band, in front of the hips: a lower target only, scored 1.19 - 0.8 = 0.39 all the same.
        var shin = Sphere("Shin", HipsCentre + new Vector3(0f, -0.05f, 0.3f), 0.05f, High).Transform;
        var untagged = Ahead(1f, "Untagged");
        var close = Ahead(0.35f, Low);
        TargetingProcessor.targetsInSphere.Clear();
        // The order is what is tested: the shin sets the score, the untagged part passes it on and
        // the close part is measured against it. The shin's 1.19 is its distance from a point 0.25
        // m behind the head's centre: 1.05 m down and 0.3 + 0.25 = 0.55 m forward, the root of
        // 1.1025 + 0.3025.
        TargetingProcessor.targetsInSphere.AddRange([shin, untagged, close]);
        targeter.ChooseTargets();
        Assert.Same(shin, targeter.tOtherLowerBody);
        // The untagged part has no priority of its own: it inherits 0.39, which the part 0.35 away beats (it would not beat an inherited 0).
        Assert.Same(close, targeter.tOtherUpperBody);
    }

    /// <summary>
    /// Being behind does not rule a part out at this range: it is taken as the upper target, and
    /// isBehindUpper is what tells it apart from one in front.
    /// </summary>
    [Fact]
    public void A_close_part_behind_the_head_is_a_target_behind()
    {
        using var world = new GameWorld();
        var targeter = Targeter();
        var behind = Sphere("Head", HeadCentre + new Vector3(0f, 0f, -0.5f), 0.05f, High).Transform;
        TargetingProcessor.targetsInSphere.Clear();
        TargetingProcessor.targetsInSphere.Add(behind);
        targeter.ChooseTargets();
        Assert.Same(behind, targeter.tOtherUpperBody);
        Assert.True(targeter.isBehindUpper);
    }

    [Fact]
    public void With_nobody_near_every_target_is_cleared()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        arena.Frames(2);
        var targeter = bot.targetingProcessor!;
        // Every field gets a stale value first; if they began as null and false, the assertions
        // would pass even if FindTargets cleared nothing.
        targeter.tOtherUpperBody = targeter.tOtherLowerBody = bot.Transform;
        targeter.cOtherUpperBody = targeter.cOtherLowerBody = bot.bodyProcessor!.cPart[BodyProcessor.Part.Chest];
        targeter.isBehindUpper = targeter.isBehindLower = true;
        targeter.FindTargets();
        Assert.Empty(TargetingProcessor.targetsInSphere);
        Assert.Null(targeter.tOtherUpperBody);
        Assert.Null(targeter.cOtherUpperBody);
        Assert.Null(targeter.tOtherLowerBody);
        Assert.Null(targeter.cOtherLowerBody);
        Assert.False(targeter.isBehindUpper || targeter.isBehindLower);
    }

    [Fact]
    public void The_sphere_finds_the_other_characters_body_and_never_its_own()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        var other = arena.Spawn(new Vector3(0f, 0f, 0.9f), ControledTypes.Human, 1, yawDegrees: 180f);
        arena.Frames(2);
        bot.targetingProcessor!.FindTargets();
        Assert.NotEmpty(TargetingProcessor.targetsInSphere);
        // Parts are matched to their character through the root transform. Assert.All passes on an
        // empty list, which is why the list is checked for entries first.
        Assert.All(TargetingProcessor.targetsInSphere, t => Assert.Same(other.Transform, t.Root));
        Assert.Same(other.Transform, bot.targetingProcessor.tOtherUpperBody!.Root);
        Assert.Same(other.Transform, bot.targetingProcessor.tOtherLowerBody!.Root);
    }

    /// <summary>
    /// Each row gives attacker names, their damage and the expected id. "Human" yields 1 and
    /// "Bot_7" yields 7, while a name with no number, a non-numeric one or a second underscore
    /// yields 0. At least 30 damage is needed, the larger amount wins (40 over 35), and a tie at 30
    /// goes to Bot_4, stored first.
    /// </summary>
    public static TheoryData<string[], int[], int> HateCases => new()
    {
        { [], [], 0 },
        { ["Human"], [29], 0 },
        { ["Human"], [30], 1 },
        { ["Human", "Bot_7"], [35, 40], 7 },
        { ["Bot_4", "Bot_5"], [30, 30], 4 },
        { ["Bot"], [50], 0 },
        { ["Bot_x"], [50], 0 },
        { ["Bot_1_2"], [50], 0 },
        { ["Bot_12", "Human"], [31, 29], 12 },
    };

    [Theory]
    [MemberData(nameof(HateCases))]
    public void GetHateId_names_the_most_hated_attacker_with_at_least_30_damage(string[] names, int[] damages, int expected)
    {
        using var world = new GameWorld();
        var targeter = Targeter();
        for (int i = 0; i < names.Length; i++) targeter.actor!.hateDamages[names[i]] = damages[i];
        Assert.Equal(expected, targeter.GetHateId());
    }

    /// <summary>A live actor (not set up) standing at <paramref name="at"/> with an id, as targeting sees it.</summary>
    static Actor Figure(string name, int id, Vector3 at, ControledTypes type = ControledTypes.Human)
    {
        // Registers the actor in the static Actor.actors, which is where FindActors gets its
        // candidates. Callers pair the name "Human" with id 1 because hate is stored by name but
        // resolved to an id.
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        var a = obj.AddComponent<Actor>();
        a._ID = id;
        a._controledBy = type;
        Actor.actors.Add(a);
        return a;
    }

    static TargetingProcessor BotTargeter(Actor bot)
    {
        // Puts the processor on the bot's own object and links the two both ways. The list of
        // actors is read at each FindActors call, so figures may still be added afterwards.
        var t = bot.GameObject.AddComponent(new TargetingProcessor { actor = bot, initialized = true });
        bot.targetingProcessor = t;
        return t;
    }

    [Fact]
    public void Nearest_choice_moves_on_from_the_last_target_unless_it_is_the_only_one()
    {
        using var world = new GameWorld();
        Actor.actors.Clear();
        var bot = Figure("Bot", 10, Vector3.Zero, ControledTypes.AI);
        var near = Figure("Human", 1, new Vector3(0f, 0f, 2f));
        var t = BotTargeter(bot);
        t.FindActors();
        Assert.Same(near, t.targetActor);
        Assert.Same(near, t.lastTargetActor);

        // Alone, the last target is chosen again.
        t.targetActor = null;
        t.FindActors();
        Assert.Same(near, t.targetActor);

        // With another one to go for, the last target is left out.
        var far = Figure("Bot", 11, new Vector3(0f, 0f, 6f), ControledTypes.AI);
        t.targetActor = null;
        // The remembered actor is only 2 m away and the new one 6 m, so distance alone would pick
        // the wrong one here.
        t.FindActors();
        Assert.Same(far, t.targetActor);
        Actor.actors.Clear();
    }

    /// <summary>
    /// After the call that chooses the target, each FindActors adds 0.5 to the timer. Two more
    /// calls reach 1.0, which does not yet exceed targetTime, and the third reaches 1.5 and gives
    /// the target up, resetting the timer and dropping its hate entry. Against an unconscious
    /// target the timer still runs to 1.5, but the target is kept.
    /// </summary>
    [Theory]
    [InlineData(ActorState.Stand, true)]
    [InlineData(ActorState.Run, true)]
    [InlineData(ActorState.Unconscious, false)]
    public void A_target_still_up_after_the_target_time_is_given_up_and_forgiven(ActorState state, bool givenUp)
    {
        using var world = new GameWorld();
        Actor.actors.Clear();
        var bot = Figure("Bot", 10, Vector3.Zero, ControledTypes.AI);
        var player = Figure("Human", 1, new Vector3(0f, 0f, 2f));
        var t = BotTargeter(bot);
        t.targetTime = 1f;
        t.FindActors();
        // Damage of 10 stays under the 30 that would make hate decide the target, so the entry
        // only serves to show whether it is removed.
        bot.hateDamages["Human"] = 10;
        player.actorState = state;
        t.FindActors();
        t.FindActors();
        Assert.Same(player, t.targetActor);
        t.FindActors();
        Assert.Equal(givenUp, t.targetActor == null);
        Assert.Equal(givenUp, !bot.hateDamages.ContainsKey("Human"));
        Assert.Equal(givenUp ? 0f : 1.5f, t.checkChangeTargetActorTimer);
        Actor.actors.Clear();
    }

    /// <summary>
    /// The human stands 9 m away and the other bot 2 m, so the first call settles on 11. At 30
    /// damage hate overrides both the distance and the target already held; at 29 nothing changes.
    /// </summary>
    [Theory]
    [InlineData(29, 11)]
    [InlineData(30, 1)]
    public void The_most_hated_actor_becomes_the_target(int damage, int expectedTarget)
    {
        using var world = new GameWorld();
        Actor.actors.Clear();
        var bot = Figure("Bot", 10, Vector3.Zero, ControledTypes.AI);
        Figure("Human", 1, new Vector3(0f, 0f, 9f));
        Figure("Bot", 11, new Vector3(0f, 0f, 2f), ControledTypes.AI);
        var t = BotTargeter(bot);
        t.FindActors();
        Assert.Equal(11, t.targetActor!.ID);
        bot.hateDamages["Human"] = damage;
        t.FindActors();
        Assert.Equal(expectedTarget, t.targetActor!.ID);
        Actor.actors.Clear();
    }

    [Fact]
    public void Only_bots_choose_actors()
    {
        using var world = new GameWorld();
        Actor.actors.Clear();
        var human = Figure("Human", 1, Vector3.Zero);
        // A candidate within easy reach, so that a null target can only come from the chooser
        // being human-controlled.
        Figure("Bot", 10, new Vector3(0f, 0f, 2f), ControledTypes.AI);
        var t = BotTargeter(human);
        t.FindActors();
        Assert.Null(t.targetActor);
        Actor.actors.Clear();
    }

    [Fact]
    public void A_throw_point_is_chosen_only_while_both_hands_hold()
    {
        using var arena = new BotArena();
        var bot = arena.SpawnBot(Vector3.Zero);
        arena.Frames(1);
        var t = bot.targetingProcessor!;
        var near = new GameObject("ThrowPosition 1") { Tag = TargetingProcessor.ThrowPositionTag };
        near.Transform.Position = new Vector3(3f, 0.5f, 0f);
        var far = new GameObject("ThrowPosition 2") { Tag = TargetingProcessor.ThrowPositionTag };
        far.Transform.Position = new Vector3(-8f, 0.5f, 0f);
        // Set by hand because points are collected at start, and these two were created after the
        // bot's first frame.
        t.throwPoints = [near, far];

        BotArena.Grip(bot, BodyProcessor.Part.LeftHand, null);
        t.FindActors();
        Assert.Null(t.throwTarget);

        BotArena.Grip(bot, BodyProcessor.Part.RightHand, null);
        t.FindActors();
        Assert.Same(near, t.throwTarget);

        // Let go with one hand and moved on: the throw target stays what it was.
        GameObject.DestroyImmediate(bot.bodyProcessor!.rightGrabJoint);
        // The field is cleared as well as the joint destroyed, so the hand counts as empty. The
        // near point then moves from 3 m to 30 m, leaving the other one nearer at 8 m, yet the
        // choice must not change.
        bot.bodyProcessor.rightGrabJoint = null;
        near.Transform.Position = new Vector3(30f, 0f, 0f);
        t.FindActors();
        Assert.Same(near, t.throwTarget);
    }

    [Fact]
    public void Throw_points_are_collected_at_start()
    {
        using var arena = new BotArena();
        // Has to exist before the bot's first frame, or the collection at start would miss it.
        var point = new GameObject("ThrowPosition 1") { Tag = TargetingProcessor.ThrowPositionTag };
        var bot = arena.SpawnBot(Vector3.Zero);
        arena.Frames(1);
        Assert.Equal([point], bot.targetingProcessor!.throwPoints);
        Assert.InRange(bot.targetingProcessor.targetTime, TargetingProcessor.MinTargetTime, TargetingProcessor.MaxTargetTime);
    }
}
