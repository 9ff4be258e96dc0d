// Game tests run side by side: each builds its own world, and nothing of a match lives outside its world. The few
// that change what the whole process shares run alone (see ProcessWide).

// Every test runs in a log of its own and fails on an error or a warning it did not declare.
[assembly: TestFramework("Wobbleton.Tests.Shared.LogCheckedTestFramework", "Wobbleton.Game.Tests")]
[assembly: FailOnLog(Wobbleton.Engine.Diagnostics.LogLevel.Warning)]
