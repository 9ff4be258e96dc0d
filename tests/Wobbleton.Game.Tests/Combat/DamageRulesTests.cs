using System.Numerics;
using static Wobbleton.Game.Character.BodyProcessor;
using static Wobbleton.Game.Character.CollisionProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>The damage of one contact point: impact strength by part, the attack table, rounding and the cap.</summary>
public class DamageRulesTests
{
    [Theory]
    // A punch at a torso part at 6 m/s along the normal deals 10, a kick 20.
    [InlineData(6f, Part.Chest, true, "Arm Left Hand", 10)]
    [InlineData(6f, Part.Hips, true, "Arm Right 2", 10)]
    [InlineData(6f, Part.Chest, true, "Leg Left Foot", 20)]
    // A kick on the head at 3 m/s: e = 0.05, f = 5, damage 10; on a forearm 6.67, which becomes 7.
    [InlineData(3f, Part.Head, true, "Leg Right 2", 10)]
    [InlineData(3f, Part.LeftForarm, true, "Leg Right 2", 7)]
    // Headbutts count once, pelvis charges twice, unknown attackers once.
    [InlineData(3f, Part.Head, true, "Head", 5)]
    [InlineData(3f, Part.Head, true, "Pelvis", 10)]
    [InlineData(3f, Part.Head, true, "Propeller", 5)]
    [InlineData(3f, Part.Head, true, "Ground", 5)]
    // Without an attack a torso part needs more than 30 m/s along the normal for 1, a limb more than 45.
    [InlineData(30f, Part.Chest, false, "Arm Left Hand", 0)]
    [InlineData(31f, Part.Chest, false, "Arm Left Hand", 1)]
    [InlineData(45f, Part.LeftThigh, false, "Leg Left 2", 0)]
    [InlineData(46f, Part.LeftThigh, false, "Leg Left 2", 1)]
    // One point deals at most 45, however hard.
    [InlineData(500f, Part.Chest, true, "Leg Left Foot", 45)]
    [InlineData(1e30f, Part.Chest, false, "Ball", 45)]
    public void Damage_of_a_point_by_part_speed_and_attacker(float speed, Part part, bool harmful, string attacker, int expected)
    {
        var normal = Vector3.Normalize(new Vector3(1f, 2f, -0.5f));
        // The sideways part of the velocity does not count, and neither does its sign.
        var sideways = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitX)) * 7f;
        var v = -normal * speed + sideways;
        float e = ImpactStrength(v, normal, part);
        Assert.Equal(expected, RoundDamage(RawDamage(e, harmful, KindOf(attacker))));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(44.5f, 44)]
    [InlineData(45.5f, 45)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 45)]
    public void Rounding_goes_half_to_even_and_stops_at_45(float raw, int expected) => Assert.Equal(expected, RoundDamage(raw));

    [Fact]
    public void Kinds_follow_the_hitting_objects_name()
    {
        Assert.Equal(HitKind.Kick, KindOf("Leg Left 2"));
        Assert.Equal(HitKind.Kick, KindOf("Leg Right Foot"));
        Assert.Equal(HitKind.Head, KindOf("Head"));
        Assert.Equal(HitKind.Punch, KindOf("Arm Right Hand"));
        Assert.Equal(HitKind.Punch, KindOf("Arm Left 2"));
        Assert.Equal(HitKind.Pelvis, KindOf("Pelvis"));
        Assert.Equal(HitKind.Ground, KindOf("Ground"));
        // Upper arms and thighs are no weapons; names match exactly.
        Assert.Equal(HitKind.Unknown, KindOf("Arm Left 1"));
        Assert.Equal(HitKind.Unknown, KindOf("head"));
    }
}
