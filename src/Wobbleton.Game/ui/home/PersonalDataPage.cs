/*
 * Builds an HTML page from the player's stored data and a listing of one folder, and saves the
 * page in that same folder. Write calls Render for the whole text and only then touches the disk.
 * Render fills its first table from GameData, which asks MGUserDataController for the current
 * values, and its second from Files, with Meaning explaining each name. The folder argument
 * therefore decides which files are listed but has no influence on the game data shown. Text that
 * comes from the store or the disk goes through Escape before it is appended.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Wobbleton.Engine.Storage;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// The desktop's page of the player's personal data: a local web page, written into the profile folder, listing
/// what the game remembers about the player (with the current values) and every file it keeps there. Every value is
/// escaped, so a nickname cannot put markup or script into the page.
/// </summary>
public static class PersonalDataPage
{
    /// <summary>
    /// Also a key of FileMeanings, so a renamed page still explains itself in its own file table.
    /// </summary>
    public const string FileName = "personal-data.html";

    /// <summary>
    /// Keys must match a file's name exactly, including case; Meaning handles names that are not
    /// listed here.
    /// </summary>
    static readonly Dictionary<string, string> FileMeanings = new(StringComparer.Ordinal)
    {
        [PreferenceStore.FileName] = "the game data listed above",
        ["events.jsonl"] = "game events recorded for analytics, kept on this computer unless a receiver is set up",
        ["events.jsonl.1"] = "older game events recorded for analytics",
        ["reminders.json"] = "the reminder schedule (the desktop shows no notifications)",
        ["install-id"] = "a random number that tells this installation apart; it says nothing about you",
        ["services.json"] = "settings of the game's services, if you made one",
        [FileName] = "this page",
    };

    /// <summary>Writes the page into <paramref name="folder"/> and returns its full path.</summary>
    /// <exception cref="IOException">The folder or the page cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string Write(string folder)
    {
        // A relative folder is resolved against the current directory here, so the caller gets a
        // path that stays valid if that directory changes later.
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        // Render finishes before the file is written, so the first page made in a folder does not
        // list itself, and a later one shows the size of the page it replaces.
        AtomicFile.WriteAllText(path, Render(folder));
        return path;
    }

    /// <summary>The page's HTML for the data in the current store and the files in <paramref name="folder"/>.</summary>
    public static string Render(string folder)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Wobbleton: your data</title>\n")
            .Append("<style>body{font-family:sans-serif;max-width:48em;margin:2em auto;color:#223}td,th{padding:.3em .8em;text-align:left;border-bottom:1px solid #ccd}</style>\n")
            .Append("</head><body>\n<h1>What Wobbleton keeps about you</h1>\n")
            .Append("<p>Everything stays on this computer, in the folder <code>").Append(Escape(Path.GetFullPath(folder))).Append("</code>. ")
            .Append("&ldquo;Delete&rdquo; on the game data page of the privacy panel removes all of the game data below.</p>\n")
            .Append("<h2>Game data</h2>\n<table><tr><th>What</th><th>Value</th></tr>\n");
        // GameData is lazy: each value is read from the store as its row is appended.
        foreach (var (what, value) in GameData()) html.Append("<tr><td>").Append(Escape(what)).Append("</td><td>").Append(Escape(value)).Append("</td></tr>\n");
        html.Append("</table>\n<h2>Files</h2>\n<table><tr><th>File</th><th>Size</th><th>What it holds</th></tr>\n");
        foreach (var (name, bytes) in Files(folder))
        {
            html.Append("<tr><td>").Append(Escape(name)).Append("</td><td>").Append(bytes.ToString(CultureInfo.InvariantCulture)).Append(" bytes</td><td>")
                .Append(Escape(Meaning(name))).Append("</td></tr>\n");
        }
        html.Append("</table>\n</body></html>\n");
        return html.ToString();
    }

    static IEnumerable<(string what, string value)> GameData()
    {
        // Read once, so the test for zero and the formatted time below use the same value.
        float best = MGUserDataController.GetPassTime();
        yield return ("Coins", MGUserDataController.GetCoins().ToString(CultureInfo.InvariantCulture));
        yield return ("Best course time", best == 0f ? "none yet" : UIHomeManager.FormatBestTime(best));
        yield return ("Nickname", MGUserDataController.GetNickName());
        yield return ("Country flag", MGUserDataController.GetSettingCountryCode());
        yield return ("Skin worn", MGUserDataController.GetEquipedSkinID().ToString(CultureInfo.InvariantCulture));
        yield return ("Sound", OnOff(MGUserDataController.GetSoundStatus()));
        yield return ("Vibration", OnOff(MGUserDataController.GetVibratorStatus()));
        yield return ("Privacy terms accepted", MGUserDataController.GetAcceptGDPRStatus() ? "yes" : "no");
        yield return ("Control scheme shown first", MGUserDataController.GetControlIndexForAutoSelect() == 0 ? "simple" : "complex");
        yield return ("Tutorial progress", MGUserDataController.GetShowTutorialStep().ToString(CultureInfo.InvariantCulture));
        // Values other than 1 and 2 read as undecided.
        yield return ("Graphics quality", MGUserDataController.GetGameQualityVSync() switch { 1 => "full", 2 => "reduced", _ => "not decided yet" });
        // The date is asked for only when one is recorded. The invariant culture keeps the
        // Gregorian calendar and the colon whatever the player's locale.
        yield return ("First played", MGUserDataController.IsSetFirstLoginTime()
            ? MGUserDataController.GetFirstLoginTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "not recorded");
        yield return ("Games finished", MGUserDataController.GetGameFinishCount().ToString(CultureInfo.InvariantCulture));
    }

    static IEnumerable<(string name, long bytes)> Files(string folder)
    {
        // Collected in a list because C# does not allow yield return inside a try block that has a
        // catch.
        var found = new List<(string, long)>();
        try
        {
            // Lists the folder's own files, not those in subfolders. If the folder is missing or
            // reading fails part way, the files found so far are kept and the page is still made.
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles()) found.Add((file.Name, file.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Ordinal order is the same under every culture; capitals sort before small letters.
        found.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return found;
    }

    static string Meaning(string name)
    {
        if (FileMeanings.TryGetValue(name, out var meaning)) return meaning;
        // The text before the marker is the damaged file's former name: "services.json" followed
        // by the marker gives "services.json". The test is above zero because -1 means no marker,
        // and 0 would leave no name to show. Other unknown files get an empty cell.
        int aside = name.IndexOf(PlayerFile.SetAsideMarker, StringComparison.Ordinal);
        return aside > 0 ? $"a damaged {name[..aside]} the game set aside and no longer reads; yours to keep or delete" : "";
    }

    static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// HtmlEncode turns "&lt;b&gt;" into "&amp;lt;b&amp;gt;". It returns null for null, which
    /// StringBuilder appends as nothing.
    /// </summary>
    static string Escape(string text) => WebUtility.HtmlEncode(text);
}
