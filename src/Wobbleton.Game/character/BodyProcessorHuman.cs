using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Game.Character;

/// <summary>
/// The human body: finds the parts of the character template by object name, gives every rigid body the
/// character's drag and spin cap, keeps neighbouring parts from colliding, labels the collision
/// processors and attaches the head model of the skin.
/// </summary>
public class BodyProcessorHuman : BodyProcessor
{
    /// <summary>Spin cap of every part, radians per second.</summary>
    public const float MaxAngularVelocity = 20f;
    public const float LinearDrag = 1f;
    public const float AngularDrag = 1f;
    public const string HeadResourcePrefix = "Prefabs/Head/Android/Head_";
    /// <summary>Where the head model sits below the head part's origin, in the head part's local axes.</summary>
    public static readonly Vector3 HeadMeshOffset = new(0f, -1.3f, 0f);
    public const float HeadMeshScale = 0.7f;

    /// <summary>Part identifiers with their object names, in lookup order.</summary>
    public static readonly (Part part, string name)[] PartNames =
    [
        (Part.Ball, "ball"), (Part.Agent, "HelperAgent"), (Part.Hips, "Pelvis"), (Part.Crotch, "Pelvis"),
        (Part.Waist, "Pelvis"), (Part.Chest, "Chest"), (Part.Head, "Head"),
        (Part.LeftArm, "Arm Left 1"), (Part.LeftForarm, "Arm Left 2"), (Part.LeftHand, "Arm Left Hand"),
        (Part.LeftThigh, "Leg Left 1"), (Part.LeftLeg, "Leg Left 2"), (Part.LeftFoot, "Leg Left Foot"),
        (Part.RightArm, "Arm Right 1"), (Part.RightForarm, "Arm Right 2"), (Part.RightHand, "Arm Right Hand"),
        (Part.RightThigh, "Leg Right 1"), (Part.RightLeg, "Leg Right 2"), (Part.RightFoot, "Leg Right Foot"),
    ];

    public const string BodyMeshName = "Body";
    public const string HeadMeshName = "HeadMesh";
    /// <summary>The neck's renderer, on the chest; drawn in the skin like the body.</summary>
    public const string NeckMeshName = "Neck";

    static readonly Part[] RigidbodyParts =
    [
        Part.Ball, Part.Hips, Part.Crotch, Part.Waist, Part.Chest, Part.Head,
        Part.LeftArm, Part.LeftForarm, Part.LeftHand, Part.LeftThigh, Part.LeftLeg, Part.LeftFoot,
        Part.RightArm, Part.RightForarm, Part.RightHand, Part.RightThigh, Part.RightLeg, Part.RightFoot,
    ];

    static readonly Part[] ColliderParts =
    [
        Part.Ball, Part.Hips, Part.Crotch, Part.Waist, Part.Chest, Part.Head,
        Part.LeftArm, Part.LeftForarm, Part.LeftHand, Part.LeftThigh, Part.LeftLeg,
        Part.RightArm, Part.RightForarm, Part.RightHand, Part.RightThigh, Part.RightLeg, Part.RightFoot, Part.LeftFoot,
    ];

    /// <summary>Neighbouring parts whose colliders never touch each other.</summary>
    public static readonly (Part a, Part b)[] IgnoredCollisions =
    [
        (Part.Chest, Part.Head), (Part.Chest, Part.LeftArm), (Part.Chest, Part.LeftForarm), (Part.Chest, Part.RightArm),
        (Part.Chest, Part.RightForarm), (Part.Chest, Part.Waist), (Part.Chest, Part.Crotch), (Part.Waist, Part.Crotch),
        (Part.Hips, Part.Chest), (Part.Hips, Part.Waist), (Part.Hips, Part.Crotch), (Part.Hips, Part.LeftThigh),
        (Part.Hips, Part.LeftLeg), (Part.Hips, Part.RightThigh), (Part.Hips, Part.RightLeg),
        (Part.LeftForarm, Part.LeftArm), (Part.LeftForarm, Part.LeftHand), (Part.LeftArm, Part.LeftHand),
        (Part.RightForarm, Part.RightArm), (Part.RightForarm, Part.RightHand), (Part.RightArm, Part.RightHand),
        (Part.LeftThigh, Part.Crotch), (Part.LeftThigh, Part.LeftLeg), (Part.RightThigh, Part.Crotch), (Part.RightThigh, Part.RightLeg),
        // Joined parts never collide anyway; listed, their boxes (which always overlap) are not even paired by the solver.
        (Part.LeftLeg, Part.LeftFoot), (Part.RightLeg, Part.RightFoot), (Part.Hips, Part.Ball),
    ];

    static readonly Part[] CollisionProcessorParts =
    [
        Part.Ball, Part.Hips, Part.Crotch, Part.Waist, Part.Chest, Part.Head,
        Part.LeftArm, Part.LeftForarm, Part.LeftHand, Part.LeftThigh, Part.LeftLeg,
        Part.RightArm, Part.RightForarm, Part.RightHand, Part.RightThigh, Part.RightLeg,
    ];

    /// <summary>The label each filed part's collision processor carries (the ball keeps its own).</summary>
    public static CollisionProcessor.PartType? PartTypeOf(Part part) => part switch
    {
        Part.Hips or Part.Crotch or Part.Waist or Part.Chest => CollisionProcessor.PartType.Body,
        Part.Head => CollisionProcessor.PartType.Head,
        Part.LeftArm or Part.LeftForarm or Part.RightArm or Part.RightForarm or Part.LeftThigh or Part.RightThigh => CollisionProcessor.PartType.Limb,
        Part.LeftHand or Part.RightHand or Part.LeftLeg or Part.RightLeg => CollisionProcessor.PartType.Foot,
        _ => null,
    };

