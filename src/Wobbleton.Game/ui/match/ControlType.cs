namespace Wobbleton.Game.Ui.Match;

/// <summary>The kinds of on-screen control. Kept for the controls' vocabulary; nothing switches on it.</summary>
public enum ControlType
{
    None = 0,
    Move = 1,
    Attack = 2,
    HeadButt = 3,
    Grab = 4,
    Release = 5,
    Lift = 6,
    PutDown = 7,
}
