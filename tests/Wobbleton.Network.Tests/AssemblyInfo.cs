// Most network tests run real games and services against the wall clock (time-outs, pacing, copies trailing
// their owners), and many share the game's match-wide singletons: run side by side they starve each other of
// cores and miss their time limits, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Every test runs in a log of its own and fails on an error it did not declare. Warnings are the network tests' own
// subject (a hostile peer provokes one per refusal), so they assert on them themselves.
[assembly: TestFramework("Wobbleton.Tests.Shared.LogCheckedTestFramework", "Wobbleton.Network.Tests")]
