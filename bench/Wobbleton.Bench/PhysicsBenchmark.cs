/*
 * Builds a floor and a grid of ragdolls in a fresh world, lets them settle, then times a fixed
 * number of frames and prints throughput, solver share, allocation and the count still standing.
 * Run applies the command-line options first, hands the world to Trace when asked, and reads its
 * counters only after the warm-up. The ragdolls balance through their own components, so the loops
 * only call RunFrame.
 */
using System.Diagnostics;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Bench;

/// <summary>
/// Six (or --figures N) jointed 18-body test ragdolls standing on a floor, stepped at the game's 50 Hz fixed step:
/// physics steps per second on one thread, bytes allocated per step, and how many figures still stand at the end.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "six jointed 18-body ragdolls standing on a floor: physics steps per second " +
                                  "(--figures N --steps N --iterations N --relax N --threads --trace)";

    public void Run(string[] args, TextWriter output)
    {
        int figures = BenchArgs.Int(args, "figures", 6);
        int steps = BenchArgs.Int(args, "steps", 5000);
        bool threads = BenchArgs.Flag(args, "threads");

        using var world = new GameWorld();
        var physics = world.GetSystem<PhysicsSystem>();
        physics.Multithreaded = threads;
        // The system's own value serves as the fallback, so leaving the option out measures the
        // engine's default setting.
        physics.SolverIterations = BenchArgs.Int(args, "iterations", physics.SolverIterations);
        physics.RelaxationIterations = BenchArgs.Int(args, "relax", physics.RelaxationIterations);
        var floor = new GameObject("Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the figures' feet
        // are placed.
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var balances = new List<StandingBalance>();
        // Rows of three, 2 apart: figure 4 stands at x = 0, z = 2.
        for (int i = 0; i < figures; i++)
            balances.Add(TestRagdoll.Build(new Vector3((i % 3) * 2f - 2f, 0f, (i / 3) * 2f), $"Ragdoll {i}").GetComponent<StandingBalance>()!);

        float dt = world.Clock.FixedDeltaTime;
        if (BenchArgs.Flag(args, "trace")) Trace(world, balances[0], output);
        // Untimed frames (4 s of play at a 0.02 step) keep start-up cost and the first settling
        // out of the figures.
        for (int i = 0; i < 200; i++) world.RunFrame(dt);

        // Counts this thread only, so allocations on worker threads are missing from the result
        // under --threads.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var solverBefore = physics.SolverTime;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.RunFrame(dt);
        watch.Stop();
        // Read before the LINQ count and the string formatting below, which allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        int standing = balances.Count(b => b.IsStanding);
        // With a 0.02 step, 5000 steps in 2 s give 2500 steps/s, 0.4 ms per step and 50x real
        // time.
        double perSecond = steps / watch.Elapsed.TotalSeconds;
        output.WriteLine($"figures {figures} ({physics.RigidbodyCount} bodies, {physics.JointCount} joints), substeps {physics.Substeps}, " +
                         $"iterations {physics.SolverIterations}+{physics.RelaxationIterations}, {(threads ? "multithreaded" : "one thread")}");
        output.WriteLine($"{steps} steps ({steps * dt:F0} s of play) in {watch.Elapsed.TotalSeconds:F2} s: {perSecond:F0} physics steps/s " +
                         $"({1000.0 / perSecond:F3} ms per step, {perSecond * dt:F1}x real time)");
        output.WriteLine($"inside the solver: {(physics.SolverTime - solverBefore).TotalSeconds / watch.Elapsed.TotalSeconds:P0} of the time");
        output.WriteLine($"allocated {allocated / (double)steps:F1} bytes per step, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        output.WriteLine($"standing at the end: {standing} of {figures}");
    }

    /// <summary>Prints where the first figure's parts are over its first seconds, for tuning the balance.</summary>
    static void Trace(GameWorld world, StandingBalance figure, TextWriter output)
    {
        var parts = figure.GetComponentsInChildren<Rigidbody>();
        for (int step = 0; step <= 500; step++)
        {
            if (step % 50 == 0)
                output.WriteLine($"t={step * 0.02f:F1} " + string.Join(" ", parts.Where(p => !p.Name.Contains("Right", StringComparison.Ordinal))
                    .Select(p => $"{p.Name}:{p.Position.Y:F2}/{MathUtil.Angle(p.Transform.Up, Vector3.UnitY):F0}")));
            world.RunFrame(world.Clock.FixedDeltaTime);
        }
    }
}
