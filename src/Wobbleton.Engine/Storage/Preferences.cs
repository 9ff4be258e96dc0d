using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Storage;

/// <summary>
/// The game's preference store: one <see cref="PreferenceStore"/> in the profile folder
/// (<see cref="Application.PersistentDataPath"/>), opened on first use and saved one second after changes,
/// on <see cref="Save"/> and when the process exits. When the profile folder changes, the store of the old
/// folder is saved and the new folder's store is opened on the next call.
/// Tests give a piece of code its own store with <see cref="Use"/>.
/// </summary>
public static class Preferences
{
    /// <summary>Delay between a change and the automatic save that follows it.</summary>
    public static readonly TimeSpan AutoSaveDelay = TimeSpan.FromSeconds(1);

    static readonly object Gate = new();
    static readonly AsyncLocal<PreferenceStore?> Scoped = new();
    static PreferenceStore? shared;
    static string? sharedFolder;

    static Preferences()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            lock (Gate) shared?.Dispose();
        };
    }

    /// <summary>Makes <paramref name="directory"/> the profile folder (preferences and the other profile files) from now on.</summary>
    public static void Configure(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Application.PersistentDataPath = Path.GetFullPath(directory);
    }

    /// <summary>The store that calls on this code path use.</summary>
    public static PreferenceStore Store
    {
        get
        {
            if (Scoped.Value is { } scoped) return scoped;
            var folder = Application.PersistentDataPath;
            lock (Gate)
            {
                if (shared != null && sharedFolder == folder) return shared;
                shared?.Dispose();
                sharedFolder = folder;
                return shared = new PreferenceStore(folder, AutoSaveDelay);
            }
        }
    }

    /// <summary>Routes this code path (and the tasks it starts) to <paramref name="store"/> until the result is disposed.</summary>
    public static IDisposable Use(PreferenceStore store)
    {
        var previous = Scoped.Value;
        Scoped.Value = store;
        return new Restore(previous);
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();

    sealed class Restore(PreferenceStore? previous) : IDisposable
    {
        public void Dispose() => Scoped.Value = previous;
    }
}
