/*
 * Checks the text lookups of LanguageSetting against the shipped English, Chinese and Japanese
 * tables. The lookups differ in how they report a miss: GetString answers with the key itself,
 * while GetStringWithLanguageAndKey tells a missing key from a missing table. Two theories then go
 * through the tables, for keys that are absent and for bot names that the word filter would mask.
 */
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Content;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Profile;

public sealed class LanguageSettingTests
{
    /// <summary>
    /// Keys that each of the three tables must hold. A new key belongs here too, since a missing
    /// one throws nothing and would only show up as its own name on screen.
    /// </summary>
    static readonly string[] KeysTheCodeAsksFor =
    [
        "GameTitle_GP", "Common_EvaluateTips_GP",
        "Common_OperationTip_14", "Common_OperationTip_15", "Common_OperationTip_16",
        "Common_OperationTip_17", "Common_OperationTip_18", "Common_OperationTip_19",
        "BotName", "Notification_Title",
        "Notification_Message_1", "Notification_Message_2", "Notification_Message_3", "Notification_Message_4",
    ];

    public LanguageSettingTests() => ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);

    [Fact]
    public void A_missing_key_answers_itself()
    {
        Assert.Equal("No_Such_Key", LanguageSetting.GetString("No_Such_Key"));
        Assert.Equal("No_Such_Key", LanguageSetting.GetString("No_Such_Key", Localize.Japanese));
        Assert.Equal("Wobbleton", LanguageSetting.GetStringWithKey("GameTitle_GP"));
    }

    [Fact]
    public void Another_language_is_read_without_changing_the_current_one()
    {
        // Reads Japanese by argument only; the plain lookup and mLanguage below must still answer
        // in English afterwards.
        Assert.Equal("ウォブルトン", LanguageSetting.GetString("GameTitle_GP", Localize.Japanese));
        Assert.Contains("ぷるぷる", LanguageSetting.GetString("BotName", Localize.Japanese));
        Assert.Equal("Wobbleton", LanguageSetting.GetString("GameTitle_GP"));
        Assert.Equal(Localize.English, LanguageSetting.mLanguage);
    }

    [Fact]
    public void Lookup_by_language_name_tells_empty_tables_from_missing_keys()
    {
        // Asking for the Klingon table logs this warning, which the test declares beforehand as
        // expected.
        using var expected = LogExpect.Warnings("Resource 'Language/Klingon' not found");
        // The English table exists but lacks the key, so the answer is null; for Klingon there is
        // no table at all, and the answer is a string instead of null.
        Assert.Null(LanguageSetting.GetStringWithLanguageAndKey("English", "No_Such_Key"));
        Assert.Equal("", LanguageSetting.GetStringWithLanguageAndKey("Klingon", "GameTitle_GP"));
        Assert.Equal("摇摆镇", LanguageSetting.GetStringWithLanguageAndKey("Chinese", "GameTitle_GP"));
    }

    [Theory]
    [InlineData(Localize.English)]
    [InlineData(Localize.Chinese)]
    [InlineData(Localize.Japanese)]
    public void Every_table_holds_every_key_the_code_asks_for(Localize language)
    {
        // GetString returns the key when it finds no entry, so a result equal to the key means the
        // entry is missing from that table.
        foreach (var key in KeysTheCodeAsksFor)
            Assert.NotEqual(key, LanguageSetting.GetString(key, language));
    }

    [Theory]
    [InlineData(Localize.English)]
    [InlineData(Localize.Chinese)]
    [InlineData(Localize.Japanese)]
    public void No_shipped_bot_name_is_masked_or_empty(Localize language)
    {
        foreach (var name in LanguageSetting.GetString("BotName", language).Split(','))
        {
            Assert.False(string.IsNullOrWhiteSpace(name));
            // The filter returns a clean name unchanged, so any difference means that a shipped
            // bot name would appear with asterisks.
            Assert.Equal(name, StringFilter.Instance.Filter_String(name));
        }
    }

    [Fact]
    public void HasString_looks_only_at_the_loaded_table()
    {
        // This read makes sure that the current table is loaded, because HasString does not look
        // beyond the loaded one.
        LanguageSetting.GetString("GameTitle_GP");
        Assert.True(LanguageSetting.HasString("GameTitle_GP"));
        Assert.False(LanguageSetting.HasString("No_Such_Key"));
    }
}
