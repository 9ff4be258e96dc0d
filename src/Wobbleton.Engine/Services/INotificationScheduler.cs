namespace Wobbleton.Engine.Services;

/// <summary>The device's local notifications of this app.</summary>
public interface INotificationScheduler
{
    /// <summary>Cancels every notification this app has scheduled, then schedules <paramref name="notifications"/> in order.</summary>
    void Reschedule(IReadOnlyList<ScheduledNotification> notifications);
}
