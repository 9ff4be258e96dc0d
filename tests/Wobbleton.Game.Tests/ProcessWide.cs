namespace Wobbleton.Game.Tests;

/// <summary>
/// Tests that change what the whole process or machine shares run one at a time, after the others: the profile
/// folder, the console, the quality settings, or a window on the shared display (real key presses go to whichever
/// window has the focus). Every other game test runs side by side with the rest: each has its own world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
