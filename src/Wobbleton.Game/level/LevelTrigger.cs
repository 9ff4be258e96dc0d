using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Level;

/// <summary>How level objects tell a character's body part from scenery.</summary>
public static class LevelTrigger
{
    /// <summary>The collision processor of a body part's collider, or null for anything that is not a filed part.</summary>
    public static CollisionProcessor? PartOf(Collider other)
        => other.GameObject.GetComponent<CollisionProcessor>() is { IsGroundSensorOnly: false } part ? part : null;

    /// <summary>The character a collider belongs to: an actor on its object or one of its parents.</summary>
    public static Actor? ActorOf(Collider other) => other.GameObject.GetComponentInParent<Actor>();
}
