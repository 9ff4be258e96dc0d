/*
 * Checks that PreferenceStore keeps typed values across reopening and survives damaged files,
 * foreign objects in its place and interrupted saves. Most tests prepare the preference file, open
 * a store on the folder, change and save it, then open another store or parse the file to see what
 * reached the disk. Damage comes in two degrees: an unusable file is moved aside and the store
 * starts empty, while a bad entry is dropped alone and the rest is kept. Either way a copy of the
 * old contents stays at SetAsidePath.
 */
using System.Text;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    string PrefFile => folder.File(PreferenceStore.FileName);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Makes a new store on the same folder, so what it returns has to come from the disk.
    /// </summary>
    PreferenceStore Reopen() => new(folder.Path);

    [Fact]
    public void Values_survive_a_reopen_with_their_kinds()
    {
        using (var store = Reopen())
        {
            store.SetInt("MG_Coins", 300);
            store.SetFloat("MG_PassTime", 42.5f);
            store.SetString("MG_NickName", "Ann \"the\" Brave ✓");
            // JSON has no number for NaN, so this value needs a form of its own in the file.
            store.SetFloat("weird", float.NaN);
            Assert.True(store.Save());
        }
        using var again = Reopen();
        Assert.Equal(300, again.GetInt("MG_Coins"));
        Assert.Equal(42.5f, again.GetFloat("MG_PassTime"));
        Assert.Equal("Ann \"the\" Brave ✓", again.GetString("MG_NickName"));
        // The default of 1 differs from NaN, so a lost value would be noticed.
        Assert.True(float.IsNaN(again.GetFloat("weird", 1f)));
        // A key answers only for the kind it holds.
        Assert.Equal(7, again.GetInt("MG_PassTime", 7));
        // The integer 300 is not turned into the text "300"; the default is returned.
        Assert.Equal("d", again.GetString("MG_Coins", "d"));
        Assert.Null(again.SetAsidePath);
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_the_disk()
    {
        using (var store = Reopen())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.DeleteKey("a");
            // The deletion shows in memory before the save.
            Assert.False(store.HasKey("a"));
            store.Save();
        }
        using (var store = Reopen())
        {
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            // No explicit save follows, yet the emptied state must be on disk once the store is
            // disposed.
            store.DeleteAll();
        }
        using var empty = Reopen();
        Assert.Equal(0, empty.Count);
        // Deleting everything leaves a file without entries rather than no file.
        Assert.True(File.Exists(PrefFile));
    }

    [Fact]
    public void Delete_all_also_removes_kept_aside_copies()
    {
        using var expected = LogExpect.Warnings("is unusable");
        File.WriteAllText(PrefFile, "{ not json");
        using var store = Reopen();
        Assert.NotNull(store.SetAsidePath);
        store.DeleteAll();
        // Copies set aside hold earlier contents of the file, so deleting all data has to include
        // them.
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + PreferenceStore.SetAsideMarker + "*"));
    }

    public static TheoryData<string, byte[]> UnusableFiles()
    {
        var random = new byte[512];
        // The fixed seed gives the same bytes in every run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // A proper file, which three of the rows below damage in a single way each.
        var valid = PreferenceFileFormat.Serialize([new("MG_Coins", PreferenceValue.Of(300)), new("MG_NickName", PreferenceValue.Of("Ann"))]);
        // Each row must condemn the whole file. The deep nesting is balanced, so it is not a
        // syntax error; the oversize row is a valid file followed by 5 * 2^20 = 5242880 zero
        // bytes; the stray 0xFF goes in three bytes before the end. The last row has its bad name
        // outside "values", where no single entry could be given up for it.
        return new()
        {
            { "random bytes", random },
            { "truncated JSON", valid[..(valid.Length / 2)] },
            { "empty file", [] },
            { "JSON of another shape", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "deep nesting", Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"a\": " + new string('[', 5000) + new string(']', 5000) + "}}") },
            { "oversize", [.. valid, .. new byte[5 << 20]] },
            { "invalid UTF-8 between entries", [.. valid[..^3], 0xFF, .. valid[^3..]] },
            { "lone surrogate in a name beside the format", Encoding.UTF8.GetBytes("{\"\\ud800format\": 1, \"values\": {}}") },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_and_the_next_save_is_valid(string what, byte[] contents)
    {
        using var expected = LogExpect.Warnings("is unusable");
        File.WriteAllBytes(PrefFile, contents);
        var warnings = CaptureWarnings(() =>
        {
            using var store = Reopen();
            Assert.Equal(0, store.Count);
            Assert.Equal(5, store.GetInt("MG_Coins", 5));
            Assert.NotNull(store.SetAsidePath);
            // The copy is compared byte for byte: moving the file aside must not repair or shorten
            // it.
            Assert.Equal(contents, File.ReadAllBytes(store.SetAsidePath!));
            // The file is already gone after opening, before any save.
            Assert.False(File.Exists(PrefFile));

            store.SetInt("MG_Coins", 10);
            Assert.True(store.Save());
        });
        // Opening, reading defaults and saving produce one warning together, not one for each
        // step.
        Assert.Single(warnings);

        // Parsing the file directly shows that the save itself is valid; a store could hide a bad
        // file by recovering from it.
        var written = PreferenceFileFormat.Parse(File.ReadAllBytes(PrefFile));
        Assert.False(written.Unreadable, what);
        Assert.Empty(written.Problems);
        using var again = Reopen();
        Assert.Equal(10, again.GetInt("MG_Coins"));
    }

    [SkippableTheory]
    [InlineData("directory")]
    [InlineData("fifo")]
    public void Something_other_than_a_file_is_moved_aside_without_being_opened(string what)
    {
        using var expected = LogExpect.Warnings("is unusable");
        // The directory has something in it, so it has to be moved as a whole.
        if (what == "directory") Directory.CreateDirectory(Path.Combine(PrefFile, "inside"));
        else UnixFiles.MakeFifo(PrefFile);

        using (var store = Reopen())
        {
            Assert.NotNull(store.SetAsidePath);
            // The place must be free, or the save below could not put a file there.
            Assert.False(File.Exists(PrefFile) || Directory.Exists(PrefFile));
            store.SetInt("MG_Coins", 3);
            Assert.True(store.Save());
        }
        Assert.Equal(3, Reopen().GetInt("MG_Coins"));
    }

    /// <summary>Texts are decoded when the file is read, so a bad one costs its own entry and nothing else.</summary>
    [Theory]
    [InlineData("an invalid UTF-8 byte in a text", "\"MG_NickName\": { \"string\": \"Pl\xFFyer\" }")]
    [InlineData("an escaped lone surrogate in a text", "\"MG_NickName\": { \"string\": \"Pl\\ud800yer\" }")]
    [InlineData("an escaped lone surrogate in a key", "\"MG_\\udfffNickName\": { \"string\": \"Player\" }")]
    [InlineData("an escaped lone surrogate in a non-finite float", "\"MG_NickName\": { \"float\": \"\\ud83d\" }")]
    public void A_text_that_cannot_be_decoded_costs_only_its_entry(string what, string badEntry)
    {
        // In the first row the C# escape \xFF ends only because "y" is not a hex digit; another
        // letter after it could change the character. The other rows carry JSON escapes, which are
        // plain ASCII in the file and fail only when decoded.
        using var expected = LogExpect.Warnings("those entries read as defaults");
        // Latin-1 keeps the \xFF as one byte 0xFF: invalid UTF-8.
        var bytes = Encoding.Latin1.GetBytes($$"""{ "format": 1, "values": { "MG_Coins": { "int": 300 }, {{badEntry}} } }""");
        File.WriteAllBytes(PrefFile, bytes);
        using (var store = Reopen())
        {
            Assert.Equal(300, store.GetInt("MG_Coins"));
            Assert.Equal("fallback", store.GetString("MG_NickName", "fallback"));
            // The bad entry is left out altogether, not stored with an empty or repaired value.
            Assert.Equal(1, store.Count);
            // Although the good entry was taken over, the original bytes are kept, so the lost
            // text can still be found.
            Assert.Equal(bytes, File.ReadAllBytes(store.SetAsidePath!));
            Assert.True(store.Save(), what);
        }
        var written = PreferenceFileFormat.Parse(File.ReadAllBytes(PrefFile));
        // The save writes only what was understood, so the next opening has nothing to complain
        // about.
        Assert.Empty(written.Problems);
        Assert.Equal(300, written.Values["MG_Coins"].Int);
    }

    [Fact]
    public void A_read_only_file_is_read_and_replaced_by_the_next_save()
    {
        File.WriteAllBytes(PrefFile, PreferenceFileFormat.Serialize([new("MG_Coins", PreferenceValue.Of(300))]));
        // Writing into this file in place would be refused to an ordinary user, so the save has to
        // put a new file there.
        File.SetAttributes(PrefFile, FileAttributes.ReadOnly);
        using (var store = Reopen())
        {
            Assert.Equal(300, store.GetInt("MG_Coins"));
            store.SetInt("MG_Coins", 301);
            Assert.True(store.Save());
        }
        Assert.Equal(301, Reopen().GetInt("MG_Coins"));
    }

    [Fact]
    public void A_wrong_type_under_a_key_reads_default_keeps_the_rest_and_a_copy()
    {
        using var expected = LogExpect.Warnings("which is not a typed value");
        // Two entries are wrong in different ways, a text and a fraction where an integer belongs,
        // and the third is good.
        const string text = """{ "format": 1, "values": { "MG_Coins": { "int": "lots" }, "MG_PassTime": { "int": 2.5 }, "MG_NickName": { "string": "Ann" } } }""";
        File.WriteAllText(PrefFile, text);
        var warnings = CaptureWarnings(() =>
        {
            using var store = Reopen();
            Assert.Equal(0, store.GetInt("MG_Coins", 0));
            Assert.False(store.HasKey("MG_PassTime"));
            Assert.Equal("Ann", store.GetString("MG_NickName"));
            Assert.Equal(text, File.ReadAllText(store.SetAsidePath!));
            // Dropping entries makes the store differ from its file, so it is dirty without any
            // change by the caller, and a save will write the cleaned state.
            Assert.True(store.IsDirty);
            Assert.True(store.Save());
        });
        // Both bad keys are named in the same warning.
        Assert.Contains(warnings, w => w.Contains("MG_Coins") && w.Contains("MG_PassTime"));

        var written = PreferenceFileFormat.Parse(File.ReadAllBytes(PrefFile));
        Assert.Empty(written.Problems);
        Assert.Equal("Ann", written.Values["MG_NickName"].String);
        Assert.Single(written.Values);
    }

    [Fact]
    public void Opening_removes_temporary_files_of_interrupted_saves_but_not_of_a_live_writer()
    {
        // Process 1 is always running; a half-written file of a process long gone, or of any process an hour ago, is not.
        string live = PrefFile + ".1" + AtomicFile.TempSuffix;
        // No process is expected to have this number, so the file is removed although it was just
        // written.
        string deadButFresh = PrefFile + "." + int.MaxValue + AtomicFile.TempSuffix;
        string old = PrefFile + ".12" + AtomicFile.TempSuffix;
        // The part before the suffix is not a process number, so the clean-up must leave this file
        // alone.
        string notOurs = PrefFile + ".backup" + AtomicFile.TempSuffix;
        foreach (var path in new[] { live, deadButFresh, old, notOurs }) File.WriteAllText(path, "half a write");
        // Age alone decides here: after an hour the file goes, whether or not a process 12 is
        // running.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        using (var store = Reopen())
        {
            Assert.True(File.Exists(live));
            Assert.False(File.Exists(deadButFresh));
            Assert.False(File.Exists(old));
            Assert.True(File.Exists(notOurs));
            store.SetInt("a", 1);
            store.Save();
        }
        Assert.Equal(1, Reopen().GetInt("a"));
        // The save above left no temporary file of its own either.
        Assert.Equal([live, notOurs], Directory.GetFiles(folder.Path, "*" + AtomicFile.TempSuffix).Order());
    }

    [Fact]
    public void Changes_save_themselves_after_the_delay()
    {
        // The short delay replaces the default so that the automatic save happens within the test.
        using var store = new PreferenceStore(folder.Path, TimeSpan.FromMilliseconds(20));
        store.SetString("MG_NickName", "Bo");
        // Polls for up to 10 s and stops as soon as the store is clean, so a slow machine does not
        // fail the test.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (store.IsDirty && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.False(store.IsDirty);
        // The first store is still open, so the value was written by the delayed save and not by
        // Dispose.
        Assert.Equal("Bo", Reopen().GetString("MG_NickName"));
    }

    [Fact]
    public void Scoped_store_routes_the_facade()
    {
        using var store = Reopen();
        // Within this block the static Preferences calls go to the given store.
        using (Preferences.Use(store))
        {
            Preferences.SetInt("scoped", 4);
            Assert.Same(store, Preferences.Store);
        }
        // Read from the store itself, after the block, to show that the value was put there.
        Assert.Equal(4, store.GetInt("scoped"));
    }

    /// <summary>
    /// Runs the action and returns the messages above Info that name this test's folder. Assertions
    /// inside the action still fail the test, as exceptions pass through.
    /// </summary>
    List<string> CaptureWarnings(Action action)
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            // The log event is static and other tests may log at the same time, so the folder path
            // picks out this test's messages. The lock is there because messages can come from
            // several threads.
            if (level != LogLevel.Info && message.Contains(folder.Path)) lock (lines) lines.Add(message);
        }
        Log.MessageLogged += OnLog;
        // The handler is removed even when the action throws; left subscribed, it would keep
        // collecting messages during later tests.
        try { action(); }
        finally { Log.MessageLogged -= OnLog; }
        return lines;
    }
}
