using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Profile;

/// <summary>
/// The countries whose flags the game shows ("Atlas/Country/&lt;code&gt;"), the nine most frequent ones, and the
/// random country and name given to a computer-controlled opponent. Draws come from a generator of the current
/// world's own, seeded from the clock when the world first draws, so they never disturb the seeded shared
/// generator. Main thread only.
/// </summary>
public static class DataUtil
{
    /// <summary>Resource folder of the flag sprites; a flag is this followed by its code.</summary>
    public const string FlagFolder = "Atlas/Country/";

    /// <summary>The current world's draws for this table.</summary>
    sealed class Draws
    {
        public Random Random = new(unchecked((int)DateTime.Now.Ticks));
    }

    // Outside a world (plain unit code) draws come from the runtime's shared, unseeded generator.
    static Random rand => GameWorld.Current?.Services.GetOrAdd<Draws>().Random ?? Random.Shared;

    /// <summary>Reseeds the table's own generator (a run started with a fixed seed names its bots the same way each time).</summary>
    public static void InitState(int seed) => GameWorld.RequireCurrent().Services.GetOrAdd<Draws>().Random = new Random(seed);

    /// <summary>The 195 lower-case two-letter codes, in alphabetical order.</summary>
    public static readonly IReadOnlyList<string> CountryCodes =
    [
        "ad", "ae", "af", "ag", "al", "am", "ao", "ar", "at", "au", "az", "ba", "bb", "bd", "be", "bf", "bg", "bh", "bi", "bj",
        "bn", "bo", "br", "bs", "bt", "bw", "by", "bz", "ca", "cd", "cf", "cg", "ch", "ci", "cl", "cm", "cn", "co", "cr", "cu",
        "cv", "cy", "cz", "de", "dj", "dk", "dm", "do", "dz", "ec", "ee", "eg", "eh", "er", "es", "et", "fi", "fj", "fm", "fr",
        "ga", "gb", "gd", "ge", "gh", "gm", "gn", "gq", "gr", "gt", "gw", "gy", "hn", "hr", "ht", "hu", "id", "ie", "il", "in",
        "iq", "ir", "is", "it", "jm", "jo", "jp", "ke", "kg", "kh", "ki", "km", "kn", "kp", "kr", "ks", "kw", "kz", "la", "lb",
        "lc", "li", "lk", "lr", "ls", "lt", "lu", "lv", "ly", "ma", "mc", "md", "me", "mg", "mh", "mk", "ml", "mm", "mn", "mr",
        "mt", "mu", "mv", "mw", "mx", "my", "mz", "na", "ne", "ng", "ni", "nl", "no", "np", "nr", "nz", "om", "pa", "pe", "pg",
        "ph", "pk", "pl", "pt", "pw", "py", "qa", "ro", "rs", "ru", "rw", "sa", "sb", "sc", "sd", "se", "sg", "si", "sk", "sl",
        "sm", "sn", "so", "sr", "st", "sv", "sy", "sz", "td", "tg", "th", "tj", "tl", "tm", "tn", "to", "tr", "tt", "tv", "tz",
        "ua", "ug", "us", "uy", "uz", "va", "vc", "ve", "vn", "vu", "ws", "ye", "za", "zm", "zw",
    ];

    /// <summary>The countries most opponents come from.</summary>
    public static readonly IReadOnlyList<string> MainCountryCodes = ["cn", "jp", "us", "gb", "fr", "de", "ru", "ca", "au"];

    /// <summary>A main country on 60 draws in 100, otherwise any listed country (main ones included).</summary>
    public static string GetRandomCountryCode()
    {
        if (rand.Next(1, 101) <= 60) return MainCountryCodes[rand.Next(0, MainCountryCodes.Count)];
        return CountryCodes[rand.Next(0, CountryCodes.Count)];
    }

    /// <summary>A bot name from the "BotName" list of the country's language (Chinese for "cn", Japanese for "jp", else English), passed through the name filter.</summary>
    public static string GetRandomName(string countCode)
    {
        var names = LanguageSetting.GetString("BotName", LanguageOf(countCode)).Split(',');
        return StringFilter.Instance.Filter_String(names[rand.Next(0, names.Length)]);
    }

    internal static Localize LanguageOf(string countCode) => countCode switch
    {
        "cn" => Localize.Chinese,
        "jp" => Localize.Japanese,
        _ => Localize.English,
    };
}
