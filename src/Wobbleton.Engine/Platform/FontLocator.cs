/*
 * Finds a font file by asking the fc-match command first and, if that gives nothing usable,
 * probing a fixed list of paths; no result is cached, so each call searches again.
 */
using System.Diagnostics;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Platform;

/// <summary>Finds a readable TrueType font on this machine: fontconfig's choice for "sans", else common install paths.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference: the first path that exists wins, so put a better font before a weaker
    /// one.
    /// </summary>
    static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>The font file, or null when none is found (the window then uses its built-in font).</summary>
    public static string? FindSansFont()
    {
        var fromFontconfig = AskFontconfig();
        if (fromFontconfig != null) return fromFontconfig;
        foreach (var p in KnownPaths) if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>
    /// Null sends the caller on to KnownPaths; a failed start, such as fc-match not being
    /// installed, throws and ends up as null too.
    /// </summary>
    static string? AskFontconfig()
    {
        try
        {
            // The format argument makes fc-match print only the file path; redirecting output
            // requires UseShellExecute to be false.
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            // Fontconfig may answer with another format: a path ending in .ttc is turned down
            // here, even if the file exists.
            bool usable = path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? path : null;
        }
        catch (Exception e)
        {
            Log.Info($"fontconfig not available ({e.Message}); looking for a font in the usual places.");
            return null;
        }
    }
}
