using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.UI;

/// <summary>
/// Fades a whole branch of the interface: every image and text under its object is drawn with its colour's alpha
/// times <see cref="Alpha"/> (groups inside groups multiply). At 0 the branch is not drawn at all; it stays active and
/// keeps running.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn); anything else is clamped, and not-a-number is taken as 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The product of the alphas of every enabled group on <paramref name="obj"/> and its ancestors.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g) a *= g.alpha;
        return a;
    }
}
