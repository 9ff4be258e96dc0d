/*
 * Feeds hand-made contacts to DamageCheck on a victim's part and reads what it leaves behind:
 * pending healthDamage, the hateDamages tally, the hitting part's new tag and the velocity kicks.
 * Pair spawns both characters 3 m apart, and Hit builds the contacts and makes the call. No frames
 * are run, so nothing uses up the pending damage or moves the bodies between a hit and its checks.
 * The hitting part's tag matters: a hit changes it, so tests set it again before the next blow.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>The damage check of one part called directly with chosen contacts, on real characters.</summary>
public class DamageCheckTests
{
    sealed class Pair : IDisposable
    {
        public readonly CombatWorld World = new();
        public readonly Actor Victim;
        public readonly Actor Attacker;

        public Pair()
        {
            Victim = World.Spawn(new Vector3(0f, 0f, 3f), id: 2, facingBack: true);
            Attacker = World.Spawn(Vector3.Zero, id: 1);
        }

        /// <summary>
        /// Shares its name with the enum. Inside Pair, Part(x) calls this method and Part still
        /// works as a parameter type, but an expression such as Part.Chest would find the method
        /// and not compile.
        /// </summary>
        public CollisionProcessor Part(Part part) => Victim.bodyProcessor!.cScript[part];
        public Transform AttackerPart(Part part) => Attacker.bodyProcessor!.tPart[part];
        public StatusProcessor Status => Victim.statusProcessor!;

        /// <summary>Contacts on the victim's part, all with the same normal (pointing at the victim).</summary>
        public ContactPoint[] Contacts(Part part, Part by, Vector3 normal, int count = 1)
        {
            var list = new ContactPoint[count];
            for (int i = 0; i < count; i++)
                list[i] = new ContactPoint(Vector3.Zero, normal, 0f, Victim.bodyProcessor!.cPart[part], Attacker.bodyProcessor!.cPart[by]);
            return list;
        }

        /// <summary>The victim's <paramref name="part"/> is hit by the attacker's <paramref name="by"/> at <paramref name="speed"/> along +z.</summary>
        public void Hit(Part part, Part by, float speed, int points = 1)
        {
            var other = AttackerPart(by);
            var n = Vector3.UnitZ;
            // The velocity runs against the normal and the speed is passed separately, since
            // DamageCheck tests that number against its minimum by itself.
            Part(part).DamageCheck(other, other.GameObject.GetComponent<Rigidbody>(), null, Contacts(part, by, n, points), -n * speed, speed);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_punch_is_recorded_against_the_attacker_and_added_to_the_pending_damage()
    {
        using var p = new Pair();
        p.AttackerPart(Part.LeftHand).GameObject.Tag = "Body (Harmful)";
        // On a torso part 6 m/s gives a strength of 6/60 = 0.1, which an attacking punch turns
        // into 10 damage.
        p.Hit(Part.Chest, Part.LeftHand, 6f);
        Assert.Equal(10f, p.Status.healthDamage);
        Assert.Equal(10, p.Victim.hateDamages["Human"]);
        // The fist is relabelled as a spent, low-priority part.
        Assert.Equal("Body (Low Priority)", p.AttackerPart(Part.LeftHand).GameObject.Tag);

        // The first punch took the attacking tag away; without it 3 m/s would round to no damage.
        p.AttackerPart(Part.LeftHand).GameObject.Tag = "Body (Harmful)";
        // Adds 3/60 × 100 = 5 to the 10 still pending, so both the pending damage and the tally
        // read 15.
        p.Hit(Part.Chest, Part.LeftHand, 3f);
        Assert.Equal(15f, p.Status.healthDamage);
        Assert.Equal(15, p.Victim.hateDamages["Human"]);
    }

    [Fact]
    public void Every_contact_point_deals_up_to_45()
    {
        using var p = new Pair();
        p.AttackerPart(Part.LeftFoot).GameObject.Tag = "Body (Harmful)";
        // At 300 m/s a kick is far above the cap. The cap holds for each point, not for the
        // report: 3 × 45 = 135, more than a character's 100 health.
        p.Hit(Part.Chest, Part.LeftFoot, 300f, points: 3);
        Assert.Equal(135f, p.Status.healthDamage);
    }

    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.2501f, 1f)]
    public void Speeds_at_or_below_the_minimum_deal_nothing(float magnitude, float expected)
    {
        using var p = new Pair();
        var hand = p.AttackerPart(Part.LeftHand);
        hand.GameObject.Tag = "Body (Harmful)";
        // Strength 0.6/60 gives 1 on a torso part; only the overall speed decides whether it counts.
        var contacts = p.Contacts(Part.Chest, Part.LeftHand, Vector3.UnitZ);
        // Called directly because Hit would tie the velocity to the speed. Here the velocity stays
        // at 0.6 m/s and only the magnitude crosses 0.25, which itself is still too slow.
        p.Part(Part.Chest).DamageCheck(hand, null, null, contacts, new Vector3(0f, 0f, -0.6f), magnitude);
        Assert.Equal(expected, p.Status.healthDamage);
    }

    [Fact]
    public void The_levels_ground_deals_nothing_however_hard()
    {
        using var p = new Pair();
        var ground = GameObject.Find("Ground")!;
        // The attacker's head collider merely fills the contact; the hitter is the ground's
        // transform passed below. At 500 m/s neither the minimum speed nor rounding can explain a
        // zero.
        var contacts = p.Contacts(Part.Chest, Part.Head, Vector3.UnitY);
        p.Part(Part.Chest).DamageCheck(ground.Transform, null, null, contacts, new Vector3(0f, -500f, 0f), 500f);
        Assert.Equal(0f, p.Status.healthDamage);
        Assert.Empty(p.Victim.hateDamages);
    }

    [Fact]
    public void A_kick_throws_both_parts_up_and_a_pelvis_charge_staggers_the_victim()
    {
        using var p = new Pair();
        var shin = p.AttackerPart(Part.LeftLeg);
        var shinBody = shin.GameObject.GetComponent<Rigidbody>()!;
        var chestBody = p.Victim.bodyProcessor!.rPart[Part.Chest];
        shin.GameObject.Tag = "Body (Harmful)";
        // Velocities are compared as differences, so whatever the parts had before the hit does
        // not matter.
        var shin0 = shinBody.Velocity;
        var chest0 = chestBody.Velocity;
        p.Hit(Part.Chest, Part.LeftLeg, 3f);
        // Both parts get the same change, 10 m/s up and 10 along the blow's +z, so the kicking
        // shin is thrown along with the chest.
        Assert.Equal(new Vector3(0f, 10f, 10f), shinBody.Velocity - shin0);
        Assert.Equal(new Vector3(0f, 10f, 10f), chestBody.Velocity - chest0);
        Assert.Equal("Body (Low Priority)", shin.GameObject.Tag);
        Assert.Equal(10f, p.Status.healthDamage);

        var pelvis = p.AttackerPart(Part.Hips);
        pelvis.GameObject.Tag = "Body (Harmful)";
        // Set to a known value first, so that the 0.8 checked below is a visible drop.
        p.Victim.applyedForce = 1f;
        // Read after the kick, so that only the charge is measured.
        var hips0 = p.Victim.bodyProcessor!.rPart[Part.Hips].Velocity;
        p.Hit(Part.Chest, Part.Hips, 3f);
        // The blow lands on the chest but the push is read on the hips, and it points along -z,
        // against the blow.
        Assert.Equal(new Vector3(0f, 0f, -20f), p.Victim.bodyProcessor!.rPart[Part.Hips].Velocity - hips0);
        Assert.Equal("Body (Medium Priority)", pelvis.GameObject.Tag);
        Assert.Equal(0.8f, p.Victim.applyedForce);
    }

    [Fact]
    public void A_headbutt_relabels_the_head_as_a_prime_target_and_staggers()
    {
        using var p = new Pair();
        var head = p.AttackerPart(Part.Head);
        head.GameObject.Tag = "Body (Harmful)";
        var victimHead = p.Victim.bodyProcessor!.rPart[Part.Head];
        var v0 = victimHead.Velocity;
        p.Hit(Part.Head, Part.Head, 6f);
        Assert.Equal(new Vector3(0f, 0f, 10f), victimHead.Velocity - v0);
        // The new tag depends on the weapon: low priority for a fist or shin, medium for a pelvis,
        // high for a head.
        Assert.Equal("Body (High Priority)", head.GameObject.Tag);
        Assert.Equal(0.8f, p.Victim.applyedForce);
        Assert.Equal(10f, p.Status.healthDamage);
    }

    [Fact]
    public void In_a_room_damage_is_left_to_the_owner_and_another_peers_character_deals_none_here()
    {
        using var p = new Pair();
        // Installed after both characters were spawned, so the room affects the hits and not the
        // spawning.
        RecordingNetwork.Install(inRoom: true);
        p.AttackerPart(Part.LeftHand).GameObject.Tag = "Body (Harmful)";
        p.Hit(Part.Chest, Part.LeftHand, 6f);
        // Sent to the owner's device (see the room tests), never applied here.
        Assert.Equal(0f, p.Status.healthDamage);
        Assert.Empty(p.Victim.hateDamages);
        Assert.Equal("Body (Low Priority)", p.AttackerPart(Part.LeftHand).GameObject.Tag);

        // Another peer's character hits from its own device: here the contact is skipped whole.
        p.Attacker.GameObject.Name = "Dummy";
        // Restored because the first hit relabelled the fist. That it is still attacking after the
        // second hit shows the contact was skipped before any relabelling, not just before the
        // damage.
        p.AttackerPart(Part.LeftHand).GameObject.Tag = "Body (Harmful)";
        p.Hit(Part.Chest, Part.LeftHand, 6f);
        Assert.Equal("Body (Harmful)", p.AttackerPart(Part.LeftHand).GameObject.Tag);
        Assert.Equal(0f, p.Status.healthDamage);
    }
}
