using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Storage;

/// <summary>
/// A key-value store of ints, floats and strings kept in one file ("preferences.json") of a profile folder.
/// <para>Reads never fail: a missing key, or a key holding another kind of value, answers the caller's default.
/// Writes change memory at once and reach the disk on <see cref="Save"/>, or by themselves after
/// <see cref="AutoSaveDelay"/> when one is set; every save replaces the file atomically.</para>
/// <para>A file that cannot be read as preferences is moved aside under "preferences.json.bad-&lt;time&gt;" and the
/// store starts empty; a file with some malformed entries keeps its good entries, a copy of it is kept aside,
/// and the next save writes the cleaned file. Thread-safe, so the auto-save can run off the main thread.</para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";
    /// <summary>Set-aside copies of bad files are named <see cref="FileName"/> followed by this and a time stamp.</summary>
    public const string SetAsideMarker = PlayerFile.SetAsideMarker;
    /// <summary>Larger files are not ours (a full store is a few kilobytes); reading them could stall the start for nothing.</summary>
    const long MaxFileBytes = 4 << 20;

    readonly object gate = new();
    readonly object writeGate = new();
    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    readonly Timer? autoSaveTimer;
    long changeCount;
    long savedChangeCount;
    bool autoSavePending;
    bool savingBlocked;
    bool disposed;

    /// <summary>Opens the store of <paramref name="directory"/>, reading its file if there is one.</summary>
    /// <param name="directory"></param>
    /// <param name="autoSaveDelay">How long after a change the store saves itself (off the calling thread); null saves only on <see cref="Save"/>.</param>
    public PreferenceStore(string directory, TimeSpan? autoSaveDelay = null)
    {
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        AutoSaveDelay = autoSaveDelay;
        if (autoSaveDelay != null) autoSaveTimer = new Timer(static s => ((PreferenceStore)s!).AutoSave(), this, Timeout.Infinite, Timeout.Infinite);
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public TimeSpan? AutoSaveDelay { get; }

    /// <summary>Where the bad file found at opening was kept, or null when the file was sound.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether there are changes that have not reached the disk.</summary>
    public bool IsDirty { get { lock (gate) return changeCount != savedChangeCount; } }

    public int Count { get { lock (gate) return values.Count; } }

    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryGet(key, PreferenceKind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key)) return;
            changeCount++;
        }
        ScheduleAutoSave();
    }

    /// <summary>
    /// Forgets every key and saves the empty store at once; set-aside copies of bad files go too, as they
    /// hold the same player's data.
    /// </summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            changeCount++;
            savingBlocked = false; // the player asked for the old file to go
        }
        DeleteSetAsideCopies();
        Save();
    }

    /// <summary>Writes the store to its file when it has unsaved changes. Returns false (logged) when writing failed.</summary>
    public bool Save()
    {
        lock (writeGate)
        {
            byte[] bytes;
            long version;
            lock (gate)
            {
                if (changeCount == savedChangeCount) return true;
                if (savingBlocked) return false;
                bytes = PreferenceFileFormat.Serialize(values);
                version = changeCount;
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
                return false;
            }
            lock (gate) savedChangeCount = Math.Max(savedChangeCount, version);
            return true;
        }
    }

    /// <summary>Saves pending changes and stops the auto-save.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        autoSaveTimer?.Dispose();
        Save();
    }

    bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out value) && value.Kind == kind) return true;
        }
        value = default;
        return false;
    }

    void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            changeCount++;
        }
        ScheduleAutoSave();
    }

    void ScheduleAutoSave()
    {
        if (autoSaveTimer == null) return;
        lock (gate)
        {
            if (autoSavePending || disposed) return;
            autoSavePending = true;
            autoSaveTimer.Change(AutoSaveDelay!.Value, Timeout.InfiniteTimeSpan);
        }
    }

    void AutoSave()
    {
        lock (gate) autoSavePending = false;
        try { Save(); }
        catch (Exception e) { Log.Error($"Preference auto-save failed: {e}"); }
    }

    void Load()
    {
        int stale = AtomicFile.RemoveAbandonedTemporaries(FilePath);
        if (stale > 0) Log.Info($"Removed {stale} temporary file(s) of interrupted preference saves in '{Directory}'.");

        var read = PlayerFile.Read(FilePath, MaxFileBytes);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                return;
            case FileReadStatus.Failed:
                // Whatever is in that file may be fine; writing over it would throw the player's data away.
                savingBlocked = true;
                Log.Error($"Preferences in '{FilePath}' could not be read ({read.Problem}); defaults are used and this run's changes are not saved.");
                return;
            case FileReadStatus.Unusable:
                SetAside(move: true, read.Problem);
                return;
        }

        // Every entry is decoded before any of them is used. A reader fault on a file nobody foresaw must
        // not lock the player out on every start: it counts as an unreadable file.
        PreferenceFileFormat.ParseResult result;
        try { result = PreferenceFileFormat.Parse(read.Bytes); }
        catch (Exception e)
        {
            SetAside(move: true, $"it could not be read: {e.GetType().Name}: {e.Message}");
            return;
        }
        if (result.Unreadable)
        {
            SetAside(move: true, result.Problems[0]);
            return;
        }
        foreach (var (key, value) in result.Values) values[key] = value;
        if (result.Problems.Count == 0) return;
        // The good entries stay in use and in the old file until the cleaned file replaces it.
        if (!SetAside(move: false, string.Join("; ", result.Problems))) return;
        changeCount++;
        ScheduleAutoSave();
    }

    /// <summary>Keeps the bad file under another name; when that fails, nothing is saved over it this run.</summary>
    bool SetAside(bool move, string reason)
    {
        SetAsidePath = PlayerFile.SetAside(FilePath, reason,
            move ? "defaults are used" : "those entries read as defaults and the next save writes the rest", keepOriginal: !move);
        if (SetAsidePath == null) savingBlocked = true;
        return SetAsidePath != null;
    }

    void DeleteSetAsideCopies()
    {
        try
        {
            if (!System.IO.Directory.Exists(Directory)) return;
            foreach (var file in System.IO.Directory.GetFiles(Directory, FileName + SetAsideMarker + "*"))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Old preference copies in '{Directory}' could not be deleted: {e.Message}");
        }
        SetAsidePath = null;
    }
}
