/*
 * Exercises the rules by which a body part's CollisionProcessor judges a contact. TakeStaySlot
 * needs no world, so its tests feed times to a bare processor. The ground tests spawn characters
 * in a CombatWorld and call GroundCheck with hand-made contact points, so that the normal is
 * exact, then read partOnGround. The last test instead lets the simulation produce the contacts.
 * Each world is disposed at the end of its test.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>Ground contact, the continuing-contact rate limit and the own-body rule.</summary>
public class ContactRulesTests
{
    [Fact]
    public void Continuing_contacts_are_processed_only_when_more_than_a_tenth_of_a_second_has_passed()
    {
        var processor = new CollisionProcessor();
        var processed = new List<double>();
        // Reports every 0.02 s step, on float time the way the clock sums it.
        double t = 0;
        // Thirty steps of 0.02 s end at 0.6 s, just enough for a fifth accepted report.
        for (int i = 0; i < 30; i++)
        {
            // As a double, 0.02f is slightly below 0.02, so five steps sum to just under 0.1 and
            // only the sixth passes the limit.
            t += 0.02f;
            // A true answer also takes the slot: the next wait counts from that time. Refused
            // calls must not restart it, or reports 0.02 s apart would never pass again.
            if (processor.TakeStaySlot(t)) processed.Add(Math.Round(t, 2));
        }
        // Exactly 0.1 s after the last one is still too early: every sixth step.
        Assert.Equal(new[] { 0.12, 0.24, 0.36, 0.48, 0.6 }, processed);
    }

    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.1001, true)]
    public void A_report_exactly_a_tenth_after_the_last_is_dropped(double gap, bool expected)
    {
        var processor = new CollisionProcessor();
        Assert.True(processor.TakeStaySlot(5.0));
        Assert.Equal(expected, processor.TakeStaySlot(5.0 + gap));
    }

    [Theory]
    // Level geometry walks up to 50°; another character's body (root tagged "Actor") up to 90°.
    [InlineData(40f, false, true)]
    [InlineData(50f, false, true)]
    [InlineData(70f, false, false)]
    [InlineData(70f, true, true)]
    [InlineData(90f, true, true)]
    [InlineData(100f, true, false)]
    public void Ground_is_walkable_up_to_the_slope_limit(float slope, bool onCharacter, bool expected)
    {
        using var world = new CombatWorld();
        var stander = world.Spawn(Vector3.Zero, id: 1);
        // The other character stands 3 m aside; its chest only tells GroundCheck what kind of
        // surface this is.
        var under = onCharacter ? world.Spawn(new Vector3(3f, 0f, 0f), id: 2).bodyProcessor!.tPart[Part.Chest] : GameObject.Find("Ground")!.Transform;
        var shin = stander.bodyProcessor!.cScript[Part.LeftLeg];
        var rad = slope * MathF.PI / 180f;
        // Tilts the up vector by the slope: 0° gives (0, 1, 0), 50° about (0.77, 0.64, 0), and at
        // 100° Y is negative, an overhang.
        var normal = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0f);
        var own = stander.bodyProcessor.cPart[Part.LeftLeg];
        // Starts from the opposite answer, so a GroundCheck that leaves the flag alone fails.
        shin.partOnGround = !expected;
        shin.GroundCheck(under, null, null, [new ContactPoint(Vector3.Zero, normal, 0f, own, own)], Vector3.Zero, 0f);
        Assert.Equal(expected, shin.partOnGround);
    }

    [Fact]
    public void One_walkable_point_among_several_is_enough_and_no_points_change_nothing()
    {
        using var world = new CombatWorld();
        var stander = world.Spawn(Vector3.Zero, id: 1);
        var ground = GameObject.Find("Ground")!.Transform;
        var shin = stander.bodyProcessor!.cScript[Part.LeftLeg];
        var own = stander.bodyProcessor.cPart[Part.LeftLeg];
        ContactPoint At(Vector3 n) => new(Vector3.Zero, n, 0f, own, own);
        // The walkable normal sits between a wall and a ceiling, so neither the first nor the last
        // point may decide alone.
        shin.GroundCheck(ground, null, null, [At(Vector3.UnitX), At(Vector3.UnitY), At(-Vector3.UnitY)], Vector3.Zero, 0f);
        Assert.True(shin.partOnGround);
        shin.GroundCheck(ground, null, null, [], Vector3.Zero, 0f);
        Assert.True(shin.partOnGround);
        shin.GroundCheck(ground, null, null, [At(Vector3.UnitX)], Vector3.Zero, 0f);
        Assert.False(shin.partOnGround);
    }

    [Fact]
    public void A_standing_character_has_its_feet_on_the_ground_and_never_hurts_itself()
    {
        using var world = new CombatWorld();
        var actor = world.Spawn(Vector3.Zero, id: 1);
        world.Seconds(1);
        var s = actor.bodyProcessor!.cScript;
        Assert.True(s[Part.LeftLeg].partOnGround || s[Part.RightLeg].partOnGround || s[Part.Ball].partOnGround);
        Assert.True(actor.controlProcessor!.onGround);
        // Swing the limbs through the body: contacts between its own parts deal nothing and set no last contact.
        foreach (var part in new[] { Part.LeftHand, Part.RightHand, Part.LeftLeg })
            actor.bodyProcessor!.rPart[part].Velocity += new Vector3(0f, 0f, 40f);
        world.Seconds(2);
        Assert.Equal(100f, actor.statusProcessor!.health);
        Assert.Empty(actor.hateDamages);
        Assert.Null(actor.lastContactByActorTransform);
    }
}
