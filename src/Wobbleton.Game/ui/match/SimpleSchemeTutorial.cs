namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The first-match tutorial of the simple scheme, a persistent step from 0 to <see cref="Finished"/>. Each of the
/// player's first actions moves it on by one and shows the next hint: stick (0), attack (1), headbutt (2), grab (3),
/// release (4), lift (5); the put-down press (6) hides the hints for good.
/// </summary>
public static class SimpleSchemeTutorial
{
    public const int Finished = 7;

    static readonly (string key, string target)[] Hints =
    [
        ("Common_OperationTip_14", GameSimpleControlUI.AttackButtonName),
        ("Common_OperationTip_15", GameSimpleControlUI.HeadButtButtonName),
        ("Common_OperationTip_16", GameSimpleControlUI.GrabButtonName),
        ("Common_OperationTip_17", GameSimpleControlUI.ReleaseButtonName),
        ("Common_OperationTip_18", GameSimpleControlUI.LiftButtonName),
        ("Common_OperationTip_19", GameSimpleControlUI.PutDownButtonName),
    ];

    /// <summary>The hint shown when the player leaves <paramref name="step"/>: its text key and the button pointed at;
    /// null when leaving step 6 (the hints go away) or for any other step.</summary>
    public static (string key, string target)? HintAfter(int step) => step >= 0 && step < Hints.Length ? Hints[step] : null;
}
