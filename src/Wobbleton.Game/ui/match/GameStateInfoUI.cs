using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>The match HUD: kills, clock, checkpoints, revival and results.</summary>
public class GameStateInfoUI : IUserInterface
{
    public CommonUtilsUI? commonUtilsUI;

    /// <summary>Raised when the results panel opens, with the rank it shows (the scenario report listens).</summary>
    public static event Action<int>? ResultsShown;

    /// <summary>Tells listeners the results panel opened with <paramref name="rank"/>.</summary>
    protected static void RaiseResultsShown(int rank) => ResultsShown?.Invoke(rank);

    public GameStateInfoUI(GlobalManager globalManager) : base(globalManager) { Initialize(); }

    /// <summary>Multiplayer results with the local player's rank (1 to 6).</summary>
    public virtual void ShowGameOver(int rank) { }

    /// <summary>The lead character reached the end point (called every frame while it holds).</summary>
    public virtual void OnPassLevel() { }

    /// <summary>The lead character is dead (called every frame while it holds).</summary>
    public virtual void ShowIsRevival() { }

    /// <summary>The lead character reached checkpoint <paramref name="adsPoint"/>.</summary>
    public virtual void ShowFinishAdsPoint(int adsPoint) { }
}
