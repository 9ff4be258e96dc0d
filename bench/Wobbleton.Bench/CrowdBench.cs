using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;

namespace Wobbleton.Bench;

/// <summary>
/// Steady play of a crowd: the Gym with an idle player and 5 or 23 bots going for it (6 and 24 characters), physics
/// steps per wall-clock second and bytes allocated per step. Each case runs untimed first for as long as it is
/// timed, so the figures are those of fully optimised code. One core, no rendering.
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    public string Name => "crowd";
    public string Description => "steady steps/s and bytes/step of 6 and 24 characters (player and bots) in the Gym (--seconds N --characters N)";

    public void Run(string[] args, TextWriter output)
    {
        int seconds = BenchArgs.Int(args, "seconds", 20);
        int only = BenchArgs.Int(args, "characters", 0);
        Log.Output = TextWriter.Null;
        output.WriteLine($"{seconds} s of game time per case after 2 s of settling and an untimed pass as long, one core, no rendering");
        output.WriteLine("characters  steps/s  µs/step  in Jitter2  bytes/step  of them Jitter2's  µs/step outside Jitter2");
        foreach (int characters in only > 0 ? [only] : new[] { 6, 24 })
        {
            Measure(characters, seconds);
            var (steps, bytes, solver, solverBytes, present) = Measure(characters, seconds);
            if (present != characters) output.WriteLine($"warning: {present} characters at the end, expected {characters}");
            output.WriteLine($"{characters,10}  {steps,7:0}  {1e6 / steps,7:0}  {solver,10:P0}  {bytes,10:0.0}  {solverBytes,17:0.0}  {1e6 / steps * (1 - solver),23:0.0}");
        }
    }

    /// <summary>Steps per second, bytes per step, the share of the wall time spent in Jitter2's step, the bytes per step
    /// Jitter2 allocated (its constraint objects and its own lists growing), and the characters left.</summary>
    static (double stepsPerSecond, double bytesPerStep, double inSolver, double solverBytesPerStep, int characters) Measure(int characters, double seconds)
    {
        using var world = GymRun.Open(bots: characters - 1);
        GymRun.Frames(world, 100);
        var physics = world.GetSystem<PhysicsSystem>();
        var solverBefore = physics.SolverTime;
        long solverBytesBefore = physics.SolverAllocatedBytes;
        var (stepsPerSecond, bytes) = GymRun.Time(world, seconds);
        double steps = seconds / GymRun.Frame;
        double inSolver = (physics.SolverTime - solverBefore).TotalSeconds * stepsPerSecond / steps;
        double solverBytes = (physics.SolverAllocatedBytes - solverBytesBefore) / steps;
        return (stepsPerSecond, bytes, inSolver, solverBytes, Actor.actors.Count);
    }
}
