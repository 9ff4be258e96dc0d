namespace Wobbleton.Game.Ui.Match;

/// <summary>The results panel was shown with <paramref name="Rank"/>; the run's report listens.</summary>
public readonly record struct ResultsShown(int Rank);

/// <summary>A pop tip of <paramref name="Type"/> was shown; the run's report listens.</summary>
public readonly record struct TipShown(CommonUtilsUI.TipType Type);

/// <summary>The connection to the room service dropped during a match; the HUD shows its notice.</summary>
public readonly record struct ConnectionLost;
