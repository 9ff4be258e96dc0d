/*
 * Checks tweens by stepping a GameWorld by hand and reading transforms, labels and tween state
 * after a known number of frames. A test creates its world first, then makes objects without
 * naming that world, starts tweens on them and calls RunFrame directly or through Run. Tween time
 * moves only with those calls, so expected values can be worked out from the step and the
 * duration.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Tweening;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Seconds per frame. The tween durations used with Run are multiples of it, so loop ends and
    /// midpoints fall on frames.
    /// </summary>
    const float Step = 0.05f;

    /// <summary>
    /// Turns seconds into whole frames. Rounding matters because a float quotient can land just
    /// under a whole number, and a plain cast would then drop a frame; 0.2 seconds gives 4 frames.
    /// </summary>
    static void Run(GameWorld world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) world.RunFrame(Step);
    }

    [Fact]
    public void Yoyo_pulse_goes_up_and_back_then_completes_once()
    {
        using var world = new GameWorld();
        var t = new GameObject("AttackButton").Transform;
        int completed = 0;
        // Two yoyo loops are one trip out and one back, 0.2 seconds each. Linear easing makes the
        // midpoint of the way back 1.05, and completion is due at 0.4 seconds, not at the top.
        t.ScaleTo(1.1f, 0.2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completed++);
        Run(world, 0.2f);
        Assert.Equal(1.1f, t.LocalScale.X, 4);
        Run(world, 0.1f);
        Assert.Equal(1.05f, t.LocalScale.X, 4);
        Run(world, 0.1f);
        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.Equal(1, completed);
        // Running on past the end shows that the callback does not repeat and that the runner has
        // let go of the finished tween.
        Run(world, 0.5f);
        Assert.Equal(1, completed);
        Assert.Equal(0, world.GetSystem<TweenRunner>().ActiveCount);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        using var world = new GameWorld();
        var t = new GameObject("A").Transform;
        t.GameObject.AddComponent<TweenStarter>();
        world.RunFrame(Step);
        // The tween was created in this frame's Update, so the position must still be exactly at
        // its start.
        Assert.Equal(0f, t.LocalPosition.X);
        world.RunFrame(Step);
        Assert.Equal(Step, t.LocalPosition.X, 4);
    }

    sealed class TweenStarter : Component
    {
        /// <summary>
        /// Keeps later updates from starting another tween over the first.
        /// </summary>
        bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            Transform.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Endless_yoyo_keeps_bobbing_within_its_range()
    {
        using var world = new GameWorld();
        var t = new GameObject("RewardButton").Transform;
        t.LocalPosition = new Vector3(3f, 100f, 0f);
        var tween = t.LocalMoveYTo(115f, 0.4f).SetLoops(-1, LoopType.Yoyo);
        float lo = float.MaxValue, hi = float.MinValue;
        // 400 frames are 20 seconds, or about 50 loops of 0.4 seconds, so the check for more than
        // 40 leaves slack. Each loop takes 8 frames, which lets the samples reach both ends of the
        // range.
        for (int i = 0; i < 400; i++)
        {
            world.RunFrame(Step);
            lo = Math.Min(lo, t.LocalPosition.Y);
            hi = Math.Max(hi, t.LocalPosition.Y);
        }
        Assert.True(tween.IsActive);
        Assert.Equal(100f, lo, 3);
        Assert.Equal(115f, hi, 3);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.True(tween.CompletedLoops > 40);
    }

    [Fact]
    public void Killing_the_tweens_of_a_transform_stops_them_without_completion()
    {
        using var world = new GameWorld();
        var t = new GameObject("TextPop").Transform;
        t.LocalPosition = new Vector3(0f, 50f, 0f);
        t.LocalScale = Vector3.Zero;
        bool completed = false;
        var move = t.LocalMoveYTo(150f, 0.4f);
        t.ScaleTo(1f, 0.4f).OnComplete(() => completed = true);
        Run(world, 0.2f);
        // Both tweens are halfway when killed. The returned count covers the move and the scale,
        // and the snapshot on the next line must then survive another second unchanged.
        Assert.Equal(2, t.KillTweens());
        var frozen = (t.LocalPosition, t.LocalScale);
        Run(world, 1f);
        Assert.Equal(frozen, (t.LocalPosition, t.LocalScale));
        Assert.False(completed);
        Assert.True(move.IsKilled);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_calls_back()
    {
        using var world = new GameWorld();
        var t = new GameObject("Finger").Transform;
        bool completed = false;
        var tween = t.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        Run(world, 0.3f);
        // Only 0.3 of the 1 second has passed, so the end position and the callback can come only
        // from this call, with no further frame run.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.LocalPosition);
        Assert.True(completed);
    }

    [Fact]
    public void Text_tween_types_dots_and_restarts()
    {
        using var world = new GameWorld();
        var canvas = UIBuilder.CreateCanvas();
        var label = UIBuilder.CreateText(canvas.Transform, "TextMatching", "");
        label.TextTo("...", 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        world.RunFrame(Step);
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            world.RunFrame(Step);
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        // Each dot takes 0.5 seconds, or 10 frames. The full "..." is not expected because the
        // frame that reaches the end already shows the restarted empty text. Repeats were filtered
        // out above, so the list holds changes only.
        Assert.Equal(["", ".", "..", "", ".", ".."], seen.Take(6));
    }

    [Fact]
    public void Game_time_tweens_freeze_at_time_scale_zero_and_unscaled_ones_do_not()
    {
        using var world = new GameWorld();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear);
        b.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        // RunFrame still receives the real step, so the unscaled tween covers 0.5 of its 1 second
        // while the other stays at exactly 0.
        world.Clock.TimeScale = 0f;
        Run(world, 0.5f);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(0.5f, b.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_dies_quietly()
    {
        using var world = new GameWorld();
        var go = new GameObject("Doomed");
        bool completed = false;
        var tween = go.Transform.ScaleTo(2f, 0.5f).OnComplete(() => completed = true);
        Run(world, 0.1f);
        // Destroyed after 0.1 of 0.5 seconds. The extra second runs well past the planned end,
        // where a surviving tween would have completed.
        GameObject.Destroy(go);
        Run(world, 1f);
        Assert.False(completed);
        Assert.True(tween.IsKilled);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    public void Easings_start_at_zero_and_end_at_one(Ease ease)
    {
        // A tween relies on these ends to start without a jump and stop on its target. OutBack
        // belongs here too, since it overshoots on the way but must still settle at 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        using var world = new GameWorld();
        var t = new GameObject("A").Transform;
        Assert.Equal(Ease.OutQuad, t.ScaleTo(2f, 1f).Ease);
        // OutQuad is 1 - (1 - x)², so 0.5 gives 1 - 0.25 = 0.75, which a float holds exactly.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f));
    }
}
