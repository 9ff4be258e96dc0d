using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character;

public partial class CollisionProcessor
{
    /// <summary>Steepest walkable surface, degrees from world up, on level geometry.</summary>
    public const float GroundAngle = 50f;
    /// <summary>Steepest walkable surface, degrees from world up, on another character's body (tagged "Actor").</summary>
    public const float ActorGroundAngle = 90f;

    /// <summary>
    /// Sets <see cref="partOnGround"/> from the contact points: walkable when a normal lies within
    /// <see cref="GroundAngle"/> of world up (<see cref="ActorGroundAngle"/> on a character). No points leave it unchanged.
    /// </summary>
    public void GroundCheck(Transform collisionTransform, Rigidbody? collisionRigidbody, Collider? collisionCollider,
        IReadOnlyList<ContactPoint> collisionContacts, Vector3 relativeVelocity, float velocityMagnitude)
    {
        float limit = collisionTransform.Root.GameObject.Tag == CharacterTemplate.RootTag ? ActorGroundAngle : GroundAngle;
        bool walkable = false;
        for (int i = 0; i < collisionContacts.Count; i++)
        {
            walkable |= SurfaceWithinAngle(collisionContacts[i], Vector3.UnitY, limit);
            partOnGround = walkable;
        }
    }

    /// <summary>Whether the contact's normal lies within <paramref name="angle"/> degrees of <paramref name="direction"/>
    /// (both world space); a zero-length vector counts as 0°.</summary>
    public static bool SurfaceWithinAngle(ContactPoint contact, Vector3 direction, float angle)
        => MathUtil.Angle(contact.Normal, direction) <= angle;
}
