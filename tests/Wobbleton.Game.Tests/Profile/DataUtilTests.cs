/*
 * Checks the country list, the random country draw and the bot names that DataUtil gives out. The
 * list is checked code by code, the draw by its share over many calls, and the names against the
 * comma-separated "BotName" text of the language that belongs to the country.
 */
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Content;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Profile;

public sealed class DataUtilTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the content assembly is registered before a
    /// test looks up a language table.
    /// </summary>
    public DataUtilTests() => ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);

    [Fact]
    public void The_country_list_is_195_sorted_codes_holding_the_main_ones()
    {
        Assert.Equal(195, DataUtil.CountryCodes.Count);
        Assert.Equal(DataUtil.CountryCodes.Order(StringComparer.Ordinal), DataUtil.CountryCodes);
        Assert.Equal(195, DataUtil.CountryCodes.Distinct().Count());
        Assert.All(DataUtil.CountryCodes, c => Assert.Matches("^[a-z]{2}$", c));
        Assert.All(DataUtil.MainCountryCodes, c => Assert.Contains(c, DataUtil.CountryCodes));
        Assert.Equal(["cn", "jp", "us", "gb", "fr", "de", "ru", "ca", "au"], DataUtil.MainCountryCodes);
    }

    [Fact]
    public void About_62_percent_of_random_countries_are_main_ones()
    {
        const int draws = 200_000;
        int main = 0;
        for (int i = 0; i < draws; i++)
        {
            var code = DataUtil.GetRandomCountryCode();
            if (DataUtil.MainCountryCodes.Contains(code)) main++;
        }
        // A draw picks a main country outright 60% of the time; the other 40% fall evenly on all
        // 195 codes, 9 of which are main too: 0.6 + 0.4 * 9 / 195 = 0.618. Over 200,000 draws the
        // standard deviation is about 0.001, so the 0.01 margin leaves room for chance.
        double expected = 0.6 + 0.4 * 9 / 195;
        Assert.InRange(main / (double)draws, expected - 0.01, expected + 0.01);
    }

    [Theory]
    [InlineData("cn", Localize.Chinese)]
    [InlineData("jp", Localize.Japanese)]
    [InlineData("us", Localize.English)]
    [InlineData("gb", Localize.English)]
    [InlineData("fr", Localize.English)]
    public void Bot_names_come_from_the_country_language(string code, Localize language)
    {
        var names = LanguageSetting.GetString("BotName", language).Split(',');
        for (int i = 0; i < 50; i++) Assert.Contains(DataUtil.GetRandomName(code), names);
    }
}
