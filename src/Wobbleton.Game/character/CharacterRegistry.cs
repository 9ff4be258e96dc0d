using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character;

/// <summary>The characters of one world: every live one, and the local player's (the lead). Outlives matches.</summary>
public sealed class CharacterRegistry
{
    /// <summary>Every character that finished set-up and is enabled.</summary>
    public HashSet<Actor> All { get; } = new();

    /// <summary>The local player's character in the current match; kept until the next match sets another.</summary>
    public Actor? Lead { get; set; }

    public static CharacterRegistry Of(GameWorld world) => world.Services.GetOrAdd<CharacterRegistry>();
}
