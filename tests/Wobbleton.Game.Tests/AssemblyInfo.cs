// The game keeps match-wide singletons (the global manager, the home controller, launch options),
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Every test runs in a log of its own and fails on an error or a warning it did not declare.
[assembly: TestFramework("Wobbleton.Tests.Shared.LogCheckedTestFramework", "Wobbleton.Game.Tests")]
[assembly: FailOnLog(Wobbleton.Engine.Diagnostics.LogLevel.Warning)]
