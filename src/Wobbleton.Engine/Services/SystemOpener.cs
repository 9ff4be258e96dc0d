using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Services;

/// <summary>
/// Opens web pages (and the player's profile folder) with the system's default handler: xdg-open on Linux,
/// open on macOS, the shell on Windows. Only absolute http and https addresses, and file addresses inside the
/// profile folder, are opened; the address is passed as one argument, never through a shell command line.
/// </summary>
public static class SystemOpener
{
    /// <summary>Starts the handler process; replaced in tests.</summary>
    public static Action<ProcessStartInfo> Launcher { get; set; } = static info => Process.Start(info)?.Dispose();

    /// <summary>Opens <paramref name="url"/>; false (logged) when it is not an address this game opens or the handler failed.</summary>
    public static bool OpenUrl(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only web addresses and the profile folder are opened.");
            return false;
        }
        try
        {
            Launcher(StartInfo(uri.IsFile ? uri.LocalPath : uri.AbsoluteUri));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http(s) address or a file address inside the profile folder.</summary>
    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        uri = parsed;
        if (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) return parsed.Host.Length > 0;
        if (!parsed.IsFile) return false;
        var profile = Path.GetFullPath(Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var target = Path.GetFullPath(parsed.LocalPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return target.StartsWith(profile, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    static ProcessStartInfo StartInfo(string target)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(target) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(target);
        return info;
    }
}
