using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character;

/// <summary>
/// Turns one body part's contact reports into game facts: whether the part stands on walkable ground, how much
/// damage a hit deals (accumulated on the status processor, or sent to the character's owner in a room), whether
/// a reaching hand catches what it touches (a grab joint), which character last touched this one, and death by
/// kill zone. Contacts between two parts of the same character are ignored throughout.
/// </summary>
public partial class CollisionProcessor : Component
{
    public enum PartType { Foot = 0, Limb = 1, Body = 2, Head = 3 }

    /// <summary>Continuing contacts are processed at most once per this many seconds of game time.</summary>
    public const float CollisionStayInterval = 0.1f;
    /// <summary>Tag of the trigger volumes that kill a character entering them.</summary>
    public const string KillZoneTag = "HelperKill";
    public const string GroundLayerName = "Ground";

    public Transform? thisTransform;
    public GameObject? thisObject;
    public Transform? localTransform;
    public Actor? actor;
    public bool grabCheck;
    public bool groundCheck;
    public bool partOnGround;
    public bool damageCheck;
    /// <summary>A foot's processor: it only tells the ground check that the foot stands on something.</summary>
    public bool IsGroundSensorOnly => groundCheck && !damageCheck && !grabCheck;
    /// <summary>Slowest relative speed (m/s) at which a contact can deal damage; speeds at or below it deal none.</summary>
    public float damageMinimumValue = 0.25f;
    public PartType partType = PartType.Body;
    public BodyProcessor.Part mPartType = BodyProcessor.Part.Agent;
    public int groundLayer = -1;
    public bool lastHealthDamageClear = true;
    /// <summary>Game time (seconds) of the last processed continuing-contact report.</summary>
    public double lastCollisionStayTime;
    /// <summary>This part's own rigid body; set on the first frame.</summary>
    public Rigidbody? thisRigidbody;

    // Float sums of the 0.02 s step drift by a few millionths: a report exactly one interval after the last one
    // must still count as "not later", as it would on exact time.
    const double StayTolerance = 1e-6;

    protected override void Start()
    {
        thisTransform = Transform;
        thisObject = GameObject;
        thisRigidbody = GetComponent<Rigidbody>();
        if (actor == null)
        {
            localTransform = Transform.Root;
            actor = localTransform.GameObject.GetComponent<Actor>();
        }
        else
        {
            localTransform = actor.Transform;
        }
        groundLayer = Layers.NameToLayer(GroundLayerName);
    }

    /// <summary>Game time in seconds as the physics step sees it.</summary>
    double Now => World.Clock.InFixedStep ? World.Clock.FixedTime : World.Clock.GameTime;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (thisTransform == null) return;
        var other = collision.Transform;
        var otherRoot = other.Root;
        if (otherRoot == thisTransform.Root) return;
        var v = collision.RelativeVelocity;
        float speed = v.Length();
        if (grabCheck) GrabCheck(other, collision.Rigidbody);
        if (damageCheck) DamageCheck(other, collision.Rigidbody, collision.Collider, collision.Contacts, v, speed);
        if (groundCheck) GroundCheck(other, collision.Rigidbody, collision.Collider, collision.Contacts, v, speed);
        if (actor != null && IsCharacterName(otherRoot.Name)) actor.lastContactByActorTransform = otherRoot;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        // The slot is used up before the own-body test: a part resting on its own body still waits its turn.
        if (!TakeStaySlot(Now)) return;
        if (thisTransform == null) return;
        var other = collision.Transform;
        if (other.Root == thisTransform.Root) return;
        if (grabCheck) GrabCheck(other, collision.Rigidbody);
        if (groundCheck)
        {
            var v = collision.RelativeVelocity;
            GroundCheck(other, collision.Rigidbody, collision.Collider, collision.Contacts, v, v.Length());
        }
    }

    /// <summary>Whether a continuing-contact report at game time <paramref name="now"/> (seconds) is processed:
    /// only when more than <see cref="CollisionStayInterval"/> has passed since the last processed one.</summary>
    internal bool TakeStaySlot(double now)
    {
        if (now - lastCollisionStayTime <= CollisionStayInterval + StayTolerance) return false;
        lastCollisionStayTime = now;
        return true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (thisTransform == null || collision.Transform.Root == thisTransform.Root) return;
        // Whatever else the part still touches: the next continuing report sets it again.
        if (groundCheck) partOnGround = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (actor == null || actor.actorState == Actor.ActorState.Dead) return;
        if (other.GameObject.Tag != KillZoneTag) return;
        actor.statusProcessor?.Kill();
        actor.deathType = Actor.DeathType.Default;
    }

    /// <summary>Root names of characters: the player's, bots and other players' copies.</summary>
    public static bool IsCharacterName(string rootName)
        => rootName.Contains(ActorUtils.HumanName, StringComparison.Ordinal)
        || rootName.Contains(ActorUtils.BotName, StringComparison.Ordinal)
        || rootName.Contains(ActorUtils.DummyName, StringComparison.Ordinal);
}
