using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Audio;

/// <summary>
/// Plays its <see cref="Clip"/> (looping when <see cref="Loop"/> is set) and any number of one-shot clips over it,
/// at <see cref="Volume"/>. Playback follows real time, not the game's time scale. Disabling the source or its
/// object stops everything it plays; playing while disabled does nothing.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    int voice;
    readonly List<(int voice, double endsAt)> oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Loudness 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (voice != 0) AudioDevice.Backend.SetVolume(voice, volume);
        }
    }

    /// <summary>Whether the main clip is playing.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the main clip.</summary>
    public double Time { get; private set; }
    /// <summary>One-shot clips still sounding.</summary>
    public int OneShotsPlaying => oneShots.Count;

    /// <summary>Plays the main clip from the start (stopping it first if it plays).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled) return;
        voice = AudioDevice.Backend.Play(Clip, volume, Loop);
        IsPlaying = true;
        Time = 0;
        World.GetSystem<AudioSystem>().Add(this);
    }

    /// <summary>Stops the main clip (one-shots play on).</summary>
    public void Stop() => StopMain();

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        float v = Math.Clamp(volume * (float.IsFinite(volumeScale) ? volumeScale : 1f), 0f, 1f);
        int id = AudioDevice.Backend.Play(clip, v, loop: false);
        oneShots.Add((id, World.Clock.UnscaledTime + clip.Length));
        World.GetSystem<AudioSystem>().Add(this);
    }

    void StopMain()
    {
        if (voice != 0) AudioDevice.Backend.Stop(voice);
        voice = 0;
        IsPlaying = false;
        Time = 0;
    }

    /// <summary>Advances the play clocks by real seconds; false when nothing plays any more.</summary>
    internal bool Advance(float realSeconds)
    {
        if (IsPlaying && Clip != null)
        {
            Time += realSeconds;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0f) Time %= Clip.Length;
                else { voice = 0; IsPlaying = false; Time = 0; }
            }
        }
        double now = World.Clock.UnscaledTime;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].endsAt <= now) oneShots.RemoveAt(i);
        return IsPlaying || oneShots.Count > 0;
    }

    protected override void OnDisable()
    {
        StopMain();
        foreach (var (v, _) in oneShots) AudioDevice.Backend.Stop(v);
        oneShots.Clear();
    }
}
