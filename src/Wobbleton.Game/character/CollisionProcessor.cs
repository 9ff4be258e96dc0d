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
