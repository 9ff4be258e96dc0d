/*
 * Converts each clip to a 16-bit sound on its first play and keeps that sound until Dispose. Play
 * starts a separate alias of it, so one clip can sound several times at once, and files the alias
 * in voices under a rising id. Update has to be called regularly: it restarts looping voices that
 * have run out and releases the rest through Stop.
 */
using Raylib_cs;
using Wobbleton.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>Sound through the window library's audio device: one loaded sound per clip, an alias per playing voice.</summary>
sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
    }

    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    int next;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var sound = SoundFor(clip);
        // Ids start at 1 because next is incremented before use, which leaves 0 to mean that
        // nothing was started.
        if (sound.FrameCount == 0) return 0;
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        voices[++next] = new Voice { Alias = alias, Loop = loop };
        return next;
    }

    public void Stop(int voice)
    {
        // An id that is unknown, already stopped or finished is ignored.
        if (!voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, volume);
    }

    public void Update()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else finished.Add(id);
        }
        foreach (int id in finished) Stop(id);
    }

    Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        // Full scale is 32767: 0.5 becomes 16383 after truncation, and 1.5 is clamped to 32767
        // instead of wrapping round to a negative value.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(clip.Samples[i] * 32767f, -32768f, 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames, whatever the field is called
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            s = RL.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        // Aliases share their sound's sample data, so they go first.
        foreach (var v in voices.Values) { RL.StopSound(v.Alias); RL.UnloadSoundAlias(v.Alias); }
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
    }
}
