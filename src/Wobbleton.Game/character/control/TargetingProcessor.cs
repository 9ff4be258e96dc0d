using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// Twice a second, finds what a character's hands and head (the upper target) and feet (the lower target) aim at
/// among the body parts and props within 1.5 m of its chest, and whether that target is behind it; for bots also
/// whom to fight (<see cref="FindActors"/>) and where to carry what they hold with both hands. Positions are world
/// space in metres, angles degrees. Nothing here moves the body.
/// </summary>
public partial class TargetingProcessor : Component
{
    public const string ThrowPositionTag = "Throw Position";
    public const string CharacterLayerName = "Character";
    /// <summary>A candidate more than this far (degrees) off the facing is behind.</summary>
    public const float BehindAngle = 100f;
    /// <summary>Seconds of pursuit before a bot gives up a target that is still up: drawn from this range at start.</summary>
    public const float MinTargetTime = 50f;
    public const float MaxTargetTime = 61f;

    /// <summary>Candidate parts of the last sphere check, shared by every character of the current world (refilled just before each use).</summary>
    public static List<Transform> targetsInSphere => QueryScratch.Of(GameWorld.RequireCurrent()).Targets;

    /// <summary>Priority index of each candidate tag; the upper score of a candidate is its distance plus <see cref="UpperScoreOffset"/>.</summary>
    public static readonly IReadOnlyDictionary<string, int> tagIndexDic = new Dictionary<string, int>
    {
        [BodyTags.Harmful] = 0,
        [BodyTags.HighPriority] = 1,
        [BodyTags.NormalPriority] = 2,
        [BodyTags.LowPriority] = 3,
        ["Prop (Harmful)"] = 4,
        ["Prop (High Priority)"] = 5,
        ["Prop (Normal Priority)"] = 6,
        ["Prop (Low Priority)"] = 7,
        ["Helper (Grab Target)"] = 8,
    };

    static readonly float[] UpperScoreOffset = [-0.8f, -0.8f, -0.6f, -0.4f, -0.2f, -0.2f, 0f, 0.2f, -0.2f];

    public GameObject[] throwPoints = [];
    public Transform? tUpper;
    public Transform? tLower;
    public Collider? cUpper;
    public Collider? cLower;
    public Transform? tOtherUpperBody;
    public Collider? cOtherUpperBody;
    public Transform? tOtherLowerBody;
    public Collider? cOtherLowerBody;
    /// <summary>Radius of the search sphere around the chest, metres.</summary>
    public float radius = 1.5f;
    /// <summary>A candidate within this many degrees of the head's (or hips') forward direction is in front.</summary>
    public float angle = 120f;
    public Actor? actor;
    public bool initialized;
    public bool isBehindUpper;
    public bool isBehindLower;
    /// <summary>The throw point a bot carries what it holds with both hands to.</summary>
    public GameObject? throwTarget;
    /// <summary>The actor this bot fights.</summary>
    public Actor? targetActor;
    public Actor? lastTargetActor;
    public readonly List<Actor> otherActors = new();
    /// <summary>Seconds spent on the current target.</summary>
    public float checkChangeTargetActorTimer;
    /// <summary>Seconds after which a bot gives up a target that is still up.</summary>
    public float targetTime = ActorUtils.TargetMaxTime;

    protected override void Start()
    {
        throwPoints = GameObject.FindGameObjectsWithTag(ThrowPositionTag).ToArray();
        targetTime = SharedRandom.Range(MinTargetTime, MaxTargetTime);
    }