    public override void SetupTransforms()
    {
        var root = localTransform ?? Transform;
        tPart[Part.Root] = root;
        foreach (var (part, name) in PartNames)
        {
            var found = FindTransformViaName(root, name);
            if (found == null) Log.Warning($"Character '{root.Name}' has no part named '{name}'.");
            tPart.Set(part, found);
        }
        agent = tPart.GetOrNull(Part.Agent)?.GameObject.GetComponent<NavMeshAgent>();
        tPart.Set(Part.BodyMesh, FindTransformViaName(root, BodyMeshName));
    }

    public override void SetupRigidbodys()
    {
        foreach (var part in RigidbodyParts)
        {
            var body = tPart.GetOrNull(part)?.GameObject.GetComponent<Rigidbody>();
            rPart.Set(part, body);
            if (body == null) continue;
            body.MaxAngularVelocity = MaxAngularVelocity;
            body.Drag = LinearDrag;
            body.AngularDrag = AngularDrag;
        }
    }

    public override void SetupColliders()
    {
        foreach (var part in ColliderParts)
            cPart.Set(part, tPart.GetOrNull(part)?.GameObject.GetComponent<Collider>());
    }

    /// <summary>
    /// The part rule of one part's collider (see <see cref="Collider.PartOf"/>): its own bit and the bits of the parts of
    /// the same body it meets, every one but its partners in <see cref="IgnoredCollisions"/>. Parts that share one
    /// collider (waist and crotch are the pelvis) share its bit.
    /// </summary>
    public static (uint category, uint mask) PartRule(Part part) => PartRules[(int)ColliderOf(part)];

    static readonly (uint category, uint mask)[] PartRules = BuildPartRules();

    static (uint category, uint mask)[] BuildPartRules()
    {
        var rules = new (uint category, uint mask)[PartCount];
        for (int i = 0; i < PartCount; i++) rules[i] = (1u << i, uint.MaxValue);
        foreach (var (a, b) in IgnoredCollisions)
        {
            int ca = (int)ColliderOf(a), cb = (int)ColliderOf(b);
            rules[ca].mask &= ~(1u << cb);
            rules[cb].mask &= ~(1u << ca);
        }
        return rules;
    }

    /// <summary>The part whose object carries this part's collider.</summary>
    static Part ColliderOf(Part part) => part is Part.Waist or Part.Crotch ? Part.Hips : part;

    public override void SetupCollisionProcessor()
    {
        foreach (var part in CollisionProcessorParts)
        {
            var processor = tPart.GetOrNull(part)?.GameObject.GetComponent<CollisionProcessor>();
            cScript.Set(part, processor);
            if (processor != null && PartTypeOf(part) is { } type) processor.partType = type;
        }
        groundSensors.Clear();
        foreach (var (part, _) in PartNames)
        {
            var processor = tPart.GetOrNull(part)?.GameObject.GetComponent<CollisionProcessor>();
            if (processor is { groundCheck: true } && !groundSensors.Contains(processor)) groundSensors.Add(processor);
        }
    }

    public override void SetUpHeadTransform()
    {
        if (actor == null || !tPart.TryGetValue(Part.Head, out var head)) return;
        var prefab = ResourceRegistry.Load<Prefab>(HeadResourcePrefix + actor.costumingIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (prefab == null) return;
        var mesh = prefab.Instantiate(head.Position, head.Rotation, head);
        mesh.Name = HeadMeshName;
        mesh.Transform.LocalRotation = Quaternion.Identity;
        mesh.Transform.LocalPosition = HeadMeshOffset;
        mesh.Transform.LocalScale *= HeadMeshScale;
        SetLayerRecursively(mesh, Layers.NameToLayer("Character"));
        tPart[Part.HeadMesh] = mesh.Transform;
    }

    /// <summary>The body renderer gets this character's own material, in the skin's colour when the skin is known;
    /// every renderer on the body parts is drawn in it.</summary>
    public override void SetupRenderers()
    {
        var bodyMesh = tPart.GetOrNull(Part.BodyMesh);
        var renderer = bodyMesh?.GameObject.GetComponent<MeshRenderer>();
        sPart.Set(Part.BodyMesh, renderer);
        if (renderer == null) return;
        bodyMaterial ??= new BodyMaterial(renderer.Color);
        if (actor != null && ActorUtils.Costumings.TryGetValue(actor.costumingIndex, out var costume))
            bodyMaterial.Color = ToColor(costume.color);
        bodyMaterial.Add(renderer);
        foreach (var (part, _) in PartNames)
        {
            var obj = tPart.GetOrNull(part)?.GameObject;
            var r = obj?.GetComponent<MeshRenderer>();
            if (r != null) bodyMaterial.Add(r);
        }
        var neck = localTransform is { } root ? FindTransformViaName(root, NeckMeshName)?.GameObject.GetComponent<MeshRenderer>() : null;
        if (neck != null) bodyMaterial.Add(neck);
    }

    public override void SetSkinColor(Color color)
    {
        if (bodyMaterial != null) bodyMaterial.Color = color;
    }

    static Color ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    public override void ToggleRigidbody()
    {
        foreach (var (_, body) in rPart) body.IsKinematic = true;
    }

    static void SetLayerRecursively(GameObject obj, int layer)
    {
        if (layer < 0 || !obj.ActiveSelf) return;
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    /// <summary>The parent itself when it has the name, else its first active descendant of that name (depth-first), else null.</summary>
    public static Transform? FindTransformViaName(Transform transformParent, string transformName)
        => transformParent.GameObject.FindInActiveHierarchy(transformName)?.Transform;
}
