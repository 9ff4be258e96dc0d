using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tweening;

/// <summary>
/// Tweens of transforms, texts and colours, started on the current world's <see cref="TweenRunner"/>:
/// <c>transform.ScaleTo(1.1f, 0.15f).SetLoops(2, LoopType.Yoyo)</c>. Positions are local, in the parent's units.
/// </summary>
public static class TweenExtensions
{
    public const string ScaleKind = "scale";
    public const string LocalMoveKind = "localMove";
    public const string MoveKind = "move";
    public const string TextKind = "text";
    public const string ColorKind = "color";

    static TweenRunner Runner(GameWorld? world) => (world ?? GameWorld.RequireCurrent()).GetSystem<TweenRunner>();

    static ValueTween<Vector3> Vector(Transform t, string kind, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        => Runner(t.GameObject.World).Add(new ValueTween<Vector3>(t, kind, get, set, end, duration, Vector3.Lerp));

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 end, float duration)
        => Vector(t, ScaleKind, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>Uniform local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration)
        => Vector(t, LocalMoveKind, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    /// <summary>Only the local x coordinate; the others stay free for other code.</summary>
    public static Tween LocalMoveXTo(this Transform t, float end, float duration) => Axis(t, 0, end, duration);
    public static Tween LocalMoveYTo(this Transform t, float end, float duration) => Axis(t, 1, end, duration);
    public static Tween LocalMoveZTo(this Transform t, float end, float duration) => Axis(t, 2, end, duration);

    static Tween Axis(Transform t, int axis, float end, float duration)
    {
        var tween = new ValueTween<float>(t, LocalMoveKind, () => Get(t.LocalPosition, axis), v => t.LocalPosition = With(t.LocalPosition, axis, v),
            end, duration, static (a, b, k) => a + (b - a) * k);
        return Runner(t.GameObject.World).Add(tween);
    }

    /// <summary>World position to <paramref name="end"/> (metres, or pixels for UI).</summary>
    public static Tween MoveTo(this Transform t, Vector3 end, float duration)
        => Vector(t, MoveKind, () => t.Position, v => t.Position = v, end, duration);

    /// <summary>
    /// Types <paramref name="end"/> over the old text: after a share p of the time the first p of its characters
    /// replace the old ones, the rest of the old text still showing.
    /// </summary>
    public static Tween TextTo(this Text text, string end, float duration)
    {
        end ??= "";
        var tween = new ValueTween<string>(text, TextKind, () => text.Value, v => text.Value = v, end, duration, static (a, b, k) =>
        {
            int n = k >= 1f ? b.Length : Math.Clamp((int)(b.Length * k), 0, b.Length);
            return b[..n] + (a.Length > n ? a[n..] : "");
        });
        return Runner(text.World).Add(tween);
    }

    public static Tween ColorTo(this Graphic g, Color end, float duration)
        => Runner(g.World).Add(new ValueTween<Color>(g, ColorKind, () => g.Color, v => g.Color = v, end, duration, Color.Lerp));

    /// <summary>The graphic's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this Graphic g, float alpha, float duration)
        => Runner(g.World).Add(new ValueTween<float>(g, ColorKind, () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha, duration,
            static (a, b, k) => a + (b - a) * k));

    public static Tween ColorTo(this MeshRenderer r, Color end, float duration)
        => Runner(r.World).Add(new ValueTween<Color>(r, ColorKind, () => r.Color, v => r.Color = v, end, duration, Color.Lerp));

    /// <summary>Kills the tweens of this transform and of its object's components (optionally one kind only); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false, string? kind = null)
        => t.GameObject.World.FindSystem<TweenRunner>()?.KillOnObject(t.GameObject, kind, complete) ?? 0;

    /// <summary>Kills the tweens whose target is this component (a text, a graphic); returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false)
        => c.World.FindSystem<TweenRunner>()?.Kill(c, null, complete) ?? 0;

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    static Vector3 With(Vector3 v, int axis, float value) => axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };
}
