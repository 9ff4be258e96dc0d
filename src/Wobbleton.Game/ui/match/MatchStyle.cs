using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The colours of the match interface, shared by its builders so pop-ups, controls and plates look alike:
/// the home screen's bright palette on dark, rounded panels.
/// </summary>
public static class MatchStyle
{
    /// <summary>Panels of pop-ups and results.</summary>
    public static readonly Color Panel = new(0.12f, 0.16f, 0.26f, 0.92f);
    /// <summary>What dims the game behind a pop-up.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    public static readonly Color Go = new(0.36f, 0.8f, 0.42f);
    public static readonly Color Stop = new(0.9f, 0.35f, 0.3f);
    public static readonly Color Neutral = new(0.85f, 0.88f, 0.95f);
    /// <summary>Behind the pale on-screen controls, in their shape.</summary>
    public static readonly Color ControlBackdrop = new(0.05f, 0.07f, 0.13f, 0.38f);
    /// <summary>Under white labels and plate names.</summary>
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.6f);
}