    /// <summary>
    /// Where an actor is, world space: its chest. The character's root stays where the character was created while
    /// its body parts move on their own, so the root would point at the spawn point.
    /// </summary>
    public static Vector3 PositionOf(Actor other)
        => other.bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Chest)?.Position ?? other.Transform.Position;

    /// <summary>Whether a target reference still names a character in play (a destroyed or removed one does not).</summary>
    public static bool Exists(Actor? other) => other != null && !other.IsDestroyed && other.GameObject.ActiveInHierarchy;

    /// <summary>Fills <see cref="targetsInSphere"/> with the body parts and props of others within <see cref="radius"/> of the chest.</summary>
    public void CheckTargetingSphere()
    {
        var body = actor?.bodyProcessor;
        if (tUpper != null) Transform.SetPositionAndRotation(tUpper.Position, tUpper.Rotation);
        var targets = targetsInSphere;
        targets.Clear();
        if (body == null) return;
        var chest = body.tPart.GetOrNull(BodyProcessor.Part.Chest);
        var ownRoot = body.tPart.GetOrNull(BodyProcessor.Part.Root);
        if (chest == null) return;
        int layer = Layers.NameToLayer(CharacterLayerName);
        if (layer < 0) return;
        int found;
        var scratch = QueryScratch.Of(World);
        sphereOwnRoot = ownRoot;
        isCandidate ??= IsCandidate;
        while ((found = Physics.OverlapSphereNonAlloc(chest.Position, radius, scratch.Colliders, 1 << layer, isCandidate)) == scratch.Colliders.Length)
            scratch.Colliders = new Collider[scratch.Colliders.Length * 2];
        var overlapScratch = scratch.Colliders;
        for (int i = 0; i < found; i++)
        {
            targets.Add(overlapScratch[i].Transform);
            overlapScratch[i] = null!;
        }
    }

    /// <summary>The own root while <see cref="CheckTargetingSphere"/> queries.</summary>
    Transform? sphereOwnRoot;
    Predicate<Collider>? isCandidate;

    /// <summary>A part or prop that is not this character's own: asked before the sphere's exact test, since the
    /// sphere holds most of the own body.</summary>
    bool IsCandidate(Collider collider)
    {
        if (collider.Transform.Root == sphereOwnRoot) return false;
        string tag = collider.GameObject.Tag;
        return tag.Contains("Body", StringComparison.Ordinal) || tag.Contains("Prop", StringComparison.Ordinal);
    }

    /// <summary>Chooses this half-second's upper and lower targets from the candidates around the chest.</summary>
    public virtual void FindTargets()
    {
        if (!initialized) return;
        CheckTargetingSphere();
        ChooseTargets();
    }

    /// <summary>Scores the candidates of <see cref="targetsInSphere"/>, in list order, into the upper and lower targets.</summary>
    public void ChooseTargets()
    {
        isBehindUpper = isBehindLower = false;
        tOtherUpperBody = tOtherLowerBody = null;
        cOtherUpperBody = cOtherLowerBody = null;
        var targets = targetsInSphere;
        if (targets.Count == 0 || cUpper == null || cLower == null || tUpper == null || tLower == null) return;

        var control = actor?.controlProcessor;
        bool liftSelf = control?.liftSelf ?? false;
        var r = control?.rawDirection ?? Vector3.Zero;
        var u = cUpper.Bounds.Center;
        var l = cLower.Bounds.Center;
        var fU = tUpper.Forward;
        var fL = tLower.Forward;
        // The aim points of the two searches, the same for every candidate.
        var halfR = 0.5f * r;
        var quarterFU = 0.25f * fU;
        var liftAim = u + new Vector3(0f, 0.2f, 0f) + halfR + quarterFU;
        var lowerAim = l + new Vector3(0f, -0.4f, 0f) + halfR + 0.25f * fL;
        float upperBest = float.PositiveInfinity;
        float lowerBest = float.PositiveInfinity;
        // The score is carried from candidate to candidate: one whose tag has no priority inherits the last score set.
        float s = 0f;
        for (int i = 0; i < targets.Count; i++)
        {
            var candidate = targets[i];
            var collider = candidate?.GameObject.GetComponent<Collider>();
            if (candidate == null || collider == null) continue;
            var c = collider.Bounds.Center;
            float dU = liftSelf ? (c - liftAim).Length() : (c - u + halfR + quarterFU).Length();
            float dL = (c - lowerAim).Length();
            // Distance and height first: the angles (two arc cosines) are only worked out for a candidate that may pass.
            bool upperNear = dU < 2.5f && u.Y - 1f < c.Y && c.Y < u.Y + 0.5f;
            bool lowerNear = dL < 1f && l.Y - 0.5f < c.Y && c.Y < l.Y + 0.5f;
            if (!upperNear && !lowerNear) continue;
            float aU = AngleBetween(c - u, fU);
            string tag = candidate.GameObject.Tag;

            // Within 2.5 m in front, or within 1 m behind.
            if (upperNear && (aU <= angle || (dU < 1f && aU > angle)))
            {
                s = UpperScore(s, dU, aU, tag);
                if (dU <= upperBest)
                {
                    cOtherUpperBody = collider;
                    tOtherUpperBody = candidate;
                    if (aU > BehindAngle) isBehindUpper = true;
                    upperBest = s;
                }
            }

            if (!lowerNear) continue;
            float aL = AngleBetween(c - l, fL);
            if (aL < angle)
            {
                s = UpperScore(s, dU, aU, tag);
                if (dL <= lowerBest)
                {
                    cOtherLowerBody = collider;
                    tOtherLowerBody = candidate;
                    // The first candidate in list order that passes stays the lower target.
                    lowerBest = 0f;
                    if (aL > BehindAngle) isBehindLower = true;
                }
            }
        }
    }

    /// <summary>Distance plus the tag's offset (the previous score for a tag without priority), plus 0.2 when behind.</summary>
    float UpperScore(float previous, float dU, float aU, string tag)
    {
        float s = tagIndexDic.TryGetValue(tag, out int index) ? dU + UpperScoreOffset[index] : previous;
        if (aU > angle) s += 0.2f;
        return s;
    }

    /// <summary>Degrees (0 to 180) between two vectors; 0 when either is (nearly) zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
