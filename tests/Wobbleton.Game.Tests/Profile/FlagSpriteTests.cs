/*
 * Checks the flag sprites in two ways: loaded by resource path, as one 60 by 40 sprite for each
 * listed country, and taken straight from FlagSprites to compare the pixels of the main countries.
 */
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Content;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Profile;

public sealed class FlagSpriteTests
{
    public FlagSpriteTests() => GameContent.RegisterAll();

    [Fact]
    public void Every_listed_country_has_its_flag()
    {
        foreach (var code in DataUtil.CountryCodes)
        {
            var flag = ResourceRegistry.Load<Sprite>(DataUtil.FlagFolder + code);
            Assert.NotNull(flag);
            Assert.Equal((60, 40), (flag!.Width, flag.Height));
            // A second load must return the same instance, so a flag is made once and then shared.
            Assert.Same(flag, ResourceRegistry.Load<Sprite>(DataUtil.FlagFolder + code));
        }
        // The count catches a flag in the folder that belongs to no listed country.
        Assert.Equal(195, ResourceRegistry.List(DataUtil.FlagFolder).Count);
    }

    [Fact]
    public void The_main_countries_have_flags_of_their_own()
    {
        var looks = DataUtil.MainCountryCodes.Select(c => FlagSprites.Get(c).Pixels).ToList();
        // Compares each pair once: 9 main countries give 36 pairs.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                Assert.False(looks[i].AsSpan().SequenceEqual(looks[j]), $"{DataUtil.MainCountryCodes[i]} looks like {DataUtil.MainCountryCodes[j]}");
    }
}
