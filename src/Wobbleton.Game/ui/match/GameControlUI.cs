using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>The on-screen control scheme of a match.</summary>
public class GameControlUI : IUserInterface
{
    /// <summary>The match state system of the running match, shared by both schemes.</summary>
    public static GameStateSystem? gameStateSystem;

    public GameControlUI(GlobalManager globalManager) : base(globalManager) { }
}

/// <summary>The simple scheme: joystick and one button per action.</summary>
public class GameSimpleControlUI : GameControlUI
{
    public GameSimpleControlUI(GlobalManager globalManager) : base(globalManager) { Initialize(); }
}

/// <summary>The complex scheme: per-hand grab and lift buttons, long-press grabs, a held crouch.</summary>
public class GameComplexControlUI : GameControlUI
{
    public GameComplexControlUI(GlobalManager globalManager) : base(globalManager) { Initialize(); }
}
