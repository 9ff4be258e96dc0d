using System.Collections;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>The short praise texts of a match ("pop tips"): one text that pops up, rises and shrinks away.</summary>
public class CommonUtilsUI : Component
{
    public enum TipType
    {
        Perfect = 0,
        Great = 1,
        Godlike = 2,
        Survived = 3,
    }

    /// <summary>The words a tip shows.</summary>
    public static string TextOf(TipType type) => type switch
    {
        TipType.Perfect => "Perfect!",
        TipType.Great => "Great!",
        TipType.Godlike => "Godlike!",
        TipType.Survived => "Survived!",
        _ => "",
    };

    /// <summary>Raised when a tip is shown, with its type (the scenario report listens).</summary>
    public static event Action<TipType>? TipShown;

    public int revivalCountdownNum = 9;

    /// <summary>Shows a tip now, or after 0.2 s of game time unless the match is over by then.</summary>
    public void PopTextTip(TipType type, bool delay = false)
    {
        if (!delay)
        {
            PopTextTipDetail(type);
            return;
        }
        StartCoroutine(PopTextTipAfterDelay(type));
    }

    IEnumerator PopTextTipAfterDelay(TipType type)
    {
        yield return new WaitForSeconds(0.2f);
        if (GlobalManager.Instance.GameState != EGameState.GameOver) PopTextTipDetail(type);
    }

    public virtual void PopTextTipDetail(TipType type) => TipShown?.Invoke(type);
}
