/*
 * Sets up a small world for tests that need whole characters but no scene. The constructor empties
 * the static actor list, seeds the shared random numbers, registers the game content and lays the
 * floor. Spawn then builds characters from the character prefab, and Grip joins a hand to a body
 * without a real grab. Time moves only when a test calls Frames, and Dispose must run at the end
 * because the actor list is static and outlives the world.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Content;

namespace Wobbleton.Game.Tests.Bots;

/// <summary>A bare world with a 30 m floor and its walkable grid, where whole characters are placed by hand.</summary>
public sealed class BotArena : IDisposable
{
    public const float Step = 0.02f;
    public GameWorld World { get; }

    public BotArena(int seed = 1, bool bake = true)
    {
        // Actor keeps its list and lead in static fields, so characters left by an earlier world
        // would otherwise be counted in this one.
        Actor.actors.Clear();
        Actor.leadActor = null;
        World = new GameWorld();
        SharedRandom.InitState(seed);
        GameContent.RegisterAll();
        var floor = new GameObject("Ground") { Layer = Layers.Define("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // One metre thick and centred at y = -0.5, so the top surface lies at y = 0 and characters
        // are placed with y = 0.
        floor.AddComponent(new BoxCollider { Size = new Vector3(30f, 1f, 30f) });
        if (bake) NavMesh.Bake();
    }

    /// <summary>A whole character standing at <paramref name="position"/>, turned <paramref name="yawDegrees"/> about world up from facing +z.</summary>
    public Actor Spawn(Vector3 position, Actor.ControledTypes type, int id, float yawDegrees = 0f)
    {
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!;
        // The right-hand rotation applies first: the character gets its spawn pose, then turns
        // about world up. A yaw of 180 makes it face -z.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f) * CharacterTuning.SpawnRotation;
        var obj = prefab.Instantiate(position, rotation, root =>
        {
            var a = root.GetComponent<Actor>()!;
            a._ID = id;
            a._controledBy = type;
        });
        return obj.GetComponent<Actor>()!;
    }

    public Actor SpawnBot(Vector3 position, int id = 10, float yawDegrees = 0f) => Spawn(position, Actor.ControledTypes.AI, id, yawDegrees);

    public static ControlProcessorComputer Brain(Actor bot) => (ControlProcessorComputer)bot.controlProcessor!;

    /// <summary>A grip of <paramref name="bot"/>'s hand on <paramref name="held"/> (the world when null), as a grab would make it.</summary>
    public static ConfigurableJoint Grip(Actor bot, BodyProcessor.Part hand, Rigidbody? held)
    {
        var body = bot.bodyProcessor!;
        var joint = body.tPart[hand].GameObject.AddComponent(new ConfigurableJoint
        {
            ConnectedBody = held,
            XMotion = JointMotion.Locked, YMotion = JointMotion.Locked, ZMotion = JointMotion.Locked,
            BreakForce = 3000f, BreakTorque = 3000f,
        });
        // The joint alone is not enough: the controller and the tests read the grip from these
        // fields. Any part other than the left hand is recorded as the right.
        if (hand == BodyProcessor.Part.LeftHand) { body.leftGrabJoint = joint; body.leftGrabRigidbody = held; bot.controlProcessor!.leftCanClimb = true; }
        else { body.rightGrabJoint = joint; body.rightGrabRigidbody = held; bot.controlProcessor!.rightCanClimb = true; }
        return joint;
    }

    public void Frames(int count) { for (int i = 0; i < count; i++) World.RunFrame(1f / 60f); }

    public void Dispose()
    {
        World.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }
}
