using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Services;

/// <summary>
/// The desktop's house advertisement: a full-window panel over everything. A rewarded video counts down
/// <see cref="RewardSeconds"/> and then ends with its reward; its close button ends it at once without one.
/// An interstitial can be skipped once <see cref="SkipAfterSeconds"/> have passed. Both run on real time, so
/// they work while the game is paused.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public enum Kind { RewardedVideo, Interstitial }

    public const float RewardSeconds = 5f;
    public const float SkipAfterSeconds = 3f;
    public const string ObjectName = "HouseAd";
    /// <summary>Above every canvas of the game.</summary>
    const int SortOrderOnTop = 30000;

    Kind kind;
    float elapsed;
    bool finished;
    Text? countdown;
    Button? closeButton;
    Action<bool>? onFinished;

    public Kind AdKind => kind;
    public Button? CloseButton => closeButton;

    /// <summary>Opens the overlay in the current world; <paramref name="onFinished"/> hears whether the reward was earned.</summary>
    public static HouseAdOverlay Show(Kind kind, Action<bool> onFinished)
    {
        var canvas = UIBuilder.CreateCanvas(ObjectName);
        canvas.SortOrder = SortOrderOnTop;
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        UIBuilder.CreatePanel(root, "Backdrop", new Color(0.05f, 0.07f, 0.12f, 0.96f));
        var title = UIBuilder.CreateText(root, "Title", "Wobbleton", 120f);
        // The text's default colour is dark grey, which vanishes on the overlay's near-black.
        title.Color = new Color(1f, 0.82f, 0.2f);
        title.Rect.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1400f, 180f));
        var slogan = UIBuilder.CreateText(root, "Slogan", "Wobble, punch, throw. Last one standing wins!", 48f);
        slogan.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 90f));
        slogan.Color = new Color(0.85f, 0.9f, 1f);
        var count = UIBuilder.CreateText(root, "Countdown", "", 44f);
        count.Rect.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900f, 80f));
        count.Color = new Color(1f, 0.85f, 0.3f);
        var close = kind == Kind.RewardedVideo
            ? UIBuilder.CreateButton(root, "Close", "X", new Color(0.9f, 0.9f, 0.9f), 48f)
            : UIBuilder.CreateButton(root, "Skip", "Skip", new Color(0.9f, 0.9f, 0.9f), 40f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), kind == Kind.RewardedVideo ? new Vector2(90f, 90f) : new Vector2(200f, 80f));

        var overlay = canvas.AddComponent<HouseAdOverlay>();
        overlay.kind = kind;
        overlay.countdown = count;
        overlay.closeButton = close;
        overlay.onFinished = onFinished;
        close.OnClick.AddListener(() => overlay.Finish(false));
        overlay.Refresh();
        return overlay;
    }

    protected override void Update()
    {
        if (finished) return;
        elapsed += World.Clock.UnscaledDeltaTime;
        if (kind == Kind.RewardedVideo && elapsed >= RewardSeconds) Finish(true);
        else Refresh();
    }

    void Refresh()
    {
        if (countdown == null || closeButton == null) return;
        if (kind == Kind.RewardedVideo)
        {
            countdown.Value = $"Reward in {Math.Max(1, (int)MathF.Ceiling(RewardSeconds - elapsed))}";
            return;
        }
        bool canSkip = elapsed >= SkipAfterSeconds;
        closeButton.Interactable = canSkip;
        countdown.Value = canSkip ? "" : $"Skip in {Math.Max(1, (int)MathF.Ceiling(SkipAfterSeconds - elapsed))}";
    }

    /// <summary>Ends the ad (once): rewarded when the countdown ran out, not when closed early.</summary>
    void Finish(bool rewarded, bool removeOverlay = true)
    {
        if (finished) return;
        finished = true;
        if (removeOverlay) GameObject.Destroy(GameObject);
        onFinished?.Invoke(rewarded);
    }

    /// <summary>An overlay torn down with its world still ends its ad, without the reward.</summary>
    protected override void OnDestroy() => Finish(false, removeOverlay: false);
}
