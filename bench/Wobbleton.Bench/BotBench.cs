using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Character;

namespace Wobbleton.Bench;

/// <summary>
/// Physics steps per wall-clock second and bytes allocated per step in the Gym with 1, 3 and 5 bots going for an
/// idle player: navigation agents, targeting every half second and the bots' checks on top of the characters.
/// One core, no rendering.
/// </summary>
public sealed class BotBench : IBenchmark
{
    public string Name => "bots";
    public string Description => "steps/s and bytes/step of the Gym with 1, 3 and 5 bots attacking an idle player (--seconds N)";

    public void Run(string[] args, TextWriter output)
    {
        int seconds = BenchArgs.Int(args, "seconds", 20);
        Log.Output = TextWriter.Null;
        output.WriteLine($"{seconds} s of game time per case after 2 s of settling, one core, no rendering");
        output.WriteLine("bots  steps/s  bytes/step  characters");
        Measure(3, 2);
        foreach (int bots in new[] { 1, 3, 5 })
        {
            var (steps, bytes, characters) = Measure(bots, seconds);
            output.WriteLine($"{bots,4}  {steps,7:0}  {bytes,10:0.0}  {characters,10}");
        }
    }

    static (double stepsPerSecond, double bytesPerStep, int characters) Measure(int bots, double seconds)
    {
        using var world = GymRun.Open(bots);
        GymRun.Frames(world, 100);
        var (stepsPerSecond, bytes) = GymRun.Time(world, seconds);
        return (stepsPerSecond, bytes, Actor.actors.Count);
    }
}
