using System.Text.Json;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Game.Services;

/// <summary>
/// Build settings of the platform services: the ad application key and provider, the analytics app id, the
/// analytics receiver address (empty: events stay in the local file) and the time server. The defaults are
/// the build's values; a "services.json" in the profile folder, an object with any of these property names,
/// replaces single values (a malformed value is logged and the default kept).
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Application key handed to the ad provider at start (nine lower-case hexadecimal characters).</summary>
    public string AdAppKey { get; init; } = "7c3e5f92a";
    /// <summary>"house" for the desktop house ads, "none" for no ads at all.</summary>
    public string AdProvider { get; init; } = "house";
    /// <summary>Project id of the analytics events (32 lower-case hexadecimal characters).</summary>
    public string AnalyticsAppId { get; init; } = "5d7c3b19e0f64a8db2c7e91f06a3d548";
    /// <summary>Absolute http(s) address events are posted to; empty posts nothing.</summary>
    public string AnalyticsReceiverUrl { get; init; } = "";
    /// <summary>Host of the NTP server the analytics clock is calibrated against; empty uses the local clock.</summary>
    public string TimeServer { get; init; } = "";

    static ServiceSettings? current;

    /// <summary>The settings in force: the profile folder's file over the defaults, read on first use.</summary>
    public static ServiceSettings Current
    {
        get => current ??= Load(Application.PersistentDataPath);
        set => current = value;
    }

    /// <summary>The defaults with the values of <paramref name="directory"/>/services.json, when that file exists.</summary>
    public static ServiceSettings Load(string directory)
    {
        var settings = new ServiceSettings();
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"{path}: '{p.Name}' is not a text; ignored.");
                    continue;
                }
                var value = p.Value.GetString()!;
                settings = p.Name switch
                {
                    nameof(AdAppKey) => settings with { AdAppKey = value },
                    nameof(AdProvider) when value is "house" or "none" => settings with { AdProvider = value },
                    nameof(AnalyticsAppId) => settings with { AnalyticsAppId = value },
                    nameof(AnalyticsReceiverUrl) when value.Length == 0 || IsHttpAddress(value) => settings with { AnalyticsReceiverUrl = value },
                    nameof(TimeServer) when Uri.CheckHostName(value) != UriHostNameType.Unknown || value.Length == 0 => settings with { TimeServer = value },
                    _ => Ignore(path, p.Name, settings),
                };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Service settings '{path}' unreadable ({e.Message}); the build's values are used.");
            return new ServiceSettings();
        }
        return settings;
    }

    public static bool IsHttpAddress(string text)
        => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static ServiceSettings Ignore(string path, string name, ServiceSettings settings)
    {
        Log.Warning($"{path}: '{name}' is unknown or has an unusable value; ignored.");
        return settings;
    }
}
