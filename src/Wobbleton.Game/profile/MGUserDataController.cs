using System.Globalization;
using System.Text;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Game.Profile;

/// <summary>
/// Everything the game remembers about its player between runs, under "MG_" keys of the preference store.
/// Every read passes its default, so a fresh or cleared store behaves as if each key held its default.
/// Bools are stored as ints: 1 is true, any other value reads false. A stored value that no part of the game
/// could have written (a skin of -5, a nickname of 300 bytes, an unknown country) reads as the default, with one
/// warning per key and value, so that a hand-edited or damaged profile cannot break the player's character.
/// Main thread only.
/// </summary>
public static class MGUserDataController
{
    public static readonly int skinTotalNum = 39;
    /// <summary>The version players see on the home screen; not the one games announce to the room service
    /// (<see cref="Character.ActorUtils.gameVersion"/>).</summary>
    public static readonly string gameVersion = "1.3";

    const string CoinsKey = "MG_Coins";
    const string ScoreKey = "MG_Score";
    const string PassTimeKey = "MG_PassTime";
    const string NickNameKey = "MG_NickName";
    const string EquipedSkinIdKey = "MG_EquipedSkinID";
    const string SelectedSkinIdKey = "MG_SelectedSkinID";
    const string GameQualityVSyncKey = "MG_GameQualityVSync";
    const string LocalLanguageKey = "MG_LocalLanguage";
    const string VibratorStatusKey = "MG_VibratorStatus";
    const string SoundStatusKey = "MG_SoundStatus";
    const string AcceptGdprStatusKey = "MG_AcceptGDPRStatus";
    const string ControlIndexKey = "MG_ControlIndex";
    const string ControlIndexForAutoSelectKey = "MG_ControlIndexForAutoSelect";
    const string ShowTutorialStepKey = "MG_ShowTutorialStep";
    const string FirstLoginTimeKey = "MG_FirstLoginTime";
    const string RewardVideoHomeCountSuffix = "MG_RewardVideoHomeCount";
    const string GameFinishCountKey = "MG_GameFinishCount";
    const string NeedPopRateTipKey = "MG_NeedPopRateTip";
    const string HasGotThirdPlaceKey = "MG_HasGotThirdPlace";
    const string SettingCountryCodeKey = "MG_SettingCountryCode";
    const string SettingCountryCodeAutoSelectKey = "MG_SettingCountryCodeAutoSelect";
    const string DefaultCountryCode = "us";

    /// <summary>Longest nickname in UTF-8 bytes: the longest text other players' games accept in a character's data.</summary>
    public const int MaxNickNameBytes = ReplicationLimits.MaxStringValueBytes;

    static readonly HashSet<string> reportedValues = new(StringComparer.Ordinal);

    // ---- coins and score: never negative ----

    public static void SetCoins(int num) => Preferences.SetInt(CoinsKey, Math.Max(num, 0));
    public static int GetCoins() => Math.Max(Preferences.GetInt(CoinsKey, 0), 0);
    public static void AddCoins(int num) => SetCoins(SaturatingAdd(GetCoins(), num));
    public static void SubCoins(int num) => SetCoins(SaturatingAdd(GetCoins(), num == int.MinValue ? int.MaxValue : -num));

    public static void SetScore(int num) => Preferences.SetInt(ScoreKey, Math.Max(num, 0));
    public static int GetScore() => Math.Max(Preferences.GetInt(ScoreKey, 0), 0);
    public static void AddScore(int num) => SetScore(SaturatingAdd(GetScore(), num));
    public static void SubScore(int num) => SetScore(SaturatingAdd(GetScore(), num == int.MinValue ? int.MaxValue : -num));

    // ---- best course time (seconds; 0 = none yet) ----

    public static float GetPassTime()
        => Sane(PassTimeKey, Preferences.GetFloat(PassTimeKey, 0f), static t => float.IsFinite(t) && t >= 0f, 0f);

    /// <summary>Keeps the lowest time: stores <paramref name="passTime"/> only when no time is stored yet or it beats the stored one.</summary>
    public static void SetPassTime(float passTime)
    {
        float best = GetPassTime();
        if (best == 0f || passTime < best) Preferences.SetFloat(PassTimeKey, passTime);
    }

    // ---- nickname ----

