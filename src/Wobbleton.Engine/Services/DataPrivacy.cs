using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Services;

/// <summary>
/// Where the player can see the data kept about them. On the desktop everything lives in the profile folder,
/// so its address is the answer; it arrives on the main thread during the next frame, as a remote service's would.
/// </summary>
public static class DataPrivacy
{
    /// <summary>Asks for the address of the player's data page; exactly one of the two callbacks runs, on the current
    /// world's main thread.</summary>
    public static void FetchPrivacyUrl(Action<string> onSuccess, Action<string> onFailure)
    {
        string folder = Application.PersistentDataPath;
        GameWorld.RequireCurrent().MainThread.Enqueue(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                onSuccess(new Uri(Path.GetFullPath(folder) + Path.DirectorySeparatorChar).AbsoluteUri);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
            {
                onFailure($"the profile folder '{folder}' is not available: {e.Message}");
            }
        });
    }
}
