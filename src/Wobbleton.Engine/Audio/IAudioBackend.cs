namespace Wobbleton.Engine.Audio;

/// <summary>Where sound goes: the window's audio device, or nowhere. Voices are numbered by the back end.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip; returns a voice number (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Once a frame: restarts looping voices and frees finished ones.</summary>
    void Update();
}

/// <summary>Plays nothing: used headless and when no audio device can be opened.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    int next;
    public int Play(AudioClip clip, float volume, bool loop) => ++next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>The process's audio output; silent until a window opens an audio device.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend { get; internal set; } = new SilentAudioBackend();

    /// <summary>Whether sound reaches a real device.</summary>
    public static bool IsAudible => Backend is not SilentAudioBackend;
}
