using Wobbleton.Game.Core;

namespace Wobbleton.Game.Tests.Architecture;

/// <summary>
/// The game speaks only to our engine layer: the window, physics and network libraries behind it are the engine's
/// business. The engine keeps their compile-time references to itself, so a call from the game does not build; this
/// holds the line should anyone add a reference by hand.
/// </summary>
public class LayeringTests
{
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    [InlineData("LiteNetLib")]
    public void The_game_assembly_references_no_library_behind_the_engine(string library)
    {
        var engine = typeof(Wobbleton.Engine.Core.GameWorld).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        var game = typeof(GlobalManager).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains(library, engine);
        Assert.Contains("Wobbleton.Engine", game);
        Assert.DoesNotContain(library, game);
    }
}
