using System.Text;
using System.Text.Json;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Game.Tests.Profile;

/// <summary>
/// A damaged profile never locks the player out: whatever happened to "preferences.json", the single-player
/// level starts with the player's character and the match gets under way, and a file that could not be used
/// is kept aside for the player instead of being lost or written over.
/// </summary>
public sealed class CorruptProfileTests
{
    /// <summary>The start check turns the match to "InGame" 15 s after the level began.</summary>
    const string RunSeconds = "15.3";

    static readonly byte[] Valid = PreferenceFileFormat.Serialize(
    [
        new("MG_Coins", PreferenceValue.Of(1200)), new("MG_PassTime", PreferenceValue.Of(83.25f)),
        new("MG_NickName", PreferenceValue.Of("Ann the Brave")), new("MG_EquipedSkinID", PreferenceValue.Of(7)),
        new("MG_SettingCountryCode", PreferenceValue.Of("jp")), new("MG_SoundStatus", PreferenceValue.Of(0)),
    ]);

    static string ValidText => Encoding.UTF8.GetString(Valid);

    static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>One kind of damage: what to put in place of the file, and whether it must end up set aside.</summary>
    sealed record Damage(string Kind, Action<string> Make, bool SetAside = true);

    static void Write(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    /// <summary>The bytes with <paramref name="extra"/> put in right after the first <paramref name="after"/>.</summary>
    static byte[] Insert(byte[] bytes, string after, params byte[] extra)
    {
        int at = bytes.AsSpan().IndexOf(Text(after)) + after.Length;
        return [.. bytes[..at], .. extra, .. bytes[at..]];
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static IEnumerable<Damage> Damages()
    {
        yield return new("truncated", p => Write(p, Valid[..(Valid.Length * 2 / 3)]));
        yield return new("invalid UTF-8", p => Write(p, Insert(Valid, "Ann", 0xFF)));
        yield return new("lone surrogate", p => Write(p, Text(ValidText.Replace("Ann the Brave", "Ann \\ud800 Brave"))));
        yield return new("wrong types", p => Write(p, Text(ValidText.Replace("\"int\": 1200", "\"int\": \"lots\"")
            .Replace("\"string\": \"jp\"", "\"string\": 5"))));
        yield return new("huge numbers", p => Write(p, Text(ValidText.Replace("1200", "1e400").Replace("\"int\": 7", "\"int\": 99999999999"))));
        yield return new("deep nesting", p => Write(p, Text("{\"format\": 1, \"values\": " + new string('[', 10000) + new string(']', 10000) + "}")));
        yield return new("oversize", p =>
        {
            using var file = File.Create(p);
            file.Write(Valid);
            file.SetLength(5 << 20); // zeros after the JSON, past the 4 MB a preference file can be
        });
        yield return new("directory", p => Directory.CreateDirectory(Path.Combine(p, "inside")));
        yield return new("FIFO", UnixFiles.MakeFifo);
        yield return new("read-only", p =>
        {
            Write(p, Valid[..^5]);
            File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        });
        // Readable, but with values no screen could have stored: the character must still come out.
        yield return new("absurd values", p => Write(p, PreferenceFileFormat.Serialize(
        [
            new("MG_NickName", PreferenceValue.Of(new string('N', 300))), new("MG_EquipedSkinID", PreferenceValue.Of(-5)),
            new("MG_SettingCountryCode", PreferenceValue.Of("not a country")), new("MG_PassTime", PreferenceValue.Of(float.NaN)),
        ])), SetAside: false);
    }

    [SkippableFact]
    public void Every_kind_of_damaged_profile_still_reaches_the_match_with_the_player_and_keeps_the_file_aside()
    {
        if (Requires.Linux()) RunTable(); // pipes and file modes
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void RunTable()
    {
        var scratch = Directory.CreateTempSubdirectory("wobbleton-corrupt-");
        try
        {
            // Side by side: each run is a whole 15 s level start.
            var runs = Damages().Select((damage, i) => Start(scratch, damage, i)).ToList();
            var failures = new List<string>();
            foreach (var (damage, folder, report, process) in runs)
                using (process)
                {
                    int code = process.WaitForExit();
                    string? problem = code != 0 ? $"exit status {code}"
                        : !ReachedMatchWithLead(report) ? "no sample in InGame with the player's character first"
                        : damage.SetAside && SetAsideCopies(folder).Length == 0 ? "the damaged file was not set aside"
                        : !damage.SetAside && SetAsideCopies(folder).Length > 0 ? "a readable file was set aside"
                        : damage.SetAside && !process.StandardError.Contains(PreferenceStore.FileName) ? "nothing said about the file on standard error"
                        : null;
                    if (problem != null) failures.Add($"{damage.Kind}: {problem}\n{process.StandardError}");
                }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { scratch.Delete(recursive: true); }
    }

    static (Damage damage, string folder, string report, RunnerProcess process) Start(DirectoryInfo scratch, Damage damage, int seed)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratch.FullName, $"profile{seed}")).FullName;
        damage.Make(Path.Combine(folder, PreferenceStore.FileName));
        var report = Path.Combine(scratch.FullName, $"report{seed}.json");
        var process = RunnerProcess.Start("--headless", "--scene", "Test", "--seconds", RunSeconds, "--seed", (seed + 1).ToString(),
            "--profile", folder, "--report", report);
        return (damage, folder, report, process);
    }

    static bool ReachedMatchWithLead(string report)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        return json.RootElement.GetProperty("samples").EnumerateArray().Any(s =>
            s.GetProperty("gameState").GetString() == "InGame"
            && s.GetProperty("actors").EnumerateArray().FirstOrDefault() is { ValueKind: JsonValueKind.Object } lead
            && lead.GetProperty("name").GetString() == "Human");
    }

    static string[] SetAsideCopies(string folder)
        => Directory.GetFileSystemEntries(folder, PreferenceStore.FileName + PreferenceStore.SetAsideMarker + "*");
}
