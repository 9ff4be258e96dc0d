/*
 * Checks the player data that MGUserDataController keeps in the preference store: defaults,
 * limits, nickname, language and login days. Each test gets its own ScopedProfile, which routes
 * the controller's static calls to a fresh store in a temporary folder. Tests write through the
 * controller and read the raw key from profile.Store, or plant a raw value and read it through the
 * controller, which shows whether a rule is applied on writing, on reading or on both.
 */
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Profile;

public sealed class MGUserDataControllerTests : IDisposable
{
    /// <summary>
    /// Created before each test body and disposed after it, so no stored value passes from one test
    /// to the next.
    /// </summary>
    readonly ScopedProfile profile = new();

    public void Dispose() => profile.Dispose();

    [Fact]
    public void A_fresh_store_answers_the_defaults()
    {
        Assert.Equal(0, MGUserDataController.GetCoins());
        Assert.Equal(0, MGUserDataController.GetScore());
        Assert.Equal(0f, MGUserDataController.GetPassTime());
        Assert.Equal(1, MGUserDataController.GetEquipedSkinID());
        Assert.Equal(1, MGUserDataController.GetSelectedSkinID());
        Assert.True(MGUserDataController.GetSoundStatus());
        Assert.True(MGUserDataController.GetVibratorStatus());
        Assert.False(MGUserDataController.GetAcceptGDPRStatus());
        Assert.False(MGUserDataController.GetNeedPopRateTip());
        Assert.False(MGUserDataController.GetHasGotThirdPlace());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCode());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCodeAutoSelect());
        Assert.Equal(0, MGUserDataController.GetGameQualityVSync());
        Assert.Equal(0, MGUserDataController.GetControlIndexForAutoSelect());
        Assert.Equal(0, MGUserDataController.GetShowTutorialStep());
        Assert.Equal(0, MGUserDataController.GetGameFinishCount());
        Assert.False(MGUserDataController.IsSetFirstLoginTime());
        Assert.Equal(Localize.English, MGUserDataController.GetLocalLanguage());
        // Skin IDs run from 1 to this number; the test of absurd values uses 40 as the first ID
        // beyond it.
        Assert.Equal(39, MGUserDataController.skinTotalNum);
    }

    [Fact]
    public void The_first_nickname_read_fixes_a_random_default()
    {
        var name = MGUserDataController.GetNickName();
        // The pattern allows Player1 to Player999, with no zero and no leading zeros.
        Assert.Matches("^Player[1-9][0-9]{0,2}$", name);
        // The name is random, so twenty equal answers show that the first read stored it; drawing
        // again on each read would almost surely give another name.
        for (int i = 0; i < 20; i++) Assert.Equal(name, MGUserDataController.GetNickName());
    }

    [Fact]
    public void An_empty_nickname_is_kept()
    {
        MGUserDataController.SetNickName("");
        Assert.Equal("", MGUserDataController.GetNickName());
        Assert.Equal("", MGUserDataController.GetNickName());
    }

    [Fact]
    public void Coins_never_go_below_zero()
    {
        MGUserDataController.SetCoins(300);
        MGUserDataController.SubCoins(500);
        Assert.Equal(0, MGUserDataController.GetCoins());
        MGUserDataController.SetCoins(-5);
        // Reads the raw key with 99 as the fallback, so a 0 here proves that the setter stored 0
        // instead of -5 and did not just leave the key out.
        Assert.Equal(0, profile.Store.GetInt("MG_Coins", 99));
        // Plants a negative balance behind the controller's back, to show that reading clamps as
        // well as writing.
        profile.Store.SetInt("MG_Coins", -40);
        Assert.Equal(0, MGUserDataController.GetCoins());
        // The sum starts from the clamped balance: 0 + 200 = 200, not -40 + 200 = 160.
        MGUserDataController.AddCoins(200);
        Assert.Equal(200, MGUserDataController.GetCoins());
        // A huge reward saturates instead of wrapping round to a negative, and so lost, balance.
        MGUserDataController.AddCoins(int.MaxValue);
        Assert.Equal(int.MaxValue, MGUserDataController.GetCoins());
        // Taking away int.MinValue from 0 would give 2147483648, one more than an int can hold, so
        // the score must stop at int.MaxValue.
        MGUserDataController.SubScore(int.MinValue);
        Assert.Equal(int.MaxValue, MGUserDataController.GetScore());
    }

    [Fact]
    public void Only_a_better_course_time_is_kept()
    {
        // A fresh store reads 0, which stands for no time yet. The first time must therefore be
        // kept although 42.5 is not lower than 0; from then on only a lower time replaces it.
        MGUserDataController.SetPassTime(42.5f);
        Assert.Equal(42.5f, MGUserDataController.GetPassTime());
        MGUserDataController.SetPassTime(50f);
        Assert.Equal(42.5f, MGUserDataController.GetPassTime());
        MGUserDataController.SetPassTime(40f);
        Assert.Equal(40f, MGUserDataController.GetPassTime());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_only_when_it_holds_one(int stored, bool expected)
    {
        // The two settings have opposite defaults, sound on and GDPR not accepted. With 2 or -1
        // stored both must read false, so an odd value counts as false and does not fall back to
        // the default.
        profile.Store.SetInt("MG_SoundStatus", stored);
        profile.Store.SetInt("MG_AcceptGDPRStatus", stored);
        Assert.Equal(expected, MGUserDataController.GetSoundStatus());
        Assert.Equal(expected, MGUserDataController.GetAcceptGDPRStatus());
    }

    [Fact]
    public void The_control_index_always_reads_simple()
    {
        // The setter does store the 1, as the raw read shows, but the getter answers 0 whatever is
        // stored.
        MGUserDataController.SetControlIndex(1);
        Assert.Equal(0, MGUserDataController.GetControlIndex());
        Assert.Equal(1, profile.Store.GetInt("MG_ControlIndex"));
    }

    [Theory]
    [InlineData(Localize.Chinese, 2)]
    [InlineData(Localize.English, 1)]
    [InlineData(Localize.Japanese, 3)]
    [InlineData((Localize)7, 0)]
    public void The_language_is_stored_by_its_own_code(Localize language, int code)
    {
        MGUserDataController.SetLocalLanguage(language);
        // The stored code is not the enum's number: a value outside the enum, such as 7, is stored
        // as 0. The fallback of -1 tells that stored 0 from a key that was never written.
        Assert.Equal(code, profile.Store.GetInt("MG_LocalLanguage", -1));
        // Reading gives English for each of the four cases, so the stored code does not come back
        // through this getter.
        Assert.Equal(Localize.English, MGUserDataController.GetLocalLanguage());
    }

    [Fact]
    public void Clearing_the_store_brings_back_every_default_and_a_new_random_name()
    {
        MGUserDataController.SetCoins(10);
        MGUserDataController.SetSoundStatus(false);
        MGUserDataController.SetSettingCountryCode("jp");
        MGUserDataController.SetNickName("Ann");
        // Clears the store directly, without telling the controller. The reads below only see the
        // defaults if the controller takes its values from the store each time and keeps no copy.
        profile.Store.DeleteAll();
        Assert.Equal(0, MGUserDataController.GetCoins());
        Assert.True(MGUserDataController.GetSoundStatus());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCode());
        Assert.StartsWith("Player", MGUserDataController.GetNickName());
    }

    [Fact]
    public void The_first_login_is_packed_as_a_local_date()
    {
        var when = new DateTime(2024, 3, 9, 23, 59, 0, DateTimeKind.Local);
        MGUserDataController.SetFirstLoginTime(when);
        var stored = profile.Store.GetString("MG_FirstLoginTime");
        // The text is the date packed as DateTime.ToBinary does it, where the kind sits in the top
        // two bits. Local sets the highest bit, so the number is negative.
        Assert.True(long.Parse(stored) < 0, "a local date has its top bit set");
        Assert.True(MGUserDataController.IsSetFirstLoginTime());
        // Passes a date three days later, which must not replace the one already stored.
        Assert.Equal(when, MGUserDataController.GetFirstLoginTime(when.AddDays(3)));
    }

    [Fact]
    public void Login_days_count_calendar_days_across_midnight()
    {
        var first = new DateTime(2024, 3, 9, 23, 59, 0, DateTimeKind.Local);
        // With no first login stored, the count is 1, so the day of the first login is day 1.
        Assert.Equal(1, MGUserDataController.GetLoginDays(first));
        MGUserDataController.SetFirstLoginTime(first);
        // 23:59:00 plus 30 seconds is still 9 March, so this is day 1.
        Assert.Equal(1, MGUserDataController.GetLoginDays(first.AddSeconds(30)));
        // Only 24 hours and 2 minutes have passed, but the dates 9, 10 and 11 March are touched,
        // which makes 3. Dividing the elapsed time by 24 hours would give one day less.
        Assert.Equal(3, MGUserDataController.GetLoginDays(new DateTime(2024, 3, 11, 0, 1, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void The_home_reward_counter_is_per_login_day()
    {
        // The login day is put in front of the key, so each day has a counter of its own and
        // starts from 0 without any reset.
        Assert.Equal("1MG_RewardVideoHomeCount", MGUserDataController.RewardVideoHomeCountKey());
        MGUserDataController.AddRewardVideoHomeCount();
        MGUserDataController.AddRewardVideoHomeCount();
        Assert.Equal(2, profile.Store.GetInt("1MG_RewardVideoHomeCount"));
        // Adding to the counter also saves the store, so nothing is left waiting to be written.
        Assert.False(profile.Store.IsDirty);

        // A first login four days ago makes today day 5, since the first day counts as 1.
        MGUserDataController.SetFirstLoginTime(DateTime.Now.AddDays(-4));
        Assert.Equal("5MG_RewardVideoHomeCount", MGUserDataController.RewardVideoHomeCountKey());
        Assert.Equal(0, MGUserDataController.GetRewardVideoHomeCount());
        MGUserDataController.SetRewardVideoHomeCount(7);
        Assert.Equal(7, MGUserDataController.GetRewardVideoHomeCount());
        // Day 5 wrote to its own key, so the counter of day 1 still holds 2.
        Assert.Equal(2, profile.Store.GetInt("1MG_RewardVideoHomeCount"));
    }

    [Fact]
    public void Game_finish_count_adds_one()
    {
        MGUserDataController.AddGameFinishCount();
        MGUserDataController.AddGameFinishCount();
        Assert.Equal(2, MGUserDataController.GetGameFinishCount());
    }

    /// <summary>Values only a hand-edited or damaged file holds read as the defaults, so the character still comes out.</summary>
    [Fact]
    public void Absurd_stored_values_read_as_the_defaults()
    {
        // Each unusable value is reported with a warning, which the test declares as expected
        // before the reads below cause it.
        using var expected = LogExpect.Warnings("holds an unusable value");
        profile.Store.SetInt("MG_EquipedSkinID", -5);
        // One past the last skin, 39, to check the upper limit at its edge.
        profile.Store.SetInt("MG_SelectedSkinID", 40);
        profile.Store.SetString("MG_SettingCountryCode", new string('Z', 300));
        // Has the form of a country code but is not a listed one, so checking for two lower-case
        // letters would not be enough.
        profile.Store.SetString("MG_SettingCountryCodeAutoSelect", "zz");
        // Any comparison with NaN is false, so a plain range check written as "less than" or
        // "greater than" would let it through.
        profile.Store.SetFloat("MG_PassTime", float.NaN);
        profile.Store.SetInt("MG_GameQualityVSync", 7);
        profile.Store.SetInt("MG_ControlIndexForAutoSelect", -1);
        profile.Store.SetInt("MG_ShowTutorialStep", -3);

        Assert.Equal(1, MGUserDataController.GetEquipedSkinID());
        Assert.Equal(1, MGUserDataController.GetSelectedSkinID());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCode());
        Assert.Equal("us", MGUserDataController.GetSettingCountryCodeAutoSelect());
        Assert.Equal(0f, MGUserDataController.GetPassTime());
        Assert.Equal(0, MGUserDataController.GetGameQualityVSync());
        Assert.Equal(0, MGUserDataController.GetControlIndexForAutoSelect());
        Assert.Equal(0, MGUserDataController.GetShowTutorialStep());
        // The unusable time must count as no time at all, so that the next result is stored and
        // not compared with NaN.
        MGUserDataController.SetPassTime(50f);
        Assert.Equal(50f, MGUserDataController.GetPassTime());
        // The limits themselves are fine.
        profile.Store.SetInt("MG_EquipedSkinID", MGUserDataController.skinTotalNum);
        Assert.Equal(MGUserDataController.skinTotalNum, MGUserDataController.GetEquipedSkinID());
    }

    [Theory]
    [InlineData(300, false)]
    [InlineData(MGUserDataController.MaxNickNameBytes, true)]
    [InlineData(MGUserDataController.MaxNickNameBytes + 1, false)]
    public void A_nickname_too_long_to_send_is_replaced_by_a_fresh_default(int bytes, bool kept)
    {
        using var expected = LogExpect.Warnings("'MG_NickName' holds an unusable value");
        // The letter N takes one byte in UTF-8, so the string's length equals the byte count under
        // test. The cases sit at the limit and one byte past it.
        var stored = new string('N', bytes);
        profile.Store.SetString("MG_NickName", stored);
        var name = MGUserDataController.GetNickName();
        if (kept) Assert.Equal(stored, name);
        else Assert.Matches("^Player[1-9][0-9]{0,2}$", name);
        // The name given out must also be the stored one: a replacement overwrites the bad value,
        // so later reads agree with the first.
        Assert.Equal(name, profile.Store.GetString("MG_NickName"));
    }

    [Fact]
    public void A_nickname_with_control_characters_is_replaced()
    {
        using var expected = LogExpect.Warnings("'MG_NickName' holds an unusable value");
        // Short enough to pass the length limit, so only the line break and the null character can
        // be the reason for the replacement.
        profile.Store.SetString("MG_NickName", "Ann\nBo\u0000");
        Assert.Matches("^Player[1-9][0-9]{0,2}$", MGUserDataController.GetNickName());
    }
}