    /// <summary>The stored nickname; a fresh store gets "Player" and a random number 1 to 999, fixed by this first read.</summary>
    public static string GetNickName()
    {
        int n = SharedRandom.Range(1, 1000);
        var fallback = "Player" + n.ToString(CultureInfo.InvariantCulture);
        var name = Sane(NickNameKey, Preferences.GetString(NickNameKey, fallback), IsUsableNickName, fallback);
        SetNickName(name);
        return name;
    }

    /// <summary>Whether a stored name can be shown and sent: at most <see cref="MaxNickNameBytes"/> bytes, no control characters.</summary>
    public static bool IsUsableNickName(string name)
        => Encoding.UTF8.GetByteCount(name) <= MaxNickNameBytes && !name.Any(char.IsControl);

    /// <summary>Stores the name as typed, an empty one included.</summary>
    public static void SetNickName(string nickName) => Preferences.SetString(NickNameKey, nickName);

    // ---- skins ----

    public static int GetEquipedSkinID() => Sane(EquipedSkinIdKey, Preferences.GetInt(EquipedSkinIdKey, 1), IsSkin, 1);
    public static void SetEquipedSkinID(int id) => Preferences.SetInt(EquipedSkinIdKey, id);
    public static int GetSelectedSkinID() => Sane(SelectedSkinIdKey, Preferences.GetInt(SelectedSkinIdKey, 1), IsSkin, 1);
    public static void SetSelectedSkinID(int id) => Preferences.SetInt(SelectedSkinIdKey, id);

    // ---- switches and consent ----

    public static bool GetVibratorStatus() => GetBool(VibratorStatusKey, true);
    public static void SetVibratorStatus(bool status) => SetBool(VibratorStatusKey, status);
    public static bool GetSoundStatus() => GetBool(SoundStatusKey, true);
    public static void SetSoundStatus(bool isOn) => SetBool(SoundStatusKey, isOn);
    public static bool GetAcceptGDPRStatus() => GetBool(AcceptGdprStatusKey, false);
    public static void SetAcceptGDPRStatus(bool isAccept) => SetBool(AcceptGdprStatusKey, isAccept);
    public static bool GetNeedPopRateTip() => GetBool(NeedPopRateTipKey, false);
    public static void SetNeedPopRateTip(bool status) => SetBool(NeedPopRateTipKey, status);
    public static bool GetHasGotThirdPlace() => GetBool(HasGotThirdPlaceKey, false);
    public static void SetHasGotThirdPlace(bool status) => SetBool(HasGotThirdPlaceKey, status);

    // ---- control scheme and tutorial ----

    public static void SetControlIndex(int index) => Preferences.SetInt(ControlIndexKey, index);

    /// <summary>Always the simple scheme (0): matches never use the stored choice.</summary>
    public static int GetControlIndex() => 0;

    public static int GetControlIndexForAutoSelect()
        => Sane(ControlIndexForAutoSelectKey, Preferences.GetInt(ControlIndexForAutoSelectKey, 0), static i => i is 0 or 1, 0);
    public static void SetControlIndexForAutoSelect(int index) => Preferences.SetInt(ControlIndexForAutoSelectKey, index);
    /// <summary>Tutorial progress; a negative step would never show the tutorial nor finish it, and reads as 0.</summary>
    public static int GetShowTutorialStep() => Sane(ShowTutorialStepKey, Preferences.GetInt(ShowTutorialStepKey, 0), static i => i >= 0, 0);
    public static void SetShowTutorialStep(int step) => Preferences.SetInt(ShowTutorialStepKey, step);

    // ---- graphics quality: 0 undecided, 1 full, 2 reduced ----

    /// <summary>The stored level; any value but 1 and 2 reads as 0, not decided, so that it is decided again.</summary>
    public static int GetGameQualityVSync() => Sane(GameQualityVSyncKey, Preferences.GetInt(GameQualityVSyncKey, 0), static i => i is 0 or 1 or 2, 0);
    public static void SetGameQualityVSync(int value) => Preferences.SetInt(GameQualityVSyncKey, value);

    // ---- language ----

    public static void SetLocalLanguage(Localize localize) => Preferences.SetInt(LocalLanguageKey, localize switch
    {
        Localize.Chinese => 2,
        Localize.English => 1,
        Localize.Japanese => 3,
        _ => 0,
    });

    /// <summary>Always English; the language in use is chosen by <see cref="LanguageSetting"/>.</summary>
    public static Localize GetLocalLanguage() => Localize.English;

    // ---- country (lower-case codes of DataUtil.CountryCodes) ----

