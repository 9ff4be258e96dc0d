using Wobbleton.Engine.Resources;

namespace Wobbleton.Game.Profile;

/// <summary>
/// Masks offensive words in a display name, each covered character becoming "*". Words of the strict list are
/// found even with punctuation or spaces between their letters ("b.a.d"); words of the whole-word list only
/// where they are not part of a longer word ("ass" in "myAss" but not in "class"). The lists come from
/// "Language/BadLanguage/BadLanguage": the lines before the marker "##fault-tolerant" are strict, the
/// marker and the lines after it whole-word. Positions count UTF-16 characters. Main thread only.
/// </summary>
public sealed class StringFilter
{
    public const string WordListPath = "Language/BadLanguage/BadLanguage";
    public const string WholeWordMarker = "##fault-tolerant";

    // Built once from the shipped word list and never changed: one per process serves every world.
    static readonly Lazy<StringFilter> instance = new(static () => new StringFilter());

    internal readonly List<string> mBad_list = new();
    internal readonly List<string> mBad_NotStrict_list = new();

    /// <summary>Separators beyond the ASCII punctuation: the no-break, en/em and other wide spaces.</summary>
    internal readonly int[] fullWidtEnglishSymbol =
    [
        0x00A0, 0x1680, 0x180E, 0x2000, 0x2001, 0x2002, 0x2003, 0x2004, 0x2005, 0x2006,
        0x2007, 0x2008, 0x2009, 0x200A, 0x2028, 0x2029, 0x202F, 0x205F, 0x3000,
    ];

    /// <summary>A match: where it starts in the name, how many characters it covers, and the listed word.</summary>
    public readonly record struct Match(int Start, int Length, string Word);

    StringFilter() => LoadDictionary(WordListPath);

    /// <summary>A filter over the given lists, for tests of the matching rules.</summary>
    internal StringFilter(IEnumerable<string> strict, IEnumerable<string> wholeWord)
    {
        mBad_list.AddRange(strict);
        mBad_NotStrict_list.AddRange(wholeWord);
    }

    public static StringFilter Instance => instance.Value;

    /// <summary>Fills the two lists from the word-list resource (the argument is kept for callers; the path is fixed).</summary>
    public void LoadDictionary(string path)
    {
        var asset = ResourceRegistry.Load<TextAsset>(WordListPath);
        if (asset == null) return;
        bool wholeWord = false;
        foreach (var raw in asset.Text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line == WholeWordMarker) wholeWord = true;
            // An empty word would match everywhere and mask nothing; it can only be a stray blank line.
            if (line.Length == 0) continue;
            (wholeWord ? mBad_NotStrict_list : mBad_list).Add(line.ToLowerInvariant());
        }
    }

    /// <summary>The name with both kinds of matches masked.</summary>
    public string Filter_String(string orStr) => Filter_NotStrict(Filter(orStr, mBad_list), mBad_NotStrict_list);

    public string Filter(string text, List<string> words) => Mask(text, FilterGetList(ToDBC(text), words));

    public string Filter_NotStrict(string text, List<string> words) => Mask(text, FilterGetList_NotStrict(text, words));

    /// <summary>Full-width forms and the ideographic space to ASCII, then lower case; the length is kept.</summary>
    public static string ToDBC(string input)
    {
        var chars = input.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c == '\u3000') c = ' ';
            else if (c >= '\uFF01' && c <= '\uFF5E') c = (char)(c - 0xFEE0);
            chars[i] = char.ToLowerInvariant(c);
        }
        return new string(chars);
    }

    /// <summary>Whether <paramref name="c"/> may stand between the letters of a strict word.</summary>
    public bool isBadSymbol(char c)
    {
        if (c is >= '\u0020' and <= '\u002F' or >= '\u003A' and <= '\u003C' or >= '\u003E' and <= '\u0040'
            or >= '\u005B' and <= '\u0060' or >= '\u007B' and <= '\u007E') return true;
        switch (c)
        {
            case '\u00B7':
            case '\u2014':
            case '\u2018':
            case '\u2019':
            case '\u201C':
            case '\u201D':
            case '\u3001':
            case '\u3002':
            case '\u3008':
            case '\u3009':
            case '\u300A':
            case '\u300B':
            case '\u3014':
            case '\u3015':
            case '\uFF01':
            case '\uFF08':
            case '\uFF09':
            case '\uFF0C':
            case '\uFF0E':
            case '\uFF1A':
            case '\uFF1B':
            case '\uFF1F':
                return true;
        }
        return Array.IndexOf(fullWidtEnglishSymbol, (int)c) >= 0;
    }

    /// <summary>Strict matches in the normalised text, scanning left to right; after a match the scan resumes behind it.</summary>
    public List<Match> FilterGetList(string var_PlayerText_Lower, List<string> words)
    {
        var text = var_PlayerText_Lower;
        var found = new List<Match>();
        int i = 0;
        while (i < text.Length)
        {
            int consumed = 0;
            foreach (var word in words)
            {
                if (word.Length == 0 || text[i] != word[0] || text.Length < word.Length) continue;
                consumed = StrictMatchLength(text, i, word);
                if (consumed > 0)
                {
                    found.Add(new Match(i, consumed, word));
                    break;
                }
            }
            i += consumed > 0 ? consumed : 1;
        }
        return found;
    }

    /// <summary>Characters of <paramref name="text"/> from <paramref name="start"/> that spell <paramref name="word"/> with separators allowed between (and before) its letters; 0 when they do not.</summary>
    int StrictMatchLength(string text, int start, string word)
    {
        int k = 0;
        for (int j = start; j < text.Length; j++)
        {
            if (isBadSymbol(text[j]))
            {
                if (j == text.Length - 1) return 0;
                continue;
            }
            if (text[j] != word[k]) return 0;
            if (++k == word.Length) return j - start + 1;
        }
        return 0;
    }

    /// <summary>Whole-word matches: for each word only its first occurrence, kept when it is not glued to letters around it.</summary>
    public List<Match> FilterGetList_NotStrict(string text, List<string> words)
    {
        var lower = ToDBC(text);
        var found = new List<Match>();
        foreach (var word in words)
        {
            if (word.Length == 0) continue;
            int p = lower.IndexOf(word, StringComparison.Ordinal);
            if (p < 0) continue;
            if (p > 0)
            {
                var before = Classify(text[p - 1]);
                if (before == Letter.Upper) continue;
                if (before == Letter.Lower && Classify(text[p]) != Letter.Upper) continue;
            }
            int end = p + word.Length;
            if (end < text.Length)
            {
                var after = Classify(text[end]);
                if (after != Letter.Other && after == Classify(text[end - 1])) continue;
            }
            found.Add(new Match(p, word.Length, word));
        }
        return found;
    }

    enum Letter { Lower, Upper, Other }

    static Letter Classify(char c) => c is >= 'a' and <= 'z' ? Letter.Lower : c is >= 'A' and <= 'Z' ? Letter.Upper : Letter.Other;

    static string Mask(string text, List<Match> matches)
    {
        if (matches.Count == 0) return text;
        var chars = text.ToCharArray();
        foreach (var m in matches)
            for (int i = m.Start; i < m.Start + m.Length && i < chars.Length; i++) chars[i] = '*';
        return new string(chars);
    }
}
