using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Tweening;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The short praise texts of a match ("pop tips"): one text that pops up from scale 0, rises 100 canvas units
/// in 0.4 s and goes away 1 s later, all on game time (a tip raised during a pause waits for the game to go on).
/// A new tip replaces the one showing.
/// </summary>
public class CommonUtilsUI : Component
{
    public enum TipType
    {
        Perfect = 0,
        Great = 1,
        Godlike = 2,
        Survived = 3,
    }

    public const float DelaySeconds = 0.2f;
    public const float PopSeconds = 0.4f;
    public const float HoldSeconds = 1f;
    /// <summary>Local y of the tip at rest and at the top of its rise (canvas units).</summary>
    public const float RestY = 50f;
    public const float RaisedY = 150f;

    /// <summary>Tips waiting out their delay, oldest first; kept here rather than in a routine each, as a tip comes with a
    /// moment of play (a knock-out survived), which allocates nothing.</summary>
    readonly Queue<(TipType type, double due)> delayed = new(4);

    public Text? textPop;
    public int revivalCountdownNum = 9;
    public Text? textRevivalCountdown;

    /// <summary>The words a tip shows.</summary>
    public static string TextOf(TipType type) => Look(type)?.text ?? "";

    /// <summary>The text and colour a tip shows; null for a value outside the table.</summary>
    public static (string text, Color color)? Look(TipType type) => type switch
    {
        TipType.Perfect => ("Perfect!", new Color(1f, 0f, 1f, 1f)),
        TipType.Great => ("Great!", new Color(0f, 0f, 1f, 1f)),
        TipType.Godlike => ("Godlike!", new Color(1f, 1f, 0f, 1f)),
        TipType.Survived => ("Survived!", new Color(0f, 1f, 0f, 1f)),
        _ => null,
    };

    /// <summary>Shows a tip now, or after 0.2 s of game time unless the match is over by then.</summary>
    public void PopTextTip(TipType type, bool delay = false)
    {
        if (!delay)
        {
            PopTextTipDetail(type);
            return;
        }
        delayed.Enqueue((type, World.Clock.GameTime + DelaySeconds));
    }

    protected override void Update()
    {
        // Within a hair of the due time, as a routine waiting the delay would wake.
        while (delayed.Count > 0 && World.Clock.GameTime + 1e-9 >= delayed.Peek().due)
        {
            var type = delayed.Dequeue().type;
            if (GlobalManager.Instance.GameState != EGameState.GameOver) PopTextTipDetail(type);
        }
    }

    protected override void OnDisable() => delayed.Clear();

    public virtual void PopTextTipDetail(TipType type)
    {
        ResetTipText();
        // The reset scheduled by a tip that was cut short would otherwise end this one early.
        CancelInvoke(nameof(ResetTipText));
        World.Signals.Raise(new TipShown(type));
        if (textPop == null || textPop.IsDestroyed) return;
        if (Look(type) is { } look)
        {
            textPop.Value = look.text;
            textPop.Color = look.color;
        }
        textPop.GameObject.SetActive(true);
        var t = textPop.Transform;
        t.LocalScale = Vector3.Zero;
        t.LocalMoveYTo(RaisedY, PopSeconds);
        t.ScaleTo(1f, PopSeconds).OnComplete(() =>
        {
            if (!IsDestroyed) Invoke(nameof(ResetTipText), HoldSeconds);
        });
    }

    /// <summary>Stops the tip's animations, hides and clears it, and puts it back at its resting place.</summary>
    public void ResetTipText()
    {
        if (textPop == null || textPop.IsDestroyed) return;
        var t = textPop.Transform;
        t.KillTweens();
        textPop.GameObject.SetActive(false);
        textPop.Value = "";
        t.LocalPosition = new Vector3(0f, RestY, 0f);
    }
}