    public static string GetSettingCountryCode()
        => Sane(SettingCountryCodeKey, Preferences.GetString(SettingCountryCodeKey, DefaultCountryCode), IsCountryCode, DefaultCountryCode);
    public static void SetSettingCountryCode(string countryCode) => Preferences.SetString(SettingCountryCodeKey, countryCode);
    public static string GetSettingCountryCodeAutoSelect()
        => Sane(SettingCountryCodeAutoSelectKey, Preferences.GetString(SettingCountryCodeAutoSelectKey, DefaultCountryCode), IsCountryCode, DefaultCountryCode);
    public static void SetSettingCountryCodeAutoSelect(string countryCode) => Preferences.SetString(SettingCountryCodeAutoSelectKey, countryCode);

    // ---- first login, login days and daily counters ----

    /// <summary>Records now (local time) as the first login, packed as a 64-bit date in decimal text.</summary>
    public static void SetFirstLoginTime() => SetFirstLoginTime(DateTime.Now);

    internal static void SetFirstLoginTime(DateTime localNow)
        => Preferences.SetString(FirstLoginTimeKey, DateTime.SpecifyKind(localNow, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture));

    public static bool IsSetFirstLoginTime() => StoredFirstLogin() != 0;

    /// <summary>The first login in local time, or now when none is recorded.</summary>
    public static DateTime GetFirstLoginTime() => GetFirstLoginTime(DateTime.Now);

    internal static DateTime GetFirstLoginTime(DateTime localNow)
    {
        long packed = StoredFirstLogin();
        if (packed == 0) return localNow;
        try { return DateTime.FromBinary(packed).ToLocalTime(); }
        catch (ArgumentException) { return localNow; }
    }

    /// <summary>Calendar days since the first login, counting the day of first login as day 1.</summary>
    public static int GetLoginDays() => GetLoginDays(DateTime.Now);

    internal static int GetLoginDays(DateTime localNow)
        => (int)(localNow.Date - GetFirstLoginTime(localNow).Date).TotalDays + 1;

    public static int GetRewardVideoHomeCount() => Preferences.GetInt(RewardVideoHomeCountKey(), 0);

    public static void AddRewardVideoHomeCount()
    {
        Preferences.SetInt(RewardVideoHomeCountKey(), GetRewardVideoHomeCount() + 1);
        Preferences.Save();
    }

    public static void SetRewardVideoHomeCount(int count)
    {
        Preferences.SetInt(RewardVideoHomeCountKey(), count);
        Preferences.Save();
    }

    /// <summary>Today's counter key, e.g. "1MG_RewardVideoHomeCount" on the first login day.</summary>
    internal static string RewardVideoHomeCountKey() => GetLoginDays().ToString(CultureInfo.InvariantCulture) + RewardVideoHomeCountSuffix;

    public static int GetGameFinishCount() => Preferences.GetInt(GameFinishCountKey, 0);
    public static void AddGameFinishCount() => Preferences.SetInt(GameFinishCountKey, GetGameFinishCount() + 1);

    static long StoredFirstLogin()
        => long.TryParse(Preferences.GetString(FirstLoginTimeKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0;

    /// <summary>Whether <paramref name="id"/> is one of the skins, 1 to <see cref="skinTotalNum"/>.</summary>
    public static bool IsSkin(int id) => id >= 1 && id <= skinTotalNum;

    static bool IsCountryCode(string code) => DataUtil.CountryCodes.Contains(code);

    /// <summary><paramref name="value"/> when <paramref name="usable"/> says so, else the default (warned once per profile, key and value).</summary>
    static T Sane<T>(string key, T value, Func<T, bool> usable, T fallback)
    {
        if (usable(value)) return value;
        var shown = new string((Convert.ToString(value, CultureInfo.InvariantCulture) ?? "").Select(static c => char.IsControl(c) ? '?' : c).ToArray());
        if (shown.Length > 40) shown = shown[..40] + $"... ({shown.Length} characters)";
        if (reportedValues.Add($"{Preferences.Store.FilePath}|{key}={shown}"))
            Log.Warning($"Player data: '{key}' holds an unusable value ({shown}); {Convert.ToString(fallback, CultureInfo.InvariantCulture)} is used instead.");
        return fallback;
    }

    static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;
    static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    /// <summary>A sum that stops at the int range instead of wrapping round to a negative balance.</summary>
    static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
