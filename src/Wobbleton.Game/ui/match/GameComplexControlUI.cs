using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>The complex scheme: per-hand grab and lift buttons, long-press grabs, a held crouch.</summary>
public class GameComplexControlUI : GameControlUI
{
    public GameComplexControlUI(GlobalManager globalManager) : base(globalManager) { Initialize(); }
}
