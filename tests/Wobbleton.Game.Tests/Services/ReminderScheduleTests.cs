/*
 * Checks the reminder timetable in two ways: as a pure calculation from a fixed local time, and as
 * the JSON file that a NotificationController writes when it is added to an object. UntilAnchor
 * gives the wait until 18:00 tomorrow, and Compute builds each reminder's delay on top of it. The
 * calculation tests pass their own clock time, so their results do not depend on when they run.
 * The file test redirects the process-wide data path, so it has to put that path back.
 */
using System.Text.Json;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Content;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;

namespace Wobbleton.Game.Tests.Services;

[Collection(ProcessWide.Name)]
public sealed class ReminderScheduleTests
{
    public ReminderScheduleTests() => ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);

    /// <summary>
    /// Stands in for the random choice and takes the lower bound, so the first reminder falls
    /// exactly on the anchor.
    /// </summary>
    static int Lowest(int min, int max) => min;

    [Theory]
    [InlineData(20, 30, 21.5)]
    [InlineData(9, 0, 33)]
    [InlineData(18, 0, 24)]
    [InlineData(0, 0, 42)]
    public void The_first_reminder_waits_for_tomorrow_at_18(int hour, int minute, double hoursUntilAnchor)
    {
        var now = new DateTime(2024, 5, 1, hour, minute, 0, DateTimeKind.Local);
        // The anchor is tomorrow's 18:00 even when today's is still ahead: from 9:00 the wait is
        // 15 + 18 = 33 hours, and from 18:00 exactly it is 24, not 0.
        Assert.Equal(TimeSpan.FromHours(hoursUntilAnchor), ReminderSchedule.UntilAnchor(now));
        Assert.Equal(TimeSpan.FromHours(hoursUntilAnchor), ReminderSchedule.Compute(now, Lowest)[0].Delay);
    }

    [Fact]
    public void Sixteen_reminders_fall_between_18_and_21_on_their_days()
    {
        var now = new DateTime(2024, 5, 1, 20, 30, 0, DateTimeKind.Local);
        var anchor = now.Date.AddDays(1).AddHours(18);
        var messages = Enumerable.Range(1, 4).Select(i => LanguageSetting.GetString("Notification_Message_" + i)).ToList();
        var reminders = ReminderSchedule.Compute(now);

        Assert.Equal(16, reminders.Count);
        for (int i = 0; i < reminders.Count; i++)
        {
            var fireAt = now + reminders[i].Delay;
            var day = anchor.AddDays(ReminderSchedule.DayOffsets[i]);
            Assert.InRange(fireAt, day, day.AddHours(3));
            Assert.Equal(0, fireAt.Minute);
            Assert.Contains(reminders[i].Text, messages);
            Assert.Equal("Wobbleton", reminders[i].Title);
            Assert.Equal("message", reminders[i].SmallIcon);
        }
        // Days drops the part of a day, so the up to three hours after 18:00 do not count and the
        // last offset must be 71.
        Assert.Equal(71, (now + reminders[^1].Delay - anchor).Days);
    }

    [Fact]
    public void The_schedule_is_kept_in_the_profile_folder_at_every_start()
    {
        using var profile = new ScopedProfile();
        var previous = Application.PersistentDataPath;
        Application.PersistentDataPath = profile.Folder;
        try
        {
            using var world = new GameWorld();
            new GameObject("Notifications").AddComponent<NotificationController>();
            var file = Path.Combine(profile.Folder, NotificationController.ScheduleFileName);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var list = doc.RootElement.GetProperty("notifications");
            Assert.Equal(16, list.GetArrayLength());
            Assert.Equal(0.6, list[0].GetProperty("small_icon_colour")[1].GetDouble(), 5);

            // A second start must replace the file's list; appending to it would give 32 entries.
            new GameObject("Notifications again").AddComponent<NotificationController>();
            using var again = JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal(16, again.RootElement.GetProperty("notifications").GetArrayLength());
        }
        finally { Application.PersistentDataPath = previous; }
    }
}
