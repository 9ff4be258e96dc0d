using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character.Control;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Character;

/// <summary>
/// Builds the character template "Prefabs/Character" from <see cref="CharacterTuning"/>: a root with the actor
/// and its components, and one child per body part with rigid body, collider, collision processor and the
/// joint to its parent part. Parts are direct children of the root, so the physics step moves each on its own.
/// </summary>
public static class CharacterTemplate
{
    public const string ResourcePath = "Prefabs/Character";
    public const string RootTag = "Actor";
    public const string CharacterLayerName = "Character";

    /// <summary>Fills <paramref name="root"/> (inactive, as a template builder receives it) with a whole character.</summary>
    public static void Build(GameObject root)
    {
        root.Tag = RootTag;
        var rootRotation = CharacterTuning.SpawnRotation;
        var toRoot = Quaternion.Inverse(rootRotation);
        int layer = Layers.Define(CharacterLayerName);

        var actor = root.AddComponent<Actor>();
        actor.initializeOnStart = true;
        actor._controledBy = Actor.ControledTypes.Human;
        actor.actorState = Actor.ActorState.Stand;
        actor.lastActorState = Actor.ActorState.Stand;
        root.AddComponent(new StatusProcessor());
        root.AddComponent(new BodyProcessorHuman { localTransform = root.Transform });
        root.AddComponent<InputProcessor>();

        var built = new Dictionary<string, (GameObject obj, PartModel model)>();
        foreach (var model in CharacterTuning.Parts)
        {
            var part = new GameObject(model.Name, root.Transform);
            part.Transform.LocalPosition = Vector3.Transform(model.Center, toRoot);
            part.Transform.LocalRotation = toRoot;
            part.Tag = model.Tag;
            part.Layer = layer;
            part.AddComponent(new Rigidbody { Mass = model.Mass, InertiaScale = model.InertiaScale });
            AddCollider(part, model, root);
            AddRenderer(part, model);
            AddCollisionProcessor(part, model.Id);
            if (model.Parent != null) AddJoint(part, model, built[model.Parent].obj);
            built[model.Name] = (part, model);
        }

        var chest = built["Chest"].obj;
        // The torso of a body lying on the ground (the chest's up axis then runs along the floor); the agents' radius widens it.
        chest.AddComponent(new NavMeshObstacle { Shape = NavMeshObstacleShape.Box, Size = UnconsciousObstacleSize });
        // The torso is drawn by the "Body" renderer, which carries the skin's material.
        var torso = new GameObject(BodyProcessorHuman.BodyMeshName, chest.Transform);
        torso.AddComponent(Renderer(CharacterTuning.ChestBodyLook));
        new GameObject(BodyProcessorHuman.NeckMeshName, chest.Transform).AddComponent(Renderer(CharacterTuning.NeckLook));

        // Off until a bot's controller first puts it on the grid; the player's character never uses it.
        var agent = new GameObject("HelperAgent", root.Transform).AddComponent(new NavMeshAgent { Speed = CharacterTuning.AgentSpeed, Acceleration = CharacterTuning.AgentAcceleration, StoppingDistance = CharacterTuning.AgentStoppingDistance });
        agent.Enabled = false;
    }

    static void AddCollider(GameObject part, PartModel model, GameObject body)
    {
        Collider collider = model.Shape switch
        {
            PartShape.Sphere => new SphereCollider { Radius = model.Size.X },
            PartShape.Capsule or PartShape.CapsuleX => new CapsuleCollider { Radius = model.Size.X, Height = model.Size.Y, Direction = model.Shape == PartShape.CapsuleX ? 0 : 1 },
            _ => new BoxCollider { Size = model.Size },
        };
        // Which parts of the same body it meets, set before it is simulated.
        var (category, mask) = BodyProcessorHuman.PartRule(model.Id);
        collider.PartOf = body;
        collider.PartCategory = category;
        collider.PartMask = mask;
        part.AddComponent(collider);
    }

    /// <summary>Size of the chest's navigation obstacle in the chest's own axes, metres.</summary>
    public static readonly Vector3 UnconsciousObstacleSize = new(0.4f, 0.8f, 0.3f);

    /// <summary>Colour of a body whose skin is unknown.</summary>
    public static readonly Color DefaultBodyColor = new(0.85f, 0.85f, 0.85f);

    /// <summary>Each part is drawn as its <see cref="PartModel.Look"/>; the chest by the "Body" renderer (which carries
    /// the skin) and the neck on it, the head by its skin's model, and the ball, the hidden wheel under the body, not at all.</summary>
    static void AddRenderer(GameObject part, PartModel model)
    {
        if (model.Look is { } look) part.AddComponent(Renderer(look));
    }

    static MeshRenderer Renderer(PartLook look) => new()
    {
        Primitive = look.Shape,
        Size = look.Size,
        Offset = look.Offset,
        LocalRotation = look.Turn ?? Quaternion.Identity,
        Color = DefaultBodyColor,
    };

    /// <summary>Every part but the feet gets the full collision processor; a foot's only senses the ground (feet deal no
    /// damage and are not filed among the body's collision processors).</summary>
    static void AddCollisionProcessor(GameObject part, Part id)
    {
        bool foot = id is Part.LeftFoot or Part.RightFoot;
        part.AddComponent(new CollisionProcessor
        {
            mPartType = id,
            groundCheck = Array.IndexOf(CharacterTuning.GroundCheckParts, id) >= 0,
            grabCheck = !foot && Array.IndexOf(CharacterTuning.GrabCheckParts, id) >= 0,
            damageCheck = !foot,
        });
    }

    static void AddJoint(GameObject part, PartModel model, GameObject parent)
    {
        // Rest rotations are the identity in the character's frame, so the local anchor is a plain difference;
        // the parent's side of the anchor is taken from the rest pose when the joint is built.
        var joint = new ConfigurableJoint
        {
            ConnectedBody = parent.GetComponent<Rigidbody>(),
            Anchor = model.Anchor - model.Center,
            Axis = Vector3.UnitX,
            SecondaryAxis = Vector3.UnitY,
            XMotion = JointMotion.Locked,
            YMotion = JointMotion.Locked,
            ZMotion = JointMotion.Locked,
        };
        if (model.Limits is { } limits)
        {
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
            joint.LowAngularXLimit = limits.LowX;
            joint.HighAngularXLimit = limits.HighX;
            joint.AngularYLimit = limits.Y;
            joint.AngularZLimit = limits.Z;
        }
        else
        {
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Free;
        }
        part.AddComponent(joint);
    }
}
