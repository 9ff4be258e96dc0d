using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Character.Movement;
using Wobbleton.Game.Content;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>
/// One character from the template in a world that is never stepped, standing upright at the origin facing +z,
/// every body at rest: whatever velocity a movement operation leaves on a part is exactly its push.
/// </summary>
public sealed class MoveRig : IDisposable
{
    readonly GameWorld world = new();

    public Actor Actor { get; }
    public BodyProcessor Body => Actor.bodyProcessor!;
    public ControlProcessor Control => Actor.controlProcessor!;
    public MovementProcessorHuman Movement => (MovementProcessorHuman)Actor.movementProcessor!;
    public StatusProcessor Status => Actor.statusProcessor!;
    public TargetingProcessor Targeting => Actor.targetingProcessor!;

    public MoveRig(int id = ActorUtils.MineID)
    {
        GameContent.RegisterAll();
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!;
        Actor = prefab.Instantiate(Vector3.Zero, CharacterTuning.SpawnRotation).GetComponent<Actor>()!;
        Actor.ID = id;
        Control.direction = Vector3.UnitZ;
        Control.lookDirection = Vector3.UnitZ;
        Rest();
    }

    public Rigidbody R(Part part) => Body.rPart[part];
    public Transform T(Part part) => Body.tPart[part];
    public Vector3 V(Part part) => Body.rPart[part].Velocity;

    /// <summary>Stops every part (linear and angular).</summary>
    public void Rest()
    {
        foreach (var (_, body) in Body.rPart)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>A static sphere whose bounds are centred on <paramref name="position"/> (world).</summary>
    public static Collider TargetAt(Vector3 position)
    {
        var target = new GameObject("Target");
        target.Transform.Position = position;
        return target.AddComponent(new SphereCollider { Radius = 0.1f });
    }

    /// <summary>A second character, for holding and throwing.</summary>
    public Actor Other(Vector3 position)
    {
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!;
        var other = prefab.Instantiate(position, CharacterTuning.SpawnRotation).GetComponent<Actor>()!;
        foreach (var (_, body) in other.bodyProcessor!.rPart) body.Velocity = Vector3.Zero;
        return other;
    }

    /// <summary>Files a grab joint on the hand holding <paramref name="held"/> (null: static scenery), as a catch would.</summary>
    public ConfigurableJoint Hold(MovementProcessor.Side side, Rigidbody? held, Actor? heldActor = null)
    {
        var hand = T(side == MovementProcessor.Side.Left ? Part.LeftHand : Part.RightHand).GameObject;
        var joint = hand.AddComponent(new ConfigurableJoint { ConnectedBody = held });
        if (side == MovementProcessor.Side.Left)
        {
            Body.leftGrabJoint = joint;
            Body.leftGrabRigidbody = held;
            Body.leftGrabActor = heldActor;
        }
        else
        {
            Body.rightGrabJoint = joint;
            Body.rightGrabRigidbody = held;
            Body.rightGrabActor = heldActor;
        }
        return joint;
    }

    public void Dispose() => world.Dispose();
}
