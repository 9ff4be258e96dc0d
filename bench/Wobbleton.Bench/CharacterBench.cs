using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;

namespace Wobbleton.Bench;

/// <summary>
/// Physics steps per wall-clock second for 1 and 6 characters standing in the Gym, once with the whole game
/// running and once as the same bodies, joints and standing pushes stepped by Jitter2 alone; the ratio is the
/// game's overhead. Both sides solve in the game's deterministic mode, and every case is run once untimed for
/// as long as it is timed, so that both are measured on fully optimised code. One core, no rendering.
/// </summary>
public sealed class CharacterBench : IBenchmark
{
    public string Name => "character";
    public string Description => "steps/s of 1 and 6 standing characters: whole game in the Gym against Jitter2 alone (--seconds N)";

    public void Run(string[] args, TextWriter output)
    {
        int seconds = BenchArgs.Int(args, "seconds", 20);
        Log.Output = TextWriter.Null;
        output.WriteLine($"{seconds} s of game time per case after 2 s of settling and an untimed pass as long, one core, no rendering");
        output.WriteLine("characters  game steps/s  jitter2 steps/s  overhead  game bytes/step  lead chestUp (game, jitter2)");
        foreach (int n in new[] { 1, 6 })
        {
            GameStepsPerSecond(n, seconds);
            RawJitterBody.StepsPerSecond(n, seconds);
            var (game, gameUp) = GameStepsPerSecond(n, seconds);
            var (raw, rawUp) = RawJitterBody.StepsPerSecond(n, seconds);
            output.WriteLine($"{n,10}  {game,12:0}  {raw,15:0}  {raw / game,7:0.00}x  {LastBytesPerStep,15:0}  {gameUp:0.00}, {rawUp:0.00}");
        }
    }

    static double LastBytesPerStep;

    /// <summary>The Gym through the game loop with <paramref name="characters"/> standing characters (the player among them).</summary>
    static (double stepsPerSecond, float chestUp) GameStepsPerSecond(int characters, double seconds)
    {
        using var world = GymRun.Open();
        for (int i = 0; i < 50 && !(world.Scenes.ActiveSceneName == GymScene.Name && Actor.leadActor != null && Actor.actors.Contains(Actor.leadActor)); i++)
            GymRun.Frames(world, 1);
        AdjustCrowd(characters);
        GymRun.Frames(world, 100);

        var (stepsPerSecond, bytes) = GymRun.Time(world, seconds);
        LastBytesPerStep = bytes;
        float up = Actor.leadActor?.bodyProcessor?.tPart[BodyProcessor.Part.Chest].Up.Y ?? 0f;
        int bodies = world.FindSystem<Engine.Physics.PhysicsSystem>()?.RigidbodyCount ?? 0;
        if (Actor.actors.Count != characters || bodies != characters * 16)
            Console.Error.WriteLine($"warning: {Actor.actors.Count} characters with {bodies} bodies, expected {characters}");
        return (stepsPerSecond, up);
    }

    /// <summary>Removes the Gym's idle character for a lone player, or adds standing ones in a row behind the spawn.</summary>
    static void AdjustCrowd(int characters)
    {
        var present = Actor.actors.ToList();
        foreach (var a in present.ToArray())
        {
            if (a == Actor.leadActor || present.Count <= characters) continue;
            GameObject.DestroyImmediate(a.GameObject);
            present.Remove(a);
        }
        var prefab = Engine.Resources.ResourceRegistry.Load<Engine.Resources.Prefab>(CharacterTemplate.ResourcePath)!;
        for (int i = present.Count; i < characters; i++)
        {
            var obj = prefab.Instantiate(new Vector3(-3f + 1.5f * i, 0f, -5f), CharacterTuning.SpawnRotation);
            obj.GetComponent<Actor>()!.ID = 10 + i;
        }
    }
}
