using Wobbleton.Engine.Audio;

namespace Wobbleton.Game.Services;

/// <summary>
/// The game's sounds, synthesised once when an audio device first asks for them (a headless run never spends the
/// ~30 ms): a button click, the ads-point chime, the matching blip, and two music loops (home and match) built from
/// short plucked notes over a bass line. Notes that ring past a loop's end are carried over into its start, so the
/// loop repeats without a click.
/// </summary>
public static class GeneratedClips
{
    const int Rate = 22050;

    static readonly Lazy<AudioClip> button = new(() =>
        AudioClip.Deferred("ButtonClick", PluckFrames(0.06f), () => Pluck(1320f, 0.06f, 0.35f, decay: 60f), 1, Rate));
    static readonly Lazy<AudioClip> adsPoint = new(() => Sequence("AdsPoint", 0.09f, 0.45f, [72, 76, 79, 84]));
    static readonly Lazy<AudioClip> matching = new(() => Sequence("Matching", 0.12f, 0.3f, [67, 72]));
    static readonly Lazy<AudioClip> homeMusic = new(() => Music("HomeBGM", 112f,
        melody: [72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 83, 79, 74, 71],
        bass: [48, 48, 53, 53, 48, 48, 55, 55]));
    static readonly Lazy<AudioClip> matchMusic = new(() => Music("InGameBGM", 140f,
        melody: [69, 72, 76, 72, 71, 74, 77, 74, 69, 72, 76, 81, 79, 76, 74, 71],
        bass: [45, 45, 50, 50, 43, 43, 52, 52]));

    public static AudioClip ButtonClick => button.Value;
    public static AudioClip AdsPointSound => adsPoint.Value;
    public static AudioClip MatchingSound => matching.Value;
    public static AudioClip HomeMusic => homeMusic.Value;
    public static AudioClip MatchMusic => matchMusic.Value;

    static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A plucked note: a triangle and its octave dying away exponentially (<paramref name="decay"/> per second).</summary>
    static float[] Pluck(float frequency, float seconds, float volume, float decay = 9f)
    {
        int frames = PluckFrames(seconds);
        var s = new float[frames];
        int attack = Math.Max(1, Rate / 500);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-decay * t) * Math.Min(1f, i / (float)attack) * Math.Min(1f, (frames - 1 - i) / (float)attack);
            s[i] = volume * env * (0.75f * Triangle(frequency * t) + 0.25f * Triangle(2f * frequency * t));
        }
        return s;
    }

    static int PluckFrames(float seconds) => Math.Max(1, (int)(seconds * Rate));

    static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    static AudioClip Sequence(string name, float noteSeconds, float volume, int[] notes)
    {
        int step = (int)(noteSeconds * Rate);
        int length = step * (notes.Length + 2);
        return AudioClip.Deferred(name, length, () =>
        {
            var s = new float[length];
            for (int n = 0; n < notes.Length; n++) Mix(s, n * step, Pluck(Frequency(notes[n]), noteSeconds * 3f, volume, decay: 14f));
            return s;
        }, 1, Rate);
    }

    /// <summary>A loop of eighth notes of the melody over quarter notes of the bass, at <paramref name="bpm"/> beats a minute.</summary>
    static AudioClip Music(string name, float bpm, int[] melody, int[] bass)
    {
        int eighth = (int)(60f / bpm / 2f * Rate);
        int length = eighth * melody.Length * 2;
        return AudioClip.Deferred(name, length, () =>
        {
            var s = new float[length];
            for (int bar = 0; bar < 2; bar++)
            {
                int offset = bar * eighth * melody.Length;
                for (int n = 0; n < melody.Length; n++)
                    MixAround(s, offset + n * eighth, Pluck(Frequency(melody[n] + (bar == 1 && n % 4 == 3 ? 2 : 0)), eighth * 2f / Rate, 0.16f));
                for (int n = 0; n < bass.Length; n++)
                    MixAround(s, offset + n * eighth * 2, Pluck(Frequency(bass[n]), eighth * 2f / Rate, 0.2f, decay: 5f));
            }
            return s;
        }, 1, Rate);
    }

    /// <summary>Adds <paramref name="note"/> into the loop <paramref name="into"/> from <paramref name="at"/>, wrapping past the end to the start.</summary>
    static void MixAround(float[] into, int at, float[] note)
    {
        for (int i = 0; i < note.Length; i++) into[(at + i) % into.Length] += note[i];
    }

    /// <summary>Adds <paramref name="note"/> into <paramref name="into"/> from <paramref name="at"/>, dropping what runs past the end.</summary>
    static void Mix(float[] into, int at, float[] note)
    {
        int n = Math.Min(note.Length, into.Length - at);
        for (int i = 0; i < n; i++) into[at + i] += note[i];
    }
}
