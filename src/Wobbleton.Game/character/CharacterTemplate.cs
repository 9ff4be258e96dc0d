using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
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

        var built = new Dictionary<string, (GameObject obj, PartSpec spec)>();
        foreach (var spec in CharacterTuning.Parts)
        {
            var part = new GameObject(spec.Name, root.Transform);
            part.Transform.LocalPosition = Vector3.Transform(spec.Center, toRoot);
            part.Transform.LocalRotation = toRoot;
            part.Tag = spec.Tag;
            part.Layer = layer;
            part.AddComponent(new Rigidbody { Mass = spec.Mass });
            AddCollider(part, spec);
            if (spec.Id != Part.LeftFoot && spec.Id != Part.RightFoot) AddCollisionProcessor(part, spec.Id);
            if (spec.Parent != null) AddJoint(part, spec, built[spec.Parent].spec, built[spec.Parent].obj);
            built[spec.Name] = (part, spec);
        }

        var chest = built["Chest"].obj;
        var obstacle = chest.AddComponent<NavMeshObstacle>();
        obstacle.Enabled = false;
        new GameObject(BodyProcessorHuman.BodyMeshName, chest.Transform);

        var agent = new GameObject("HelperAgent", root.Transform);
        agent.AddComponent<NavMeshAgent>().Enabled = false;
    }

    static void AddCollider(GameObject part, PartSpec spec)
    {
        switch (spec.Shape)
        {
            case PartShape.Sphere:
                part.AddComponent(new SphereCollider { Radius = spec.Size.X });
                break;
            case PartShape.Capsule:
            case PartShape.CapsuleX:
                part.AddComponent(new CapsuleCollider { Radius = spec.Size.X, Height = spec.Size.Y, Direction = spec.Shape == PartShape.CapsuleX ? 0 : 1 });
                break;
            default:
                part.AddComponent(new BoxCollider { Size = spec.Size });
                break;
        }
    }

    static void AddCollisionProcessor(GameObject part, Part id)
    {
        part.AddComponent(new CollisionProcessor
        {
            mPartType = id,
            groundCheck = Array.IndexOf(CharacterTuning.GroundCheckParts, id) >= 0,
            grabCheck = Array.IndexOf(CharacterTuning.GrabCheckParts, id) >= 0,
            damageCheck = true,
        });
    }

    static void AddJoint(GameObject part, PartSpec spec, PartSpec parentSpec, GameObject parent)
    {
        // Rest rotations are the identity in the character's frame, so local offsets are plain differences.
        var joint = new ConfigurableJoint
        {
            ConnectedBody = parent.GetComponent<Rigidbody>(),
            Anchor = spec.Anchor - spec.Center,
            ConnectedAnchor = spec.Anchor - parentSpec.Center,
            Axis = Vector3.UnitX,
            SecondaryAxis = Vector3.UnitY,
            XMotion = JointMotion.Locked,
            YMotion = JointMotion.Locked,
            ZMotion = JointMotion.Locked,
        };
        if (spec.Limits is { } limits)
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
