using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character;

/// <summary>
/// Turns one body part's contact reports into game facts. This version keeps the part's labels and
/// answers whether the part stands on walkable ground; damage, grabbing and kill zones build on it.
/// </summary>
public partial class CollisionProcessor : Component
{
    public enum PartType { Foot = 0, Limb = 1, Body = 2, Head = 3 }

    /// <summary>Steepest walkable surface, degrees from world up, on level geometry and on another character's body.</summary>
    public const float GroundAngle = 50f;
    public const float ActorGroundAngle = 90f;
    /// <summary>Continuing contacts are processed at most once per this many seconds of game time.</summary>
    public const float CollisionStayInterval = 0.1f;
    public const float OneTimeDamage = 45f;

    public Transform? thisTransform;
    public GameObject? thisObject;
    public Transform? localTransform;
    public Actor? actor;
    public bool grabCheck;
    public bool groundCheck;
    public bool partOnGround;
    public bool damageCheck;
    public float damageMinimumValue = 0.25f;
    public PartType partType = PartType.Body;
    public BodyProcessor.Part mPartType = BodyProcessor.Part.Agent;
    public int groundLayer;
    public bool lastHealthDamageClear = true;
    public float lastCollisionStayTime;

    protected override void Start()
    {
        thisTransform = Transform;
        thisObject = GameObject;
        if (actor == null)
        {
            localTransform = Transform.Root;
            actor = localTransform.GameObject.GetComponent<Actor>();
        }
        else
        {
            localTransform = actor.Transform;
        }
        groundLayer = Layers.NameToLayer("Ground");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (thisTransform == null || IsOwnBody(collision.Transform)) return;
        if (groundCheck) GroundCheck(collision.Transform, collision);
        var otherRoot = collision.Transform.Root;
        if (actor != null && IsCharacterName(otherRoot.Name)) actor.lastContactByActorTransform = otherRoot;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        float now = (float)World.Clock.GameTime;
        // Contacts report every step; a tenth of a second between processed reports is plenty.
        if (now - lastCollisionStayTime <= CollisionStayInterval) return;
        lastCollisionStayTime = now;
        if (thisTransform == null || IsOwnBody(collision.Transform)) return;
        if (groundCheck) GroundCheck(collision.Transform, collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (thisTransform == null || IsOwnBody(collision.Transform)) return;
        if (groundCheck) partOnGround = false;
    }

    /// <summary>Root names of characters: the player's, bots and other players' copies.</summary>
    public static bool IsCharacterName(string rootName)
        => rootName.Contains(ActorUtils.HumanName, StringComparison.Ordinal)
        || rootName.Contains(ActorUtils.BotName, StringComparison.Ordinal)
        || rootName.Contains(ActorUtils.DummyName, StringComparison.Ordinal);

    /// <summary>Whether the contact's normal lies within <paramref name="angle"/> degrees of <paramref name="direction"/>.</summary>
    public static bool SurfaceWithinAngle(ContactPoint contact, Vector3 direction, float angle)
        => MathUtil.Angle(contact.Normal, direction) <= angle;

    /// <summary>Sets <see cref="partOnGround"/> from the contact points: walkable when a normal is within the limit of world up.</summary>
    public void GroundCheck(Transform collisionTransform, Collision collision)
    {
        float limit = collisionTransform.Root.GameObject.Tag == "Actor" ? ActorGroundAngle : GroundAngle;
        bool walkable = false;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            walkable |= SurfaceWithinAngle(collision.GetContact(i), Vector3.UnitY, limit);
            partOnGround = walkable;
        }
    }

    bool IsOwnBody(Transform other) => thisTransform != null && other.Root == thisTransform.Root;
}
