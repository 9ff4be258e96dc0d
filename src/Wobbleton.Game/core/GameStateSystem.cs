namespace Wobbleton.Game.Core;

/// <summary>The match state system: spawning, the start check, game over and rank.</summary>
public class GameStateSystem : IGameSystem
{
    public GameStateSystem(GlobalManager globalManager) : base(globalManager) { Initialize(); }
}
