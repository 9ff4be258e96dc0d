/*
 * Walks through the consent, data and game-data pages and checks what each click stores, deletes
 * or opens. SystemOpener.Launcher and Application.PersistentDataPath are static and shared by the
 * whole process, so the class remembers both, swaps in a launcher that only records start
 * requests, and puts both back in Dispose. Tests therefore read the recorded list instead of
 * starting a browser. Each test builds its own HomeFixture, and its using closes that home before
 * Dispose restores the statics.
 */
using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Services;
using Wobbleton.Engine.Storage;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Home;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Tests.Home;

public sealed class PrivacyPanelTests : IDisposable
{
    readonly List<ProcessStartInfo> launched = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the real launcher
    /// before it is replaced there.
    /// </summary>
    readonly Action<ProcessStartInfo> originalLauncher = SystemOpener.Launcher;
    readonly string originalDataPath = Application.PersistentDataPath;

    public PrivacyPanelTests() => SystemOpener.Launcher = launched.Add;

    public void Dispose()
    {
        SystemOpener.Launcher = originalLauncher;
        Application.PersistentDataPath = originalDataPath;
    }

    static Toggle Accept(HomeFixture home) => home.Object(AcceptToggle).GetComponent<Toggle>()!;
    static Button AcceptButtonOf(HomeFixture home) => home.Object(AcceptButton).GetComponent<Button>()!;

    [Fact]
    public void The_first_consent_page_stores_every_tick_at_once_and_accept_only_closes()
    {
        using var home = new HomeFixture();
        // Click returns false while the button is not interactable, so an unticked page cannot be
        // accepted.
        Assert.False(AcceptButtonOf(home).Click());
        home.Click(AcceptToggle);
        Assert.True(MGUserDataController.GetAcceptGDPRStatus());
        Assert.True(AcceptButtonOf(home).Interactable);
        // Unticking is stored at once too. Consent already follows the box before accept is
        // pressed, which leaves accept with nothing to do but close the page.
        home.Click(AcceptToggle);
        Assert.False(MGUserDataController.GetAcceptGDPRStatus());
        Assert.False(AcceptButtonOf(home).Interactable);
        home.Click(AcceptToggle);
        home.Click(AcceptButton);
        Assert.False(home.Shown(GdprNode));
        Assert.True(MGUserDataController.GetAcceptGDPRStatus());
    }

    [Fact]
    public void Opening_the_privacy_panel_later_ticks_the_box_and_stores_consent()
    {
        using var home = new HomeFixture(() => MGUserDataController.SetAcceptGDPRStatus(true));
        Assert.False(home.Shown(GdprNode));
        // Consent is withdrawn in storage while the page is closed, so the true value read at the
        // end can only come from opening the panel.
        MGUserDataController.SetAcceptGDPRStatus(false);
        home.Click(GdprButton);
        Assert.True(home.Shown(GdprNode));
        Assert.True(Accept(home).IsOn);
        Assert.True(AcceptButtonOf(home).Interactable);
        Assert.True(MGUserDataController.GetAcceptGDPRStatus());
    }

    [Fact]
    public void The_three_pages_lead_to_each_other_and_only_one_shows()
    {
        using var home = new HomeFixture();
        // Lists whichever of the three pages are visible at the moment of the call. Equality with
        // a single name therefore also proves that the other two are hidden.
        string Showing() => string.Join(",", new[] { GdprNode, GdprDataNode, GdprGameDataNode }.Where(home.Shown));
        home.Click(DataButton);
        Assert.Equal(GdprDataNode, Showing());
        home.Click(CloseDataButton);
        Assert.Equal(GdprNode, Showing());
        home.Click(DataButton);
        home.Click(CheckGameDataButton);
        Assert.Equal(GdprGameDataNode, Showing());
        // Cancelling goes back one step, to the data page, and not to the consent page.
        home.Click(CancelDeleteButton);
        Assert.Equal(GdprDataNode, Showing());
    }

