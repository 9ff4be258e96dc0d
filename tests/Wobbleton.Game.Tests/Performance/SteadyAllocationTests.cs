using System.Numerics;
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
}
