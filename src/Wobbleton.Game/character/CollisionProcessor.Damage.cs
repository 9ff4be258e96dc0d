using System.Numerics;
using System.Runtime.InteropServices;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Character;

public partial class CollisionProcessor
{
    /// <summary>The most damage one contact point can deal.</summary>
    public const float OneTimeDamage = 45f;
    /// <summary>Relative speed (m/s, along the normal) per unit of impact strength.</summary>
    public const float ImpactSpeedScale = 60f;
    /// <summary>Limbs take this much less of an impact than the head, chest and pelvis.</summary>
    public const float LimbImpactDivisor = 1.5f;
    /// <summary>An attack's damage per unit of impact strength.</summary>
    public const float AttackDamageScale = 100f;
    /// <summary>Strength an attacked character keeps after a head or pelvis hit.</summary>
    public const float StaggeredForce = 0.8f;

    public const string HarmfulTagPart = "Harmful";
    public const string LowPriorityTag = BodyTags.LowPriority;
    public const string MediumPriorityTag = BodyTags.MediumPriority;
    public const string HighPriorityTag = BodyTags.HighPriority;

    /// <summary>What kind of thing hits a part, by the hitting object's name.</summary>
    public enum HitKind { Unknown = -1, Kick = 0, Head = 1, Punch = 2, Pelvis = 3, Ground = 4 }

