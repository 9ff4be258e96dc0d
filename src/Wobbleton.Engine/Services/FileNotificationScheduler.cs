using System.Text.Json;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Storage;

namespace Wobbleton.Engine.Services;

/// <summary>
/// The desktop's notifications: nothing pops up, the schedule is kept in a JSON file (replaced atomically
/// at every reschedule) with each notification's delay and local fire time, so it can be inspected.
/// </summary>
public sealed class FileNotificationScheduler(string path, Func<DateTimeOffset>? clock = null) : INotificationScheduler
{
    readonly Func<DateTimeOffset> clock = clock ?? (static () => DateTimeOffset.Now);

    public string Path { get; } = path;

    public void Reschedule(IReadOnlyList<ScheduledNotification> notifications)
    {
        var now = clock();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scheduled_at", now);
            w.WriteStartArray("notifications");
            foreach (var n in notifications)
            {
                w.WriteStartObject();
                w.WriteString("fire_at", now + n.Delay);
                w.WriteNumber("delay_seconds", n.Delay.TotalSeconds);
                w.WriteString("title", n.Title);
                w.WriteString("text", n.Text);
                w.WriteString("small_icon", n.SmallIcon);
                w.WriteStartArray("small_icon_colour");
                w.WriteNumberValue(n.SmallIconColour.X);
                w.WriteNumberValue(n.SmallIconColour.Y);
                w.WriteNumberValue(n.SmallIconColour.Z);
                w.WriteNumberValue(n.SmallIconColour.W);
                w.WriteEndArray();
                w.WriteString("large_icon", n.LargeIcon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Renaming over a directory fails; a pipe or device is replaced by the rename itself.
        if (FileKinds.Of(Path) == FileKind.Directory) PlayerFile.SetAside(Path, "it is a directory", "a new schedule is written");
        try { AtomicFile.WriteAllBytes(Path, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder schedule could not be kept in '{Path}': {e.Message}");
        }
    }
}
