using Wobbleton.Engine.Storage;

namespace Wobbleton.Game.Tests.Profile;

/// <summary>A fresh preference store in a temporary folder that the calling test's code path uses until disposed.</summary>
sealed class ScopedProfile : IDisposable
{
    readonly IDisposable route;

    public ScopedProfile()
    {
        Folder = Path.Combine(Path.GetTempPath(), "wobbleton-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = new PreferenceStore(Folder);
        route = Preferences.Use(Store);
    }

    public string Folder { get; }
    public PreferenceStore Store { get; }

    public void Dispose()
    {
        route.Dispose();
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
