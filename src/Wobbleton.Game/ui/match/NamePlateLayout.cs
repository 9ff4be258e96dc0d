using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// Keeps the floating status bars under "Hud" readable: after every bar has moved this frame, the bars are taken
/// nearest first (the player's own before all) and a bar whose screen rectangle would overlap one already shown, or
/// the match clock, fades out until its place is free again. Screen pixels, bottom-left origin.
/// </summary>
public sealed class NamePlateLayout : Component
{
    /// <summary>Share of full opacity a bar gains or loses per second when it is uncovered or covered.</summary>
    public const float FadePerSecond = 8f;
    /// <summary>The match clock's text, which no bar may cover.</summary>
    public const string ClockName = "TextTime";
    /// <summary>Gap kept between two shown bars, pixels.</summary>
    const float Margin = 2f;

    readonly List<PlayerHud> bars = new();
    readonly List<ScreenRect> shown = new();
    readonly Comparison<PlayerHud> byPriority = (a, b) => a.Priority.CompareTo(b.Priority);
    RectTransform? clock;
    bool clockLooked;

    /// <summary>The rectangles of the bars drawn this frame (at least half opaque).</summary>
    public IReadOnlyList<ScreenRect> ShownRects => shown;

    /// <summary>The match clock's rectangle, when the scene has one.</summary>
    public ScreenRect? ClockRect => clock != null && clock.GameObject.ActiveInHierarchy ? clock.ScreenRect : null;

    protected override void LateUpdate()
    {
        if (!clockLooked)
        {
            clockLooked = true;
            clock = UITool.FindOptionalUIObject(ClockName)?.GetComponent<RectTransform>();
        }
        bars.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<PlayerHud>() is { } bar) bars.Add(bar);
        bars.Sort(byPriority);

        shown.Clear();
        var clockRect = ClockRect;
        float step = FadePerSecond * Math.Max(0f, World.Clock.UnscaledDeltaTime);
        foreach (var bar in bars)
        {
            bool wanted = bar.PlateAlpha > 0f;
            var rect = bar.PlateRect();
            if (wanted && clockRect is { } c && Overlaps(rect, c)) wanted = false;
            if (wanted)
                foreach (var other in shown)
                    if (Overlaps(rect, other)) { wanted = false; break; }
            bar.Uncovered = MathUtil.MoveTowards(bar.Uncovered, wanted ? 1f : 0f, step);
            if (!wanted) bar.Uncovered = 0f;
            bar.ApplyAlpha();
            if (wanted) shown.Add(rect);
        }
    }

    static bool Overlaps(ScreenRect a, ScreenRect b)
        => a.X < b.XMax + Margin && b.X < a.XMax + Margin && a.Y < b.YMax + Margin && b.Y < a.YMax + Margin;
}
