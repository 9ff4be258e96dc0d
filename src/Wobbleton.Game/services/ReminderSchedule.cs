using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Services;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Services;

/// <summary>
/// The reminders a player who does not come back receives: tomorrow, in three days, in a week, then every
/// five days until the 72nd day, each between 18:00 and 21:00 local time, with a drawn message.
/// </summary>
public static class ReminderSchedule
{
    /// <summary>Days after tomorrow's 18:00 anchor, one reminder each.</summary>
    public static readonly int[] DayOffsets = [0, 2, 6, 11, 16, 21, 26, 31, 36, 41, 46, 51, 56, 61, 66, 71];

    public static readonly Vector4 IconColour = new(0f, 0.6f, 1f, 1f);

    /// <summary>Time from <paramref name="localNow"/> to tomorrow at 18:00, whatever the hour now.</summary>
    public static TimeSpan UntilAnchor(DateTime localNow) => localNow.Date.AddHours(18) - localNow + TimeSpan.FromHours(24);

    /// <summary>The 16 reminders from <paramref name="localNow"/>; <paramref name="range"/> draws an int from a lower (inclusive) to an upper (exclusive) bound.</summary>
    public static List<ScheduledNotification> Compute(DateTime localNow, Func<int, int, int>? range = null)
    {
        range ??= SharedRandom.Range;
        var anchor = UntilAnchor(localNow);
        var title = LanguageSetting.GetString("Notification_Title");
        var reminders = new List<ScheduledNotification>(DayOffsets.Length);
        foreach (int days in DayOffsets)
        {
            var messageKey = "Notification_Message_" + range(1, 5);
            int hours = range(0, 4);
            reminders.Add(new ScheduledNotification(
                anchor + TimeSpan.FromDays(days) + TimeSpan.FromHours(hours),
                title, LanguageSetting.GetString(messageKey), "message", IconColour, "app"));
        }
        return reminders;
    }
}
