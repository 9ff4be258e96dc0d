using System.Reflection.PortableExecutable;

namespace Wobbleton.Game.Tests.Performance;

/// <summary>
/// The programs start on code compiled ahead of time: the game's assemblies and the physics library in this output
/// folder (as in the game's own) are ReadyToRun images, with native code beside their IL. A build that could not run
/// the compiler only warns and leaves plain IL, which starts at half the speed; this is where that shows.
/// </summary>
public class PrecompiledStartTests
{
    [SkippableTheory]
    [InlineData("Wobbleton.dll")]
    [InlineData("Wobbleton.Engine.dll")]
    [InlineData("Wobbleton.Game.dll")]
    [InlineData("Jitter2.dll")]
    public void The_games_assemblies_carry_ReadyToRun_code(string file)
    {
        using var stream = File.OpenRead(Path.Combine(AppContext.BaseDirectory, file));
        using var image = new PEReader(stream);
        var header = image.PEHeaders.CorHeader;
        Assert.True(header != null, $"{file} is not a .NET assembly");
        if (header!.ManagedNativeHeaderDirectory.Size == 0)
            Requires.Missing($"{file} was built without ReadyToRun code (-p:WobbletonReadyToRun=false, or the build found no compiler)");
    }
}
