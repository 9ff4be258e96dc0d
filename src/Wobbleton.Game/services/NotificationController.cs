using Wobbleton.Engine.Core;
using Wobbleton.Engine.Services;

namespace Wobbleton.Game.Services;

/// <summary>Reschedules the player's reminders at every start (a component of the first scene).</summary>
public sealed class NotificationController : Component
{
    public const string ScheduleFileName = "reminders.json";

    /// <summary>Where the current world's reminders go; by default a file in the profile folder, as the desktop shows none.</summary>
    public static Func<INotificationScheduler> SchedulerFactory
    {
        get => DeviceSeams.Current.NotificationScheduler;
        set => DeviceSeams.Current.NotificationScheduler = value;
    }

    internal static INotificationScheduler DefaultScheduler() =>
        new FileNotificationScheduler(Path.Combine(Application.PersistentDataPath, ScheduleFileName));

    protected override void Awake() => Reschedule(DateTime.Now);

    internal static void Reschedule(DateTime localNow) => SchedulerFactory().Reschedule(ReminderSchedule.Compute(localNow));
}
