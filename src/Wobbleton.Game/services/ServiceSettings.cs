using System.Text.Json;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Storage;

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

    /// <summary>The settings in force in the current world: the profile folder's file over the defaults, read on first use.</summary>
    public static ServiceSettings Current
    {
        get => DeviceSeams.Current.Settings ??= Load(Application.PersistentDataPath);
        set => DeviceSeams.Current.Settings = value;
    }

    /// <summary>A hand-written settings file is a few hundred bytes.</summary>
    const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The defaults with the values of <paramref name="directory"/>/services.json, when that file exists. A file
    /// that cannot be read as a JSON object of texts is moved aside and the build's values are used.
    /// </summary>
    public static ServiceSettings Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var read = PlayerFile.Read(path, MaxFileBytes);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                return new ServiceSettings();
            case FileReadStatus.Failed:
                Log.Warning($"Service settings '{path}' unreadable ({read.Problem}); the build's values are used.");
                return new ServiceSettings();
            case FileReadStatus.Unusable:
                PlayerFile.SetAside(path, read.Problem, "the build's values are used");
                return new ServiceSettings();
        }
        if (!TryParse(path, read.Bytes, out var settings, out var problem))
        {
            PlayerFile.SetAside(path, problem, "the build's values are used");
            return new ServiceSettings();
        }
        return settings;
    }

    /// <summary>Every value decoded before any is used; a malformed single value is logged and its default kept.</summary>
    static bool TryParse(string path, byte[] bytes, out ServiceSettings settings, out string problem)
    {
        settings = new ServiceSettings();
        problem = "";
        var text = PlayerFile.DecodeUtf8(bytes);
        if (text == null)
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var parsed = new ServiceSettings();
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"{path}: '{p.Name}' is not a text; ignored.");
                    continue;
                }
                var value = p.Value.GetString()!;
                parsed = p.Name switch
                {
                    nameof(AdAppKey) => parsed with { AdAppKey = value },
                    nameof(AdProvider) when value is "house" or "none" => parsed with { AdProvider = value },
                    nameof(AnalyticsAppId) => parsed with { AnalyticsAppId = value },
                    nameof(AnalyticsReceiverUrl) when value.Length == 0 || IsHttpAddress(value) => parsed with { AnalyticsReceiverUrl = value },
                    nameof(TimeServer) when Uri.CheckHostName(value) != UriHostNameType.Unknown || value.Length == 0 => parsed with { TimeServer = value },
                    _ => Ignore(path, p.Name, parsed),
                };
            }
            settings = parsed;
            return true;
        }
        // An escaped lone surrogate ("\ud800") fails only when the text is taken out.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }

    public static bool IsHttpAddress(string text)
        => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static ServiceSettings Ignore(string path, string name, ServiceSettings settings)
    {
        Log.Warning($"{path}: '{name}' is unknown or has an unusable value; ignored.");
        return settings;
    }
}