    /// <summary>Kinds of hitting objects by object name.</summary>
    public static readonly IReadOnlyDictionary<string, int> colliderNameDic = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Leg Left 2"] = 0, ["Leg Right 2"] = 0, ["Leg Left Foot"] = 0, ["Leg Right Foot"] = 0,
        ["Head"] = 1,
        ["Arm Left Hand"] = 2, ["Arm Right Hand"] = 2, ["Arm Right 2"] = 2, ["Arm Left 2"] = 2,
        ["Pelvis"] = 3,
        ["Ground"] = 4,
    };

    public static HitKind KindOf(string objectName) => colliderNameDic.TryGetValue(objectName, out int kind) ? (HitKind)kind : HitKind.Unknown;

    /// <summary>
    /// Impact strength of one contact point: the relative speed along the normal over 60, and a third less again
    /// on any part but the head, the chest and the pelvis.
    /// </summary>
    public static float ImpactStrength(Vector3 relativeVelocity, Vector3 normal, BodyProcessor.Part part)
    {
        float e = MathF.Abs(Vector3.Dot(relativeVelocity, normal)) / ImpactSpeedScale;
        if (part is not (BodyProcessor.Part.Head or BodyProcessor.Part.Chest or BodyProcessor.Part.Hips)) e /= LimbImpactDivisor;
        return e;
    }

    /// <summary>Damage before rounding of a point with impact strength <paramref name="e"/>: an attack deals 100 e,
    /// twice that for kicks and pelvis charges; anything else deals e itself.</summary>
    public static float RawDamage(float e, bool harmful, HitKind kind)
    {
        if (!harmful) return e;
        float f = e * AttackDamageScale;
        return kind is HitKind.Kick or HitKind.Pelvis ? 2f * f : f;
    }

    /// <summary>Whole damage of one point: rounded to the nearest whole number (halves to the even one), at most 45.
    /// A value that is not a number deals nothing.</summary>
    public static int RoundDamage(float damage)
    {
        float rounded = MathF.Min(MathF.Round(damage, MidpointRounding.ToEven), OneTimeDamage);
        return rounded > 0f ? (int)rounded : 0;
    }

    /// <summary>
    /// Damage of a contact with another object, point by point, with the pushes and tag changes of an attack.
    /// Contacts with the level's ground, and in a room those with another peer's character, deal nothing here.
    /// </summary>
    public void DamageCheck(Transform collisionTransform, Rigidbody? collisionRigidbody, Collider? collisionCollider,
        IReadOnlyList<ContactPoint> collisionContacts, Vector3 relativeVelocity, float velocityMagnitude)
    {
        var status = actor?.statusProcessor;
        if (actor == null || status == null) return;
        lastHealthDamageClear = status.healthDamage <= 0f;
        var otherObject = collisionTransform.GameObject;
        if (otherObject.Layer == groundLayer) return;
        string otherRootName = collisionTransform.Root.Name;
        bool inRoom = actor.InRoom;
        // Another peer's character deals its damage from its own device.
        if (inRoom && otherRootName.Contains(ActorUtils.DummyName, StringComparison.Ordinal)) return;
        // Another peer's character takes the knocks of the level on its owner's device; from here only the hits of this
        // peer's own character are reported (its owner would refuse any other, and would count the level's twice).
        bool report = !inRoom || actor.IsMine || collisionTransform.Root.GameObject.GetComponent<Actor>() is { IsMine: true };

        bool harmful = otherObject.Tag.Contains(HarmfulTagPart, StringComparison.Ordinal);
        var kind = harmful ? KindOf(otherObject.Name) : HitKind.Unknown;
        for (int i = 0; i < collisionContacts.Count; i++)
        {
            var n = collisionContacts[i].Normal;
            float e = ImpactStrength(relativeVelocity, n, mPartType);
            if (harmful) ApplyAttackReaction(kind, n, collisionRigidbody, otherObject);
            int damage = RoundDamage(RawDamage(e, harmful, kind));
            if (report && damage > 0 && velocityMagnitude > damageMinimumValue) Deliver(damage, otherRootName, inRoom, status);
        }
        if (otherRootName.Contains(ActorUtils.HumanName, StringComparison.Ordinal) && status.healthDamage > 0f && lastHealthDamageClear)
            GlobalManager.Instance.SetVibrator();
    }

    /// <summary>The pushes (velocity changes along the world normal <paramref name="n"/>, which points at this part)
    /// and the relabelling of the hitting object that each kind of attack brings.</summary>
    void ApplyAttackReaction(HitKind kind, Vector3 n, Rigidbody? other, GameObject otherObject)
    {
        var body = actor!.bodyProcessor;
        var own = thisRigidbody;
        switch (kind)
        {
            case HitKind.Kick:
                Push(other, n * 10f + Vector3.UnitY * 10f);
                Push(own, n * 10f + Vector3.UnitY * 10f);
                otherObject.Tag = LowPriorityTag;
                break;
            case HitKind.Head:
                Push(other, n * 10f);
                Push(body?.rPart.GetOrNull(BodyProcessor.Part.Head), n * 10f);
                otherObject.Tag = HighPriorityTag;
                actor.applyedForce = StaggeredForce;
                break;
            case HitKind.Punch:
                Push(other, n);
                otherObject.Tag = LowPriorityTag;
                break;
            case HitKind.Pelvis:
                Push(other, n * 20f);
                Push(body?.rPart.GetOrNull(BodyProcessor.Part.Hips), n * -20f);
                otherObject.Tag = MediumPriorityTag;
                actor.applyedForce = StaggeredForce;
                break;
            case HitKind.Ground:
                Push(own, (n + Vector3.UnitX) * 20f);
                break;
        }
    }

    static void Push(Rigidbody? body, Vector3 velocityChange)
    {
        if (body != null) body.Velocity += velocityChange;
    }

    /// <summary>In a room the owner's device applies the damage; alone it is recorded against the attacker and
    /// added to the pending damage of the status processor.</summary>
    void Deliver(int damage, string attackerName, bool inRoom, StatusProcessor status)
    {
        if (inRoom)
        {
            // Remembered so the owner's word of the knock-out that follows is believed here.
            status.lastHitReportedAt = World.Clock.GameTime;
            actor!.Network.SendToOwner(actor, nameof(StatusProcessor.PunRPC_ReceiveDamage), damage);
            return;
        }
        ref int sum = ref CollectionsMarshal.GetValueRefOrAddDefault(actor!.hateDamages, attackerName, out _);
        sum += damage;
        status.healthDamage += damage;
    }
}
