using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// Finds what a character's hands, head and feet aim at and, for bots, whom to fight. This version holds
/// the inputs the actor gives it and the outputs the controllers read (all empty: no target);
/// the searches fill them.
/// </summary>
public partial class TargetingProcessor : Component
{
    public Transform? tUpper;
    public Transform? tLower;
    public Collider? cUpper;
    public Collider? cLower;
    public Transform? tOtherUpperBody;
    public Collider? cOtherUpperBody;
    public Transform? tOtherLowerBody;
    public Collider? cOtherLowerBody;
    public float radius = 1.5f;
    public float angle = 120f;
    public Actor? actor;
    public bool initialized;
    public bool isBehindUpper;
    public bool isBehindLower;
    public GameObject? throwTarget;
    public Actor? targetActor;
    public Actor? lastTargetActor;

    /// <summary>Chooses this half-second's upper and lower targets.</summary>
    public virtual void FindTargets() { }

    /// <summary>Chooses the actor a bot fights.</summary>
    public virtual void FindActors() { }
}
