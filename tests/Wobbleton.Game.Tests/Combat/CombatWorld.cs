using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>
/// A headless world holding only a floor (on the "Ground" layer) in a scene of the given name, into which tests place
/// real characters from the template. Steps at 60 frames per second like the game.
/// </summary>
sealed class CombatWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string DefaultScene = "CombatTest";

    public GameWorld World { get; }

    public CombatWorld(string sceneName = DefaultScene, int seed = 1)
    {
        Actor.actors.Clear();
        Actor.leadActor = null;
        var scenes = GameContent.RegisterAll();
        scenes.Register(sceneName, BuildFloor);
        World = new GameWorld(scenes);
        SharedRandom.InitState(seed);
        World.Scenes.LoadScene(sceneName);
        World.RunFrame(Frame);
    }

    static void BuildFloor()
    {
        var floor = new GameObject("Ground") { Layer = Layers.Define(CollisionProcessor.GroundLayerName) };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
    }

    /// <summary>A character standing at <paramref name="position"/> (feet on the floor) facing +z, with the given id;
    /// its first frame has run.</summary>
    public Actor Spawn(Vector3 position, int id, bool facingBack = false)
    {
        var rotation = facingBack
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * CharacterTuning.SpawnRotation
            : CharacterTuning.SpawnRotation;
        var obj = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!.Instantiate(position, rotation);
        var actor = obj.GetComponent<Actor>()!;
        actor.ID = id;
        Frames(1);
        return actor;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(Frame);
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Runs frames until the condition holds; returns the game time it then is, or -1.</summary>
    public double RunUntil(Func<bool> condition, double maxSeconds)
    {
        int max = (int)(maxSeconds * 60);
        for (int i = 0; i < max && !condition(); i++) World.RunFrame(Frame);
        return condition() ? World.Clock.GameTime : -1;
    }

    public void Dispose()
    {
        World.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }
}
