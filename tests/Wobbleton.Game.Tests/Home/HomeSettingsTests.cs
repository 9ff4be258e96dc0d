/*
 * Checks the settings panel: which tutorial picture and caption show, how the control scheme is
 * stored, and where the page buttons sit. xUnit creates a new instance of the class for each test,
 * so each one starts with its own home, with consent already given, and Dispose closes it. Page()
 * condenses the picture and the visible captions into one string, so a single comparison covers
 * both. The last test leaves the panel alone and compares the tutorial pictures themselves.
 */
using System.Numerics;
using Wobbleton.Engine.Storage;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Home;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Tests.Home;

public sealed class HomeSettingsTests : IDisposable
{
    readonly HomeFixture home = new(() => MGUserDataController.SetAcceptGDPRStatus(true));

    public void Dispose() => home.Dispose();

    Toggle Toggle(string name) => home.Object(name).GetComponent<Toggle>()!;

    /// <summary>The picture shown and the one caption shown, as "Simple_2 TipSimple2".</summary>
    string Page()
    {
        // All visible captions are collected, so a caption left on by mistake turns "Simple_1
        // TipSimple1" into "Simple_1 TipSimple1,TipComplex1" and fails the comparison.
        var shown = new List<string>();
        for (int page = 1; page <= 3; page++)
        {
            if (home.Shown(SimpleTip(page))) shown.Add($"TipSimple{page}");
            if (home.Shown(ComplexTip(page))) shown.Add($"TipComplex{page}");
        }
        // Cuts the folder off the sprite path by length: "Texture/Simple_2" becomes "Simple_2".
        return home.SpriteOf(TutorialImage)!["Texture/".Length..] + " " + string.Join(",", shown);
    }

    [Fact]
    public void Opening_the_settings_shows_the_first_simple_page()
    {
        home.Click(SettingButton);
        Assert.True(home.Shown(SettingNode));
        Assert.True(Toggle(SimpleToggle).IsOn);
        Assert.False(Toggle(ComplexToggle).IsOn);
        Assert.Equal("Simple_1 TipSimple1", Page());
        Assert.Equal("1 / 3", home.TextOf(TutorialPageText));
    }

    [Fact]
    public void The_tutorial_pages_wrap_round_and_a_scheme_change_goes_back_to_page_one()
    {
        home.Click(SettingButton);
        home.Click(LeftTutorialButton);
        Assert.Equal("Simple_3 TipSimple3", Page());
        home.Click(RightTutorialButton);
        Assert.Equal("Simple_1 TipSimple1", Page());
        // Moves on to page 2 before the scheme is switched, so that the return to page 1 can be
        // seen.
        home.Click(RightTutorialButton);
        Assert.Equal("Simple_2 TipSimple2", Page());

        home.Click(ComplexToggle);
        Assert.Equal("Complex_1 TipComplex1", Page());
        home.Click(LeftTutorialButton);
        Assert.Equal("Complex_3 TipComplex3", Page());
        home.Click(RightTutorialButton);
        Assert.Equal("Complex_1 TipComplex1", Page());
        home.Click(SimpleToggle);
        Assert.Equal("Simple_1 TipSimple1", Page());
    }

    [Fact]
    public void Complex_chosen_and_closed_falls_back_to_simple()
    {
        home.Click(SettingButton);
        home.Frames(2);
        home.Click(ComplexToggle);
        // The raw preference is read beside the getter because the two differ at this point: the
        // key holds 1 while GetControlIndex still gives 0. The fallback -1 would reveal a missing
        // key.
        Assert.Equal(1, Preferences.GetInt("MG_ControlIndex", -1));
        Assert.Equal(0, MGUserDataController.GetControlIndex());

        home.Click(CloseTutorialButton);
        Assert.False(home.Shown(SettingNode));
        home.Frames(2);
        // Closing the panel writes 0 back to the key, which is why the panel reopens on the simple
        // scheme below.
        Assert.Equal(0, Preferences.GetInt("MG_ControlIndex", -1));
        Assert.Equal(0, MGUserDataController.GetControlIndexForAutoSelect());

        home.Click(SettingButton);
        home.Frames(2);
        Assert.True(Toggle(SimpleToggle).IsOn);
        Assert.False(Toggle(ComplexToggle).IsOn);
        Assert.Equal("Simple_1 TipSimple1", Page());
    }

    /// <summary>
    /// The distance from the centre is 350 plus a quarter of the width above 700: 1000 gives 350 +
    /// 75 = 425, 700 gives 350, and 1920 gives 350 + 305 = 655.
    /// </summary>
    [Theory]
    [InlineData(1000f, 425f)]
    [InlineData(700f, 350f)]
    [InlineData(1920f, 655f)]
    public void The_page_buttons_move_outwards_by_a_quarter_of_the_width_beyond_700(float width, float x)
    {
        var panel = UIBuilder.RectOf(home.Object(SettingNode));
        // With both anchors on one point, SizeDelta is the panel's own size and not a difference
        // from its parent. The size is set before the click because the buttons are placed when
        // the panel opens.
        panel.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.SizeDelta = new Vector2(width, 1080f);
        home.Click(SettingButton);
        Assert.Equal(new Vector3(-x, -20f, 0f), home.Object(LeftTutorialButton).Transform.LocalPosition);
        Assert.Equal(new Vector3(x, -20f, 0f), home.Object(RightTutorialButton).Transform.LocalPosition);
    }

    [Fact]
    public void The_full_screen_settings_panel_keeps_its_page_buttons_on_screen_at_four_by_three()
    {
        // Two homes share the process-wide event table: the second clears it, so the class's own home, disposed after
        // this method, finds its listener gone. Declared for the whole test, not disposed here.
        _ = LogExpect.Warnings("Attempting to remove listener for type \"eGameEvent_RewardVideoSuccess\"");
        using var narrow = new HomeFixture(() => MGUserDataController.SetAcceptGDPRStatus(true), 1024, 768);
        narrow.Click(SettingButton);
        narrow.Frames(1);
        var screen = narrow.Object(RightTutorialButton).GetComponent<RectTransform>()!.ScreenRect;
        // Only the outer edges are at risk when the buttons spread: the right edge of the right
        // button, and the left edge of the left one.
        Assert.InRange(screen.XMax, 0f, 1024f);
        Assert.InRange(narrow.Object(LeftTutorialButton).GetComponent<RectTransform>()!.ScreenRect.X, 0f, 1024f);
    }

    [Fact]
    public void The_six_tutorial_pictures_are_drawn_and_differ()
    {
        var pictures = TutorialPictures.All.Select(p => TutorialPictures.Get(p.path)!).ToList();
        Assert.Equal(6, pictures.Count);
        foreach (var p in pictures)
        {
            Assert.Equal((TutorialPictures.Width, TutorialPictures.Height), (p.Width, p.Height));
            // More than 100 different pixel values rules out a blank or flatly filled picture.
            Assert.True(p.Pixels.Distinct().Count() > 100, p.Name);
        }
        // Starting j after i compares each pair once, 15 pairs for six pictures, and never a
        // picture with itself.
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].Pixels.AsSpan().SequenceEqual(pictures[j].Pixels), $"{pictures[i].Name} = {pictures[j].Name}");
    }
}
