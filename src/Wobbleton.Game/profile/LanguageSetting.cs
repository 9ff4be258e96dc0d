using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Profile;

/// <summary>
/// Texts shown to the player, by key, from the string table of the current world's language (English until
/// changed, loaded on first use). A key the table lacks answers itself, so an untranslated text shows as its key.
/// Main thread of the world only.
/// </summary>
public static class LanguageSetting
{
    /// <summary>One world's language, its loaded table and its live labels.</summary>
    sealed class State
    {
        public Localize Language;
        public Dictionary<string, string> Table = new(StringComparer.Ordinal);
        public List<LabelLocal>? Labels;
    }

    // Code outside any world (plain unit code) gets a state of its own thread.
    static readonly ThreadLocal<State> NoWorld = new(static () => new State());

    static State Current => GameWorld.Current?.Services.GetOrAdd<State>() ?? NoWorld.Value!;

    internal static Localize mLanguage { get => Current.Language; set => Current.Language = value; }
    internal static Dictionary<string, string> mLanguageDic { get => Current.Table; set => Current.Table = value; }
    internal static List<LabelLocal>? mLabelLocalList { get => Current.Labels; set => Current.Labels = value; }

    /// <summary>Loads the table of the start-up language, unless one is loaded already.</summary>
    public static void InitLanguage()
    {
        if (mLanguageDic.Count != 0) return;
        GetLanguage();
        mLanguageDic.Clear();
        GetUILocalDataToDic();
    }

    /// <summary>Chooses the start-up language: always English.</summary>
    public static void GetLanguage() => mLanguage = Localize.English;

    /// <summary>Replaces the current table with the table of <see cref="mLanguage"/>.</summary>
    public static void GetUILocalDataToDic() => mLanguageDic = LanguageTable.Load(mLanguage.ToString());

    /// <summary>The current language's text for <paramref name="key"/>, or the key itself. An empty table is loaded again first.</summary>
    public static string GetString(string key)
    {
        if (mLanguageDic.Count == 0) InitLanguage();
        return mLanguageDic.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>The text for <paramref name="key"/> in another language's table (read afresh), or the key; the current language stays.</summary>
    public static string GetString(string key, Localize languageArg)
        => LanguageTable.Load(languageArg.ToString()).TryGetValue(key, out var text) ? text : key;

    public static string GetStringWithKey(string key) => GetString(key);

    /// <summary>The text under <paramref name="keyStr"/> in the table named <paramref name="language"/>: empty for an empty table, null for a missing key.</summary>
    public static string? GetStringWithLanguageAndKey(string language, string keyStr)
    {
        var table = LanguageTable.Load(language);
        if (table.Count == 0) return "";
        return table.TryGetValue(keyStr, out var text) ? text : null;
    }

    /// <summary>Whether the current table has the key; loads nothing.</summary>
    public static bool HasString(string key) => mLanguageDic.ContainsKey(key);

    /// <summary>Changes the language without reloading the table.</summary>
    public static void SetLanguage(Localize language) => mLanguage = language;

    /// <summary>Changes the language, loads its table and re-texts every live label.</summary>
    public static void SetLanguageAndRefresh(Localize language)
    {
        mLanguage = language;
        mLanguageDic.Clear();
        GetUILocalDataToDic();
        RefreshLabelLocal();
    }

    public static void AddLabelLocal(LabelLocal label) => (mLabelLocalList ??= new List<LabelLocal>()).Add(label);

    public static void RemoveLabelLocal(LabelLocal label) => mLabelLocalList?.Remove(label);

    /// <summary>Re-texts the live labels in the order they registered.</summary>
    public static void RefreshLabelLocal()
    {
        if (mLabelLocalList == null) return;
        foreach (var label in mLabelLocalList.ToArray()) label.OnLocalize();
    }
}
