/*
 * Follows a country choice through the three places that hold it: the pending code in the home
 * controller, the stored settings and the flag on the country button. A test opens the picker,
 * clicks a flag by its country code, which is also the object's name, and then confirms or closes.
 * xUnit creates the class anew for each test, so each gets its own HomeFixture and preference
 * store.
 */
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Tests.Home;

public sealed class CountryPickerTests : IDisposable
{
    readonly HomeFixture home = new(() => MGUserDataController.SetAcceptGDPRStatus(true));

    public void Dispose() => home.Dispose();

    void Open()
    {
        home.Click(CountryButton);
        home.Frames(2);
    }

    /// <summary>
    /// Returns each toggle that is on, so comparing with a single code also proves that the others
    /// are off.
    /// </summary>
    string[] On() => home.Home.countryToggleObjlist.Where(o => o.GetComponent<Toggle>()!.IsOn).Select(o => o.Name).ToArray();

    [Fact]
    public void The_picker_holds_one_flag_per_country_in_list_order()
    {
        // Checked before the picker is opened: the flags must exist as soon as home has loaded.
        Assert.Equal(DataUtil.CountryCodes, home.Home.countryToggleObjlist.Select(o => o.Name));
        Open();
        Assert.Equal(["us"], On());
        Assert.Equal("Atlas/Country/de", home.Home.countryToggleObjlist.Single(o => o.Name == "de").GetComponent<Ui.Home.CountryToggleItem>()!.countryImg!.Sprite!.Name);
        Assert.Equal("us", home.Home.curSelectCountryCode);
    }

    [Fact]
    public void A_choice_closed_without_ok_is_dropped()
    {
        Open();
        home.Click("de");
        // A click moves the pending code at once, while the stored setting stays at "us" until OK.
        Assert.Equal("de", home.Home.curSelectCountryCode);
        Assert.Equal(["de"], On());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCode());

        home.Click(CloseCountryButton);
        Assert.False(home.Shown(CountrySettingNode));
        home.Frames(2);
        Assert.Equal("Atlas/Country/us", home.SpriteOf(CountryButton));
        Assert.Equal("us", MGUserDataController.GetSettingCountryCode());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCodeAutoSelect());

        // Reopening must start from the stored code again, so the toggle for "de" has to be off.
        Open();
        Assert.Equal(["us"], On());
    }

    [Fact]
    public void Ok_confirms_the_choice_shows_its_flag_and_preselects_it_next_time()
    {
        Open();
        home.Click("jp");
        home.Click(OkCountryButton);
        // Read before another frame runs, so OK has to change the flag within the click itself.
        Assert.Equal("Atlas/Country/jp", home.SpriteOf(CountryButton));
        home.Frames(2);
        Assert.Equal("jp", MGUserDataController.GetSettingCountryCode());
        Assert.Equal("jp", MGUserDataController.GetSettingCountryCodeAutoSelect());

        Open();
        Assert.Equal(["jp"], On());
        Assert.Equal("jp", home.Home.curSelectCountryCode);
        Assert.Equal("Atlas/Country/jp", home.SpriteOf(CountryPreview));
    }

    [Fact]
    public void The_confirmed_flag_is_shown_on_the_next_visit()
    {
        // Two homes share the process-wide event table: the second clears it, so the class's own home, disposed after
        // this method, finds its listener gone. Declared for the whole test, not disposed here.
        _ = LogExpect.Warnings("Attempting to remove listener for type \"eGameEvent_RewardVideoSuccess\"");
        // The callback runs after this fixture has made its own store and before home loads, so
        // the codes land in the new store and the flag can only come from there.
        using var again = new HomeFixture(() =>
        {
            MGUserDataController.SetAcceptGDPRStatus(true);
            MGUserDataController.SetSettingCountryCode("br");
            MGUserDataController.SetSettingCountryCodeAutoSelect("br");
        });
        Assert.Equal("Atlas/Country/br", again.SpriteOf(CountryButton));
    }
}
