namespace Wobbleton.Engine.Platform;

/// <summary>
/// Whether the machine has a sound device worth opening. On Linux the sound library, asked for a device that is not
/// there, prints dozens of lines of its own errors before giving up; the kernel's card list answers first and quietly.
/// </summary>
static class SoundDevices
{
    const string LinuxCardList = "/proc/asound/cards";

    public static bool AnyPresent(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        // A sound server (PulseAudio, PipeWire) may play without local cards, through its own socket.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        try
        {
            if (!File.Exists(LinuxCardList)) { reason = "no sound cards listed"; return false; }
            string cards = File.ReadAllText(LinuxCardList);
            if (cards.Trim().Length == 0 || cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) { reason = "no sound cards"; return false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot tell: let the library try.
            return true;
        }
    }
}
