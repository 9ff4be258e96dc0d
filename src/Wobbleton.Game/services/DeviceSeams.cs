using Wobbleton.Engine.Core;
using Wobbleton.Engine.Services;

namespace Wobbleton.Game.Services;

/// <summary>
/// The device services' replaceable parts in one world: which ad provider a new ads controller starts, the local
/// clock of its availability throttle, where reminders go, how the machine is rated, and the service settings
/// read from the profile folder. A build or a test replaces them per world.
/// </summary>
public sealed class DeviceSeams
{
    public Func<IAdProvider> AdProvider = AdsController.DefaultProvider;
    public Func<DateTime> LocalNow = static () => DateTime.Now;
    public DateTime RewardedVideoRequestingTime = DateTime.Now;
    public Func<INotificationScheduler> NotificationScheduler = NotificationController.DefaultScheduler;
    public Func<float> DeviceRating = DeviceQuality.DefaultRating;
    public string RendererName = "";
    public ServiceSettings? Settings;

    public static DeviceSeams Of(GameWorld world) => world.Services.GetOrAdd<DeviceSeams>();

    /// <summary>The current world's (a world must be current).</summary>
    public static DeviceSeams Current => Of(GameWorld.RequireCurrent());
}
