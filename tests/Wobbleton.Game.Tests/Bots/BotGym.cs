/*
 * Runs the real Gym scene through a GameHarness for tests that need bots to move and fight by
 * themselves. The constructor returns only once the player and all bots exist, so Lead and Bots
 * can be used at once. Tests then advance the game through RunUntil and read positions and
 * controllers through the static helpers.
 */
using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Content.Scenes;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Bots;

/// <summary>The Gym started headless with <c>--bots N</c>, stepped frame by frame.</summary>
public sealed class BotGym : IDisposable
{
    readonly GameHarness harness;

    public BotGym(int bots, int seed)
    {
        harness = new GameHarness(startScene: GymScene.Name, seed: seed, bots: bots);
        // The count is the bots plus the player; a negative result means the condition was never
        // met.
        if (harness.RunUntil(() => Actor.leadActor != null && Actor.actors.Count == bots + 1, 600) < 0)
            throw new InvalidOperationException("The Gym did not come up with its bots.");
    }

    public double Time => harness.World.Clock.GameTime;
    public Actor Lead => Actor.leadActor!;
    public List<Actor> Bots => Actor.actors.Where(a => a.ControledBy == Actor.ControledTypes.AI).OrderBy(a => a.ID).ToList();

    public static Vector3 Chest(Actor a) => a.bodyProcessor!.tPart[Part.Chest].Position;
    public static Vector3 Ball(Actor a) => a.bodyProcessor!.tPart[Part.Ball].Position;
    public static ControlProcessorComputer Brain(Actor bot) => (ControlProcessorComputer)bot.controlProcessor!;

    /// <summary>One frame at a time until <paramref name="done"/> holds or <paramref name="seconds"/> of game time have passed; true when it held.</summary>
    public bool RunUntil(Func<bool> done, double seconds, Action? eachFrame = null)
    {
        double end = Time + seconds;
        while (Time < end)
        {
            // Runs before the frame, so what it sets is in place when the frame is simulated. The
            // condition is tested only afterwards, so one that already holds still costs a frame.
            eachFrame?.Invoke();
            harness.World.RunFrame(GameHarness.Frame);
            if (done()) return true;
        }
        return false;
    }

    public void Dispose() => harness.Dispose();
}
