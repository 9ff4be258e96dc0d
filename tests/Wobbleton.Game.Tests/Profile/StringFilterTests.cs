/*
 * Checks the word filter that masks bad words in names with asterisks. A name is first normalised
 * by ToDBC, then searched with two lists: strict words, found even with separators between their
 * letters, and words that count only at word edges. Most tests use a small filter with one word of
 * each kind; the last one uses the shipped list.
 */
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Content;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Tests.Profile;

public sealed class StringFilterTests
{
    /// <summary>
    /// "bad" is the strict word and "ass" the whole word. The marker comes first in the second
    /// list, as it does in the shipped one.
    /// </summary>
    static readonly StringFilter Filter = new(["bad"], [StringFilter.WholeWordMarker, "ass"]);

    public StringFilterTests() => ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);

    /// <summary>
    /// Separators inside a match are masked with it, but those after its last letter stay: "B.A.D!"
    /// loses five characters and keeps the "!". "b=ad" passes because "=" is not a separator.
    /// </summary>
    [Theory]
    [InlineData("B.A.D!", "*****!")]
    [InlineData("ba", "ba")]
    [InlineData("bxd", "bxd")]
    [InlineData("ｂａｄ", "***")]
    [InlineData("so b a d.", "so *****.")]
    [InlineData("b-a-d-", "*****-")]
    [InlineData("Badbad", "******")]
    [InlineData("b=ad", "b=ad")]
    public void Strict_words_are_found_through_separators(string name, string expected)
        => Assert.Equal(expected, Filter.Filter_String(name));

    /// <summary>
    /// A change of case can make a word edge: "myAss" is masked from the capital on, and "assA" up
    /// to it. "ASSET" has no such change and passes. In "class ass" the first hit lies inside a
    /// word, and the name comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("class", "class")]
    [InlineData("bass", "bass")]
    [InlineData("ass", "***")]
    [InlineData("ass!", "***!")]
    [InlineData("myAss", "my***")]
    [InlineData("class ass", "class ass")]
    [InlineData("ASSET", "ASSET")]
    [InlineData("assA", "***A")]
    [InlineData("##fault-tolerant", "****************")]
    public void Whole_words_are_found_only_at_word_edges(string name, string expected)
        => Assert.Equal(expected, Filter.Filter_String(name));

    [Fact]
    public void A_strict_match_ends_before_a_trailing_separator()
    {
        // The match covers the first five characters, "B.A.D", and leaves out the "!".
        var matches = Filter.FilterGetList(StringFilter.ToDBC("B.A.D!"), Filter.mBad_list);
        Assert.Equal([new StringFilter.Match(0, 5, "bad")], matches);
    }

    [Fact]
    public void Normalising_keeps_the_length()
    {
        Assert.Equal("abc ~!", StringFilter.ToDBC("ＡＢＣ\u3000～！"));
        // The mask is laid over the name as typed, so a position found in the normalised text must
        // point to the same character there.
        Assert.Equal(5, StringFilter.ToDBC("Ünï©ø").Length);
    }

    [Theory]
    [InlineData(' ', true)]
    [InlineData('/', true)]
    [InlineData('@', true)]
    [InlineData('`', true)]
    [InlineData('~', true)]
    [InlineData('\u3002', true)]
    [InlineData('\u2003', true)]
    [InlineData('=', false)]
    [InlineData('7', false)]
    [InlineData('q', false)]
    public void Separators_are_punctuation_and_wide_spaces(char c, bool separator)
        => Assert.Equal(separator, Filter.isBadSymbol(c));

    [Fact]
    public void The_shipped_list_splits_at_the_marker()
    {
        var shipped = StringFilter.Instance;
        Assert.Contains("shit", shipped.mBad_list);
        Assert.DoesNotContain(StringFilter.WholeWordMarker, shipped.mBad_list);
        // The marker stays in the whole-word list as its first entry, which is why the marker text
        // itself comes back as sixteen asterisks below.
        Assert.Equal(StringFilter.WholeWordMarker, shipped.mBad_NotStrict_list[0]);
        Assert.Contains("ass", shipped.mBad_NotStrict_list);
        // Only the four matched letters are masked; a strict word is found inside a longer one,
        // while "Cassie" passes because its hit is not at a word edge.
        Assert.Equal("****ty Sam", shipped.Filter_String("Shitty Sam"));
        Assert.Equal("Cassie", shipped.Filter_String("Cassie"));
        Assert.Equal("****************", shipped.Filter_String(StringFilter.WholeWordMarker));
    }
}
