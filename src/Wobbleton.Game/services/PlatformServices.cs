using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Services;

/// <summary>
/// Builds the object of the first scene that carries the platform services: ads, analytics, reminders,
/// graphics quality and audio. It survives scene loads; asking again returns the one already built.
/// </summary>
public static class PlatformServices
{
    public const string ObjectName = "PlatformServices";

    public static GameObject Create()
    {
        if (AdsController.mInstance is { IsDestroyed: false } ads) return ads.GameObject;
        var host = new GameObject(ObjectName, active: false);
        host.AddComponent<AdsController>();
        host.AddComponent<TAData>();
        host.AddComponent<NotificationController>();
        host.AddComponent<DeviceQuality>();
        host.AddComponent<AudioSourceManager>();
        host.SetActive(true);
        return host;
    }
}
