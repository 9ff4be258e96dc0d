/*
 * Checks how UIAdapter moves and scales elements by their tag, depending on screen shape,
 * orientation, edge offsets and scene name. AdaptedScene registers a scene with one element per
 * tag, sets the screen size, loads the scene and runs one frame. The tests then compare each
 * element with the common start of (100, 100) and scale 1, so a difference from that is the
 * adapter's work. Expected values are final positions, not offsets.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Scenes;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Home;

public sealed class UIAdapterTests
{
    const string Narrow = "narrow";

    /// <summary>A scene of one element per tag, each at (100, 100) with scale 1, adapted on a screen of the given size.</summary>
    sealed class AdaptedScene : IDisposable
    {
        readonly GameWorld world;
        /// <summary>
        /// Filled by the scene builder when the scene loads, not when it is registered, and keyed
        /// by tag so the tests can look elements up.
        /// </summary>
        public readonly Dictionary<string, RectTransform> Elements = new();

        public AdaptedScene(string sceneName, int width, int height, bool needAdapt = false, bool portrait = false)
        {
            var scenes = new SceneRegistry();
            scenes.Register(sceneName, () =>
            {
                var canvas = UIBuilder.CreateCanvas();
                foreach (var tag in Tags)
                {
                    var element = UIBuilder.CreateObject(tag, canvas.Transform);
                    element.Tag = tag;
                    Elements[tag] = UIBuilder.RectOf(element).Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(50f, 50f));
                }
                // An element without a tag is added as well, so the adapter also runs over a scene
                // holding something it has no rule for.
                UIBuilder.CreateObject("Untagged", canvas.Transform);
                // The adapter is created inactive so that both flags are set before it wakes, and
                // after the elements so that they exist when it looks for them.
                var adapter = new GameObject("UIAdapter", active: false).AddComponent<UIAdapter>();
                adapter.isNeedAdapt = needAdapt;
                adapter.isPortrait = portrait;
                adapter.GameObject.SetActive(true);
            });
            world = new GameWorld(scenes);
            // The size has to be in place before the scene loads, because the adapter works from
            // the screen it finds then.
            Screen.SetSize(width, height);
            world.Scenes.LoadScene(sceneName);
            world.RunFrame(1f / 60);
        }

        public Vector2 Position(string tag) => Elements[tag].AnchoredPosition;
        public float Scale(string tag) => Elements[tag].Transform.LocalScale.X;

        public void Dispose() => world.Dispose();
    }

    static readonly string[] Tags =
    [
        UIAdapter.TopLeftTag, UIAdapter.TopRightTag, UIAdapter.BottomLeftTag, UIAdapter.BottomRightTag,
        UIAdapter.BottomTag, UIAdapter.LeftTag, UIAdapter.RightTag, UIAdapter.TopTag,
    ];

    /// <summary>
    /// The limit lies between the ratios 1.5 and 1.51: 1500 by 1000 still counts as narrow, 1510 by
    /// 1000 no longer does. 1024 by 768 is about 1.33, and the two common wide sizes are about
    /// 1.78.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, true)]
    [InlineData(1500, 1000, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1510, 1000, false)]
    public void Narrow_landscape_screens_shrink_the_side_elements_and_push_them_outwards(int width, int height, bool narrow)
    {
        using var scene = new AdaptedScene(Narrow, width, height);
        // The left side moves from 100 to 100 - 70 = 30 and the right side from 100 to 100 + 100 =
        // 200, both away from the centre.
        Assert.Equal(narrow ? new Vector2(30f, 100f) : new Vector2(100f, 100f), scene.Position(UIAdapter.LeftTag));
        Assert.Equal(narrow ? new Vector2(200f, 100f) : new Vector2(100f, 100f), scene.Position(UIAdapter.RightTag));
        Assert.Equal(narrow ? 0.85f : 1f, scene.Scale(UIAdapter.LeftTag), 5);
        Assert.Equal(narrow ? 0.85f : 1f, scene.Scale(UIAdapter.RightTag), 5);
        foreach (var tag in Tags)
        {
            // The corners, the top and the bottom must keep their place and scale on every screen
            // in the table.
            if (tag is UIAdapter.LeftTag or UIAdapter.RightTag) continue;
            Assert.Equal(new Vector2(100f, 100f), scene.Position(tag));
            Assert.Equal(1f, scene.Scale(tag));
        }
    }

    [Fact]
    public void A_portrait_scene_is_never_treated_as_narrow()
    {
        // 768 by 1024 has a ratio of 0.75, well under the narrow limit, so only the portrait flag
        // keeps the rule from applying.
        using var scene = new AdaptedScene(Narrow, 768, 1024, portrait: true);
        Assert.Equal(new Vector2(100f, 100f), scene.Position(UIAdapter.LeftTag));
        Assert.Equal(1f, scene.Scale(UIAdapter.RightTag));
    }

    [Theory]
    [InlineData("MG_Home", false)]
    [InlineData("Battle1", true)]
    public void Landscape_edge_offsets_move_the_edges_inwards_except_the_home_screens_right_side(string sceneName, bool rightMoves)
    {
        // 1920 by 1080 is not narrow, so just the edge offsets act: 50 inwards from the left and
        // right, and 21 upwards at the bottom. The top gets no vertical offset in landscape.
        using var scene = new AdaptedScene(sceneName, 1920, 1080, needAdapt: true);
        Assert.Equal(new Vector2(150f, 100f), scene.Position(UIAdapter.TopLeftTag));
        Assert.Equal(new Vector2(50f, 100f), scene.Position(UIAdapter.TopRightTag));
        Assert.Equal(new Vector2(150f, 121f), scene.Position(UIAdapter.BottomLeftTag));
        Assert.Equal(new Vector2(50f, 121f), scene.Position(UIAdapter.BottomRightTag));
        Assert.Equal(new Vector2(100f, 121f), scene.Position(UIAdapter.BottomTag));
        Assert.Equal(new Vector2(100f, 100f), scene.Position(UIAdapter.TopTag));
        Assert.Equal(new Vector2(150f, 100f), scene.Position(UIAdapter.LeftTag));
        // Only the scene name differs between the two cases: in MG_Home the right side stays at
        // 100, elsewhere it moves in to 50.
        Assert.Equal(rightMoves ? new Vector2(50f, 100f) : new Vector2(100f, 100f), scene.Position(UIAdapter.RightTag));
    }

    [Fact]
    public void Portrait_edge_offsets_lower_the_top_and_raise_the_bottom()
    {
        // In portrait the offsets turn vertical: the top moves down by 50 to 50 and the bottom up
        // by 21 to 121, while the sides stay put and the corners keep their X.
        using var scene = new AdaptedScene(Narrow, 1080, 1920, needAdapt: true, portrait: true);
        Assert.Equal(new Vector2(100f, 50f), scene.Position(UIAdapter.TopLeftTag));
        Assert.Equal(new Vector2(100f, 50f), scene.Position(UIAdapter.TopTag));
        Assert.Equal(new Vector2(100f, 121f), scene.Position(UIAdapter.BottomRightTag));
        Assert.Equal(new Vector2(100f, 100f), scene.Position(UIAdapter.LeftTag));
        Assert.Equal(new Vector2(100f, 100f), scene.Position(UIAdapter.RightTag));
    }

    [Fact]
    public void On_a_narrow_screen_with_edge_offsets_the_narrow_rule_comes_first_and_both_add_up()
    {
        using var scene = new AdaptedScene("MG_Home", 1024, 768, needAdapt: true);
        // The left side gets both rules, 100 - 70 + 50 = 80. The right side gets only the narrow
        // one, 100 + 100 = 200, because the home scene exempts it from the edge offset.
        Assert.Equal(new Vector2(80f, 100f), scene.Position(UIAdapter.LeftTag));
        Assert.Equal(new Vector2(200f, 100f), scene.Position(UIAdapter.RightTag));
    }
}
