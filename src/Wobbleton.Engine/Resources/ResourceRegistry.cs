using System.Reflection;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Resources;

/// <summary>
/// Resources by path ("Prefabs/Character", "Language/English"): registered factories, and text files
/// embedded in content assemblies (a path matches an embedded file with any extension). A missing path
/// is logged and yields null.
/// </summary>
public static class ResourceRegistry
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (Assembly asm, string resource)> EmbeddedText = new(StringComparer.Ordinal);
    static readonly Dictionary<string, TextAsset> TextCache = new(StringComparer.Ordinal);

    /// <summary>Registers a template under a path; a later registration replaces an earlier one.</summary>
    public static void RegisterPrefab(string path, Action<Core.GameObject> build)
        => Register(path, () => new Prefab(LastSegment(path), build));

    /// <summary>Registers any resource made on demand by <paramref name="factory"/>.</summary>
    public static void Register(string path, Func<object> factory)
    {
        lock (Gate) Factories[Normalize(path)] = factory;
    }

    /// <summary>Makes every embedded resource of the assembly loadable by its path without extension.</summary>
    public static void AddContentAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            foreach (var name in assembly.GetManifestResourceNames())
            {
                var path = Normalize(name);
                int dot = path.LastIndexOf('.');
                int slash = path.LastIndexOf('/');
                if (dot > slash) path = path[..dot];
                EmbeddedText[path] = (assembly, name);
            }
        }
    }

    public static bool Exists(string path)
    {
        path = Normalize(path);
        lock (Gate) return Factories.ContainsKey(path) || EmbeddedText.ContainsKey(path);
    }

    /// <summary>The resource at <paramref name="path"/> as T, or null (logged) when it is missing or of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var found = LoadObject(Normalize(path), typeof(T));
        if (found is T t) return t;
        if (found == null) Log.Warning($"Resource '{path}' not found.");
        else Log.Warning($"Resource '{path}' is a {found.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Every registered path below a folder ("Atlas/Country/"), sorted.</summary>
    public static List<string> List(string folder)
    {
        folder = Normalize(folder).TrimEnd('/') + "/";
        lock (Gate)
            return Factories.Keys.Concat(EmbeddedText.Keys).Where(k => k.StartsWith(folder, StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    static object? LoadObject(string path, Type wanted)
    {
        Func<object>? factory;
        lock (Gate) Factories.TryGetValue(path, out factory);
        if (factory != null)
        {
            try { return factory(); }
            catch (Exception e) { Log.Error($"Resource '{path}' failed to load: {e.Message}"); return null; }
        }
        if (wanted != typeof(TextAsset) && wanted != typeof(object)) return null;
        lock (Gate)
        {
            if (TextCache.TryGetValue(path, out var cached)) return cached;
            if (!EmbeddedText.TryGetValue(path, out var entry)) return null;
            using var stream = entry.asm.GetManifestResourceStream(entry.resource);
            if (stream == null) return null;
            using var reader = new StreamReader(stream);
            var asset = new TextAsset(LastSegment(path), reader.ReadToEnd());
            TextCache[path] = asset;
            return asset;
        }
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
    static string LastSegment(string path) { path = Normalize(path); int i = path.LastIndexOf('/'); return i < 0 ? path : path[(i + 1)..]; }
}