    [Fact]
    public void Deleting_the_data_clears_every_key_and_returns_to_an_unticked_consent_page()
    {
        // Name, skin and consent are left out of this list because they are checked by value after
        // the deletion; the screen fills in a name and a skin again.
        string[] keys =
        [
            "MG_Coins", "MG_Score", "MG_PassTime", "MG_SoundStatus", "MG_VibratorStatus", "MG_ControlIndex",
            "MG_ControlIndexForAutoSelect", "MG_ShowTutorialStep", "MG_GameQualityVSync", "MG_SettingCountryCode",
            "MG_SettingCountryCodeAutoSelect", "MG_FirstLoginTime", "MG_GameFinishCount", "MG_NeedPopRateTip", "1MG_RewardVideoHomeCount",
        ];
        string oldName = "Wobbly Bob";
        // Stores a value under each listed key. Those that are read back later differ from their
        // defaults, such as skin 12 against 1 and sound off against on, so a reset can be seen.
        using var home = new HomeFixture(() =>
        {
            MGUserDataController.SetCoins(900);
            MGUserDataController.SetScore(5);
            MGUserDataController.SetPassTime(40f);
            MGUserDataController.SetNickName(oldName);
            MGUserDataController.SetEquipedSkinID(12);
            MGUserDataController.SetSoundStatus(false);
            MGUserDataController.SetVibratorStatus(false);
            MGUserDataController.SetAcceptGDPRStatus(true);
            MGUserDataController.SetControlIndex(1);
            MGUserDataController.SetControlIndexForAutoSelect(1);
            MGUserDataController.SetShowTutorialStep(3);
            MGUserDataController.SetGameQualityVSync(2);
            MGUserDataController.SetSettingCountryCode("jp");
            MGUserDataController.SetSettingCountryCodeAutoSelect("jp");
            MGUserDataController.SetFirstLoginTime();
            MGUserDataController.AddGameFinishCount();
            MGUserDataController.SetNeedPopRateTip(true);
            MGUserDataController.SetRewardVideoHomeCount(2);
        });
        // Without this check a misspelt key, or a setter that stored nothing, would pass the
        // absence check after the deletion.
        foreach (var key in keys) Assert.True(Preferences.HasKey(key), key);

        home.Click(GdprButton);
        home.Click(DataButton);
        home.Click(CheckGameDataButton);
        home.Click(DeleteDataButton);

        foreach (var key in keys) Assert.False(Preferences.HasKey(key), key);
        // What the screen writes back are the defaults it now shows.
        Assert.False(MGUserDataController.GetAcceptGDPRStatus());
        Assert.Equal(1, MGUserDataController.GetEquipedSkinID());
        Assert.Equal(1, MGUserDataController.GetSelectedSkinID());
        // The old name does not fit this pattern, so a match shows that a new one was generated.
        Assert.Matches("^Player[0-9]+$", MGUserDataController.GetNickName());

        Assert.True(home.Shown(GdprNode));
        Assert.False(home.Shown(GdprDataNode));
        Assert.False(home.Shown(GdprGameDataNode));
        Assert.False(Accept(home).IsOn);
        Assert.False(AcceptButtonOf(home).Interactable);
        Assert.Equal("0", home.TextOf(CoinText));
        Assert.Equal("00:00:00", home.TextOf(ScoreText));
        // The field must show the very name that was stored, not a second generated one.
        Assert.Equal(MGUserDataController.GetNickName(), home.Object(NicknameInput).GetComponent<InputField>()!.Text);
        Assert.Equal(1, home.Character.costumingIndex);
        Assert.Equal("Atlas/Country/us", home.SpriteOf(CountryButton));
        Assert.Equal("Atlas/Common/Logo_SoundOn", home.SpriteOf(SoundButton));
        Assert.Equal("Atlas/Common/Logo_VibrationOn", home.SpriteOf(VibratorButton));
        // Sound was stored as off, so playing music shows that the deletion also reset the running
        // audio, not just the icon.
        Assert.True(home.Audio.audioSource!.IsPlaying);
    }

    [Fact]
    public void The_links_open_in_the_system_browser_as_one_argument_each()
    {
        using var home = new HomeFixture(() => MGUserDataController.SetAcceptGDPRStatus(true));
        home.Click(GdprButton);
        home.Click(PrivacyButton);
        home.Click(TermsOfUseButton);
        // Closes the privacy page before the rating button is used. Accept opens nothing, so it
        // adds no entry to the recorded list.
        home.Click(AcceptButton);
        home.Click(RateButton);
        Assert.True(home.Shown(RateTipNode));
        home.Click(RateNowButton);
        Assert.False(home.Shown(RateTipNode));
        home.Click(RateButton);
        // Choosing later only closes the tip. That is why three launches are expected although the
        // tip was opened twice.
        home.Click(RateLaterButton);
        Assert.False(home.Shown(RateTipNode));

        string[] expected =
        [
            "https://www.wobbleton.example/en/privacy/index.html",
            "https://www.wobbleton.example/en/terms/termsofuse-lg.html",
            "https://play.google.com/store/apps/details?id=com.games.wobbleton.io2",
        ];
        // Assert.Single inside the projection fails if an address was split into several arguments
        // or joined by extra ones. Comparing the lists also fixes the order of the launches.
        Assert.Equal(expected, launched.Select(l => Assert.Single(l.ArgumentList)));
        Assert.All(launched, l => Assert.False(l.UseShellExecute));
        if (OperatingSystem.IsLinux()) Assert.All(launched, l => Assert.Equal("xdg-open", l.FileName));
    }

    [Fact]
    public void The_personal_data_page_lists_the_stored_data_escaped_and_opens_locally()
    {
        using var home = new HomeFixture(() =>
        {
            MGUserDataController.SetAcceptGDPRStatus(true);
            MGUserDataController.SetNickName("<script>alert('x')</script> & co");
            MGUserDataController.SetCoins(321);
        });
        // Points the data path at the fixture's own folder before the page is requested, so the
        // file is written there and can be found below.
        Application.PersistentDataPath = home.Folder;
        home.Click(GdprButton);
        home.Click(DataButton);
        home.Click(CheckEngineDataButton);
        home.Frames(1);

        var page = Path.Combine(home.Folder, PersonalDataPage.FileName);
        Assert.Equal([page], launched.Select(l => Assert.Single(l.ArgumentList)));
        var html = File.ReadAllText(page);
        // The name must appear as text: angle brackets, apostrophes and the ampersand each become
        // entities. The next check rules out a raw script tag anywhere on the page.
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt; &amp; co", html);
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("<td>Coins</td><td>321</td>", html);
    }

    [Fact]
    public void A_profile_folder_that_cannot_be_used_only_logs_a_warning()
    {
        using var expected = LogExpect.Warnings("the personal data page is not available");
        using var home = new HomeFixture(() => MGUserDataController.SetAcceptGDPRStatus(true));
        // An ordinary file stands where the folder should be, so nothing can be created beneath it
        // and writing the page fails.
        var blocker = Path.Combine(home.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Application.PersistentDataPath = blocker;
        home.Home.ButtonClickCheckEngineData();
        home.Frames(1);
        // After a failed write there is no page to show, so nothing may be launched.
        Assert.Empty(launched);
        Assert.Contains(home.Log, l => l.level == LogLevel.Warning && l.message.Contains("personal data page"));
    }
}
