/*
 * Drives the home screen through HomeFixture: a test may seed the stored profile in a callback,
 * the fixture builds the scene, and clicks, key taps and frames then act on it. Seeding belongs in
 * the callback because the widgets already show the stored values when the constructor returns.
 * Results are read back from the widgets, from the character in the scene, and from
 * MGUserDataController or Preferences, so a change that is drawn but not stored also fails. The
 * best-time tests at the end need no scene and call the formatter directly.
 */
using System.Text.RegularExpressions;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Storage;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Ui.Home;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Tests.Home;

public sealed class HomeScreenTests
{
    [Fact]
    public void A_fresh_install_shows_the_defaults_and_the_consent_page()
    {
        using var home = new HomeFixture();
        Assert.Equal(1, home.Home.curSelectSkinIndex);
        Assert.Equal(1, home.Character.costumingIndex);
        Assert.NotNull(home.Character.bodyProcessor!.tPart.GetOrNull(BodyProcessor.Part.HeadMesh));
        Assert.Equal("0", home.TextOf(CoinText));
        Assert.Equal("00:00:00", home.TextOf(ScoreText));
        // The test does not fix the number in the default name, so it checks the form and the
        // range 1 to 999, then compares the field with the stored name to show that the name was
        // saved as well as displayed.
        var nickname = home.Object(NicknameInput).GetComponent<InputField>()!.Text;
        var number = Regex.Match(nickname, "^Player([0-9]+)$");
        Assert.True(number.Success, nickname);
        Assert.InRange(int.Parse(number.Groups[1].Value), 1, 999);
        Assert.Equal(nickname, MGUserDataController.GetNickName());
        Assert.Equal("Atlas/Common/Logo_SoundOn", home.SpriteOf(SoundButton));
        Assert.Equal("Atlas/Common/Logo_VibrationOn", home.SpriteOf(VibratorButton));
        Assert.True(home.Shown(GdprNode));
        Assert.False(home.Object(AcceptToggle).GetComponent<Toggle>()!.IsOn);
        Assert.False(home.Object(AcceptButton).GetComponent<Button>()!.Interactable);
        Assert.False(MGUserDataController.GetAcceptGDPRStatus());
        Assert.Equal("Atlas/Country/us", home.SpriteOf(CountryButton));
        Assert.Equal("Wobbleton", home.TextOf(TitleText));
        Assert.Equal(LanguageSetting.GetString("Common_EvaluateTips_GP"), home.TextOf(RateTipText));
        Assert.Equal("1 / 39", home.TextOf(SkinText));
        Assert.False(home.Shown(LeaderboardButton));
        Assert.True(home.Shown(RewardVideoButton));
        Assert.True(home.Audio.audioSource!.IsPlaying);
        // Every widget the controller looks for is in the scene.
        Assert.DoesNotContain(home.Log, l => l.level != LogLevel.Info && l.message.StartsWith("UIHomeManager:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_returning_player_sees_the_stored_coins_time_name_skin_and_flag()
    {
        using var home = new HomeFixture(() =>
        {
            MGUserDataController.SetCoins(1250);
            MGUserDataController.SetPassTime(83.456f);
            MGUserDataController.SetNickName("Wobbly Bob");
            MGUserDataController.SetEquipedSkinID(7);
            MGUserDataController.SetAcceptGDPRStatus(true);
            MGUserDataController.SetSettingCountryCode("fr");
        });
        Assert.Equal("1250", home.TextOf(CoinText));
        // 83.456 seconds is 1 minute, 23 seconds and 456 milliseconds, of which the last group
        // shows the first two digits, 45.
        Assert.Equal("01:23:45", home.TextOf(ScoreText));
        Assert.Equal("Wobbly Bob", home.Object(NicknameInput).GetComponent<InputField>()!.Text);
        Assert.Equal(7, home.Character.costumingIndex);
        Assert.Equal(7, MGUserDataController.GetSelectedSkinID());
        Assert.Equal("Atlas/Country/fr", home.SpriteOf(CountryButton));
        Assert.False(home.Shown(GdprNode));
    }

    /// <summary>
    /// Skins are numbered 1 to 39. The first two cases step over either end and must wrap, while
    /// the two from 20 must move by exactly one.
    /// </summary>
    [Theory]
    [InlineData(1, LeftSkinButton, 39)]
    [InlineData(39, RightSkinButton, 1)]
    [InlineData(20, RightSkinButton, 21)]
    [InlineData(20, LeftSkinButton, 19)]
    public void The_skin_arrows_wrap_round_and_store_the_skin_on_show(int start, string arrow, int shown)
    {
        using var home = new HomeFixture(() => MGUserDataController.SetEquipedSkinID(start));
        // An arrow replaces the character object instead of changing it, so the old reference is
        // taken before the click to check that it was destroyed.
        var old = home.Home.characterObject!;
        home.Click(arrow);
        Assert.True(old.IsDestroyed);
        Assert.Equal(shown, home.Home.curSelectSkinIndex);
        Assert.Equal(shown, MGUserDataController.GetSelectedSkinID());
        // Browsing alone moves both the selected and the equipped skin; no separate confirmation
        // is involved.
        Assert.Equal(shown, MGUserDataController.GetEquipedSkinID());
        Assert.Equal(shown, home.Character.costumingIndex);
        Assert.Equal($"{shown} / 39", home.TextOf(SkinText));
        // Running on for 30 frames gives a late spawn or a leftover character time to show up as a
        // second tagged root.
        home.Frames(30);
        Assert.Single(GameObject.FindGameObjectsWithTag(CharacterTemplate.RootTag));
    }

    [Fact]
    public void A_stored_skin_outside_the_range_shows_skin_one()
    {
        // The expectation is declared before the fixture because the warning is raised while the
        // home screen is being built. Being declared first, it is also disposed last.
        using var expected = LogExpect.Warnings("'MG_EquipedSkinID' holds an unusable value");
        using var home = new HomeFixture(() => MGUserDataController.SetEquipedSkinID(500));
        // 500 falls back to skin 1; it is not clamped to the highest skin, 39.
        Assert.Equal(1, home.Home.curSelectSkinIndex);
        Assert.Equal(1, home.Character.costumingIndex);
        Assert.Contains(home.Log, l => l.level == LogLevel.Warning && l.message.Contains("MG_EquipedSkinID") && l.message.Contains("500"));
    }

    [Fact]
    public void Clearing_the_nickname_stores_and_shows_an_empty_name()
    {
        using var home = new HomeFixture();
        var field = home.Object(NicknameInput).GetComponent<InputField>()!;
        field.Focus();
        field.Text = "";
        field.EndEdit();
        Assert.Equal("", field.Text);
        // The fallback "?" tells a stored empty string from a missing key. An emptied name has to
        // count as stored, and must not be replaced by a generated one.
        Assert.Equal("", Preferences.GetString("MG_NickName", "?"));
        Assert.Equal("", MGUserDataController.GetNickName());

        field.Focus();
        // The surrounding spaces must survive, which shows that the name is stored exactly as
        // typed.
        field.Text = "  Sir Stumbles ";
        field.EndEdit();
        Assert.Equal("  Sir Stumbles ", MGUserDataController.GetNickName());
    }

    [Fact]
    public void Switching_sound_off_silences_the_music_and_on_restarts_it()
    {
        using var home = new HomeFixture();
        var source = home.Audio.audioSource!;
        // Playback has to move past zero first; otherwise the later check for time 0 could not
        // tell a restart from a resumed track.
        home.Frames(30);
        Assert.True(source.Time > 0);

        home.Click(SoundButton);
        Assert.False(MGUserDataController.GetSoundStatus());
        Assert.False(source.Enabled);
        Assert.False(source.IsPlaying);
        Assert.Equal("Atlas/Common/Logo_SoundOff", home.SpriteOf(SoundButton));

        home.Click(SoundButton);
        Assert.True(source.Enabled);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
        Assert.Same(home.Audio.audioClipHomeBGM, source.Clip);
        Assert.Equal("Atlas/Common/Logo_SoundOn", home.SpriteOf(SoundButton));
    }

    [Fact]
    public void Switching_vibration_on_gives_one_pulse_and_off_none()
    {
        using var home = new HomeFixture();
        // Vibration is on by default, so the first click switches it off. The null component below
        // shows that no shake was left on the camera by opening the screen or by switching off.
        home.Click(VibratorButton);
        Assert.Equal("Atlas/Common/Logo_VibrationOff", home.SpriteOf(VibratorButton));
        Assert.Null(Engine.Rendering.Camera.Main!.GetComponent<CameraShake>());

        home.Click(VibratorButton);
        Assert.True(MGUserDataController.GetVibratorStatus());
        Assert.Equal("Atlas/Common/Logo_VibrationOn", home.SpriteOf(VibratorButton));
        Assert.True(Engine.Rendering.Camera.Main!.GetComponent<CameraShake>()!.IsShaking);
    }

    [Fact]
    public void The_narrow_screen_rule_shrinks_and_spreads_the_home_screens_sides_at_four_by_three()
    {
        // 1280 by 720 is about 1.78 wide to high and serves as the unadapted reference; 1024 by
        // 768 is about 1.33 and triggers the narrow rule.
        using var wide = new HomeFixture(width: 1280, height: 720);
        var left = UIBuilder.RectOf(wide.Object("Left")).AnchoredPosition;
        var right = UIBuilder.RectOf(wide.Object("Right")).AnchoredPosition;
        Assert.Equal(1f, wide.Object("Left").Transform.LocalScale.X);
        // The first home is closed before the second is built, because homes share process-wide
        // state. The positions were copied out above, and the using disposes this fixture a second
        // time at the end, so Dispose has to tolerate a repeat.
        wide.Dispose();

        using var narrow = new HomeFixture(width: 1024, height: 768);
        // Outwards means a smaller X on the left and a larger X on the right: 70 units further
        // left here, 100 further right on the next line.
        Assert.Equal(left.X - 70f, UIBuilder.RectOf(narrow.Object("Left")).AnchoredPosition.X, 3);
        Assert.Equal(right.X + 100f, UIBuilder.RectOf(narrow.Object("Right")).AnchoredPosition.X, 3);
        Assert.Equal(0.85f, narrow.Object("Left").Transform.LocalScale.X, 5);
        Assert.Equal(0.85f, narrow.Object("Right").Transform.LocalScale.X, 5);
    }

    [Fact]
    public void The_keys_page_through_skins_and_close_the_open_panel()
    {
        // Consent is stored up front so that the privacy page is closed at the start and no panel
        // is open when the first arrow key is tapped.
        using var home = new HomeFixture(() => MGUserDataController.SetAcceptGDPRStatus(true));
        home.Keys.TapKey(KeyCode.RightArrow);
        home.Frames(1);
        Assert.Equal(2, home.Home.curSelectSkinIndex);

        home.Click(SettingButton);
        home.Keys.TapKey(KeyCode.LeftArrow);
        home.Frames(1);
        // The same key now pages the tutorial, from page 1 back round to 3, while the skin stays
        // at 2.
        Assert.Equal(3, home.Home.tutorialIndex);
        Assert.Equal(2, home.Home.curSelectSkinIndex);
        home.Keys.TapKey(KeyCode.Escape);
        home.Frames(1);
        Assert.False(home.Shown(SettingNode));

        home.Click(CountryButton);
        home.Keys.TapKey(KeyCode.LeftArrow);
        home.Frames(1);
        // With the country panel open, the left arrow must not reach the skins either.
        Assert.Equal(2, home.Home.curSelectSkinIndex);
    }

    [Fact]
    public void A_mouse_click_on_the_settings_icon_opens_the_panel_and_the_shade_blocks_the_screen_behind()
    {
        using var home = new HomeFixture(() => MGUserDataController.SetAcceptGDPRStatus(true));
        // Clicks by position instead of by widget name, so whatever lies on top at that point
        // receives the click. Press and release fall in separate frames, and the centre is read
        // afresh on each call.
        void ClickAt(string name)
        {
            var centre = home.Object(name).GetComponent<RectTransform>()!.ScreenRect.Center;
            home.Keys.MoveMouse(centre);
            home.Keys.PressMouse();
            home.Frames(1);
            home.Keys.ReleaseMouse();
            home.Frames(1);
        }
        ClickAt(SettingButton);
        Assert.True(home.Shown(SettingNode));
        // The right skin arrow lies under the open panel's shade.
        ClickAt(RightSkinButton);
        // The index would be 2 if the click had gone through the shade to the right arrow.
        Assert.Equal(1, home.Home.curSelectSkinIndex);
    }

    [Fact]
    public void Leaving_home_gives_the_keys_back()
    {
        using var home = new HomeFixture();
        // The bindings object is fetched while the screen is alive, so the same object can be
        // inspected once its owner is gone.
        var bindings = home.World.GetSystem<InputSystem>().Bindings;
        Assert.Contains(LeftSkinButton, bindings.Keys[KeyCode.LeftArrow]);
        GameObject.DestroyImmediate(home.Home.GameObject);
        Assert.False(bindings.Keys.ContainsKey(KeyCode.LeftArrow));
        Assert.False(bindings.Keys.ContainsKey(KeyCode.Escape));
        // Both key sets are sorted because dictionary order means nothing. Equality shows that no
        // key of the home screen stays behind and that no default key was lost; the actions bound
        // to the keys are not compared.
        Assert.Equal(KeyBindings.CreateDefault().Keys.Keys.Order(), bindings.Keys.Keys.Order());
    }

    [Fact]
    public void A_home_scene_missing_its_widgets_is_logged_and_runs_on()
    {
        using var expected = LogExpect.Warnings("UIHomeManager: the home screen has no");
        // The replacement scene holds only a canvas and the controller, so every widget lookup
        // comes back empty.
        using var home = new HomeFixture(scene: s => s.ReplaceHome(static () =>
        {
            UIBuilder.CreateCanvas();
            new GameObject("UIHomeManager").AddComponent<UIHomeManager>();
        }));
        // The handlers are called directly because this scene has no buttons to click. They must
        // get by without their panels, leaving warnings in the log but no errors.
        home.Home.ButtonClickSetting();
        home.Home.ButtonClickCountrySetting();
        home.Home.ButtonClickDeleteData();
        home.Frames(5);
        Assert.Contains(home.Log, l => l.level == LogLevel.Warning && l.message.Contains(CoinText));
        Assert.DoesNotContain(home.Log, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// The last group is taken from the milliseconds: 456 gives 45, 50 gives 50, 7 gives 07 and 100
    /// gives 10. 59.999 stays at 99 without rounding up to a minute, and 3683.456 is 61 minutes 23
    /// seconds, whose full hour is dropped. Negative, NaN and infinite times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(83.456f, "01:23:45")]
    [InlineData(83.05f, "01:23:50")]
    [InlineData(83.007f, "01:23:07")]
    [InlineData(83.1f, "01:23:10")]
    [InlineData(3683.456f, "01:23:45")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(-4f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    [InlineData(float.PositiveInfinity, "00:00:00")]
    public void The_best_time_reads_minutes_seconds_and_two_digits_of_the_milliseconds(float seconds, string text)
        => Assert.Equal(text, UIHomeManager.FormatBestTime(seconds));

    /// <summary>
    /// float.MaxValue is about 3.4e38 seconds, far beyond what a TimeSpan can hold, so only the
    /// shape of the text is fixed and not its digits.
    /// </summary>
    [Fact]
    public void An_absurd_best_time_still_gives_a_time()
        => Assert.Matches("^[0-9]{2}:[0-9]{2}:[0-9]{2}$", UIHomeManager.FormatBestTime(float.MaxValue));
}
