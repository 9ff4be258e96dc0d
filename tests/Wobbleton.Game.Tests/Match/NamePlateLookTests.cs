using System.Numerics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Match;

/// <summary>Plates shrink and fade with distance, wait until they have reached their character, and the layout
/// hides one that would cover a nearer one.</summary>
public class NamePlateLookTests
{
    static PlayerHud Plate(float depth)
    {
        var bot = MatchSession.Bot(20 + (int)depth);
        // Along one line of sight, up and to the left of the middle of the picture, clear of the player's own bar.
        var cam = Camera.Main!.Transform;
        var sight = cam.Forward - cam.Right * 0.35f + cam.Up * 0.2f;   // depth along the view: exactly depth
        bot.Transform.Position = cam.Position + sight * depth - new Vector3(0f, 1.8f, 0f);
        var prefab = Engine.Resources.ResourceRegistry.Load<Engine.Resources.Prefab>(StatusBarTemplate.ResourcePath)!;
        var bar = prefab.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<PlayerHud>()!;
        bar.Follow(bot.Transform, bot);
        return bar;
    }

    [Theory]
    [InlineData(5f, 1f, 1f)]
    [InlineData(18f, 0.5f, 1f)]
    [InlineData(29f, 0.45f, 0.5f)]
    [InlineData(40f, 0.45f, 0f)]
    public void Size_and_opacity_follow_the_distance(float depth, float scale, float alpha)
    {
        using var match = new MatchSession();
        var bar = Plate(depth);
        match.Frames(40);
        Assert.Equal(scale, bar.Transform.LocalScale.X, 0.02f);
        Assert.Equal(alpha, bar.PlateAlpha, 0.02f);
    }

    [Fact]
    public void A_plate_is_not_drawn_before_it_reaches_its_character_and_a_farther_plate_over_a_nearer_one_is_hidden()
    {
        using var match = new MatchSession();
        var near = Plate(8f);
        var far = Plate(12f);
        match.Frames(2);                               // attached, one step of the way from where it was made
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(near.GameObject));
        match.Frames(40);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(near.GameObject), 0.01f);
        // Both stand straight ahead of the camera, so their plates overlap: the nearer one is shown.
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(far.GameObject));
        Assert.True(far.PlateAlpha > 0.9f, "the far plate is hidden by the layout, not by its distance");
    }
}
