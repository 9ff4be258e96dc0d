using System.Numerics;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;

namespace Wobbleton.Game.Tests.Performance;

public class SteadyAllocationTests
{
    const int Characters = 6;
    const int SteadySteps = 1000;

    /// <summary>
    /// Six characters standing in the Gym, nothing beginning or ending: the whole per-step path (controllers,
    /// movement, physics, contact reports, frame updates) allocates nothing, so a long match never collects.
    /// </summary>
    [Fact]
    public void Six_standing_characters_allocate_nothing_over_a_thousand_steps()
    {
        using var harness = new GameHarness(startScene: GymScene.Name, seed: 3);
        Assert.True(harness.RunUntil(() => Actor.leadActor != null && Actor.actors.Count >= 2, 600) >= 0, "the Gym did not come up");
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!;
        for (int i = Actor.actors.Count; i < Characters; i++)
            prefab.Instantiate(new Vector3(-3f + 1.5f * i, 0f, -5f), CharacterTuning.SpawnRotation).GetComponent<Actor>()!.ID = 10 + i;
        // Settle, and let every list and pool in the path grow to its steady size.
        harness.Seconds(6);
        Assert.Equal(Characters, Actor.actors.Count);

        var clock = harness.World.Clock;
        long startStep = clock.FixedStepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (clock.FixedStepCount - startStep < SteadySteps) harness.World.RunFrame(GameHarness.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes allocated over {clock.FixedStepCount - startStep} steps ({allocated / (double)SteadySteps:0.0} per step)");
        Assert.All(Actor.actors, a => Assert.NotEqual(Actor.ActorState.Dead, a.actorState));
    }

    /// <summary>
    /// The player and five bots at play in the Gym (running, punching, grabbing, carrying, knocking out), warmed up for a
    /// minute: the game and the engine allocate nothing over a thousand steps (190 bytes a step before a hand kept its grab
    /// joint and a character its state-change log lines). Only the physics library does, bounded here by 40 bytes a step,
    /// twice the most measured (seeds 1 to 8, 1.3 to 17 KB in a thousand steps): a new object for each constraint it
    /// creates, 56 bytes, three for each grip that takes hold (it binds a constraint to its two bodies for good, and the
    /// next grip mostly holds another body part), and its own lists and sets growing to the most contacts and bodies per
    /// island met so far. None of that can be reused or presized from outside; it is counted apart by the physics system.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Five_bots_at_play_allocate_nothing_but_the_physics_librarys_over_a_thousand_steps(int seed)
    {
        const int Bots = 5;
        const long SolverBytes = 40 * SteadySteps;
        using var harness = new GameHarness(startScene: GymScene.Name, seed: seed, bots: Bots);
        Assert.True(harness.RunUntil(() => Actor.leadActor != null && Actor.actors.Count == Bots + 1, 600) >= 0, "the Gym did not come up with its bots");
        harness.Seconds(60);
        Assert.Equal(Bots + 1, Actor.actors.Count);
        // Characters log each change of state, several a second, and the harness keeps every line.
        harness.ReserveLog(10_000);

        var clock = harness.World.Clock;
        var physics = harness.World.GetSystem<PhysicsSystem>();
        long startStep = clock.FixedStepCount;
        long solverBefore = physics.SolverAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (clock.FixedStepCount - startStep < SteadySteps) harness.World.RunFrame(GameHarness.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long solver = physics.SolverAllocatedBytes - solverBefore;

        Assert.True(allocated - solver == 0, $"the game and engine allocated {allocated - solver} bytes over {SteadySteps} steps (the physics library {solver} more)");
        Assert.True(solver <= SolverBytes, $"the physics library allocated {solver} bytes over {SteadySteps} steps ({solver / (double)SteadySteps:0.0} per step)");
    }
}
