using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Character;

/// <summary>The Gym run headless with scripted input, sampled every 0.1 s the way the scenario runner does it.</summary>
public sealed class GymSession : IDisposable
{
    readonly GameHarness harness;
    readonly ScenarioInput input;
    readonly ScenarioReport report = new(Path.Combine(Path.GetTempPath(), "unused-report.json"));

    public GymSession(int seed, params ScenarioEvent[] events) : this(seed, complex: false, events) { }

    /// <summary>The Gym with the complex control scheme when <paramref name="complex"/> is set.</summary>
    public GymSession(int seed, bool complex, params ScenarioEvent[] events)
    {
        harness = new GameHarness(startScene: GymScene.Name, seed: seed, controlIndex: complex ? 1 : null);
        input = new ScenarioInput(events.OrderBy(e => e.Time).ToList());
    }

    public IReadOnlyList<ScenarioSample> Samples => report.Samples;

    public Actor Lead => Actor.leadActor!;

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunTo(double seconds)
    {
        var world = harness.World;
        while (world.Clock.GameTime + 1e-9 < seconds)
        {
            input.BeforeFrame(world);
            world.RunFrame(GameHarness.Frame);
            report.AfterFrame(world);
        }
    }

    /// <summary>The lead character's samples from <paramref name="from"/> seconds on.</summary>
    public List<(double t, ActorSample a)> LeadFrom(double from)
        => Samples.Where(s => s.Time >= from && s.Actors.Count > 0 && s.Actors[0].Id == 1).Select(s => (s.Time, s.Actors[0])).ToList();

    public void Dispose() => harness.Dispose();
}
