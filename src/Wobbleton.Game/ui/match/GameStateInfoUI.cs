using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>The match HUD: kills, clock, checkpoints, revival and results.</summary>
public class GameStateInfoUI : IUserInterface
{
    public CommonUtilsUI? commonUtilsUI;

    public GameStateInfoUI(GlobalManager globalManager) : base(globalManager) { Initialize(); }
}
