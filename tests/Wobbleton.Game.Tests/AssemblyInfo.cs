// The game keeps match-wide singletons (the global manager, the home controller, launch options),
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
