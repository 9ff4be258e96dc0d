using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Character;

/// <summary>
/// The lookup of a character's body parts by identifier (transforms, rigid bodies, colliders, collision
/// processors, the body renderer) and the two grab joints the hands hold with.
/// The base class only runs the set-up sequence; the human body fills the lookups.
/// </summary>
public class BodyProcessor : Component
{
    /// <summary>Body-part identifiers. Waist, Hips and Crotch name one pelvis object.</summary>
    public enum Part
    {
        Root = 0, Head = 1, Chest = 2, Waist = 3, Hips = 4, Crotch = 5,
        LeftArm = 6, LeftForarm = 7, LeftHand = 8, LeftThigh = 9, LeftLeg = 10, LeftFoot = 11,
        RightArm = 12, RightForarm = 13, RightHand = 14, RightThigh = 15, RightLeg = 16, RightFoot = 17,
        Ball = 18, Agent = 19, HeadMesh = 20, BodyMesh = 21,
    }

    public const int PartCount = 22;

    public Transform? localTransform;
    public Actor? actor;
    /// <summary>The navigation agent on the "HelperAgent" part, which bots walk after.</summary>
    public NavMeshAgent? agent;
    public readonly PartMap<Transform> tPart = new();
    public readonly PartMap<Rigidbody> rPart = new();
    public readonly PartMap<Collider> cPart = new();
    public readonly PartMap<CollisionProcessor> cScript = new();
    public readonly PartMap<MeshRenderer> sPart = new();
    /// <summary>Every part's collision processor that senses the ground (the filed ones and the feet's own).</summary>
    public readonly List<CollisionProcessor> groundSensors = new();

    public ConfigurableJoint? leftGrabJoint;
    public Transform? leftGrabTransform;
    public Collider? leftGrabCollider;
    public Rigidbody? leftGrabRigidbody;
    public ConfigurableJoint? rightGrabJoint;
    public Transform? rightGrabTransform;
    public Collider? rightGrabCollider;
    public Rigidbody? rightGrabRigidbody;
    public Actor? leftGrabActor;
    public Actor? rightGrabActor;
    /// <summary>The hands' own grab joints, kept between grips.</summary>
    public readonly HandGrabJoints grabJoints = new();
    /// <summary>This character's own copy of the body's material, coloured by the skin.</summary>
    public BodyMaterial? bodyMaterial;

    /// <summary>Transforms, renderers (skin colour), rigid bodies, colliders, collision processors, in that order.</summary>
    public virtual void Setup()
    {
        SetupTransforms();
        SetupRenderers();
        SetupRigidbodys();
        SetupColliders();
        SetupCollisionProcessor();
    }

    /// <summary>The hand's grab joint stops holding at once (kept for the hand's next grab) and is forgotten.</summary>
    public void ReleaseGrabJoint(bool left)
    {
        var joint = left ? leftGrabJoint : rightGrabJoint;
        if (joint == null) return;
        if (left) leftGrabJoint = null;
        else rightGrabJoint = null;
        grabJoints.Release(left, joint);
    }

    /// <summary>The hand lets go and forgets what it held (joint, body and transform), at once, so that later physics
    /// steps of the same frame no longer hold on.</summary>
    public void ReleaseGrip(bool left)
    {
        ReleaseGrabJoint(left);
        if (left)
        {
            leftGrabRigidbody = null;
            leftGrabTransform = null;
        }
        else
        {
            rightGrabRigidbody = null;
            rightGrabTransform = null;
        }
    }

    public virtual void SetupColliders() { }
    public virtual void SetupCollisionProcessor() { }
    public virtual void SetupRigidbodys() { }
    public virtual void SetupTransforms() { }
    public virtual void SetUpHeadTransform() { }
    public virtual void SetupRenderers() { }
    public virtual void SetSkinColor(Color color) { }
    public virtual void ToggleRigidbody() { }
}
