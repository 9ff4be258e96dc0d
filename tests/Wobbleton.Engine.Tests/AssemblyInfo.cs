// Every test runs in a log of its own and fails on an error or a warning it did not declare.
[assembly: TestFramework("Wobbleton.Tests.Shared.LogCheckedTestFramework", "Wobbleton.Engine.Tests")]
[assembly: FailOnLog(Wobbleton.Engine.Diagnostics.LogLevel.Warning)]
