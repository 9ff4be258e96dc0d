// Most network tests run real games and services against the wall clock (time-outs, pacing, copies trailing
// their owners), and many share the game's match-wide singletons: run side by side they starve each other of
// cores and miss their time limits, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
