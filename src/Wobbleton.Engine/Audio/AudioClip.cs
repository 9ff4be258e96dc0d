using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Audio;

/// <summary>
/// A sound in memory: samples in [-1, 1], interleaved by channel (1 or 2), at <see cref="SampleRate"/> frames a
/// second. Made procedurally (<see cref="FromSamples"/>, <see cref="Tone"/>, <see cref="Deferred"/>) or read from a WAV file.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    AudioClip(string name, Func<float[]> samples, int frameCount, int channels, int sampleRate)
    {
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        FrameCount = frameCount;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>The samples; those of a <see cref="Deferred"/> clip are made here, on first use.</summary>
    public float[] Samples => samples.Value;
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A clip from samples; bad channel counts or rates give a short silent clip (logged), and samples are clamped.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        if (!Playable(name, samples.Length, channels, sampleRate)) return Silence(name);
        var copy = Clamped(samples);
        return new AudioClip(name, () => copy, copy.Length / channels, channels, sampleRate);
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="make"/> computes only when they are
    /// first asked for: a run without an audio device (headless) never spends the time. Made samples of another length
    /// are cut or padded with silence (logged), and clamped.
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, Func<float[]> make, int channels = 1, int sampleRate = 44100)
    {
        if (frameCount < 1 || !Playable(name, (long)frameCount * channels, channels, sampleRate)) return Silence(name);
        int length = frameCount * channels;
        return new AudioClip(name, () =>
        {
            var made = make();
            if (made.Length != length)
            {
                Log.Warning($"Audio clip '{name}': {made.Length} samples made where {length} were announced; cut or padded with silence.");
                Array.Resize(ref made, length);
            }
            return Clamped(made);
        }, frameCount, channels, sampleRate);
    }

    static bool Playable(string name, long sampleCount, int channels, int sampleRate)
    {
        if (channels is >= 1 and <= 2 && sampleRate is >= 1000 and <= 192000 && sampleCount % channels == 0 && sampleCount <= int.MaxValue) return true;
        Log.Warning($"Audio clip '{name}': {channels} channels at {sampleRate} Hz with {sampleCount} samples is not playable; using silence.");
        return false;
    }

    static AudioClip Silence(string name)
    {
        var silence = new float[441];
        return new AudioClip(name, () => silence, silence.Length, 1, 44100);
    }

    static float[] Clamped(float[] samples)
    {
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) copy[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return copy;
    }

    /// <summary>Shapes of generated tones.</summary>
    public enum Waveform { Sine, Square, Triangle, Noise }

    /// <summary>A mono tone of <paramref name="frequency"/> Hz for <paramref name="seconds"/>, with short fades so it does not click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int sampleRate = 44100)
    {
        int frames = (int)Math.Clamp(seconds * sampleRate, 1, sampleRate * 60);
        var s = new float[frames];
        var rng = new Random(1);
        int fade = Math.Min(frames / 4, sampleRate / 200);
        for (int i = 0; i < frames; i++)
        {
            double phase = (i * (double)frequency / sampleRate) % 1.0;
            float v = wave switch
            {
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(4.0 * Math.Abs(phase - 0.5) - 1.0),
                Waveform.Noise => (float)(rng.NextDouble() * 2.0 - 1.0),
                _ => (float)Math.Sin(phase * Math.Tau),
            };
            float env = 1f;
            if (fade > 0) env = Math.Min(1f, Math.Min(i / (float)fade, (frames - 1 - i) / (float)fade));
            s[i] = v * volume * env;
        }
        return FromSamples(name, s, 1, sampleRate);
    }

    /// <summary>Reads a RIFF WAV file with 8, 16, 24 or 32-bit integer or 32-bit float samples; null (logged) when it cannot be read.</summary>
    public static AudioClip? LoadWav(string name, byte[] data)
    {
        try { return ParseWav(name, data); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Warning($"Audio clip '{name}' is not a readable WAV file: {e.Message}");
            return null;
        }
    }

    static AudioClip? ParseWav(string name, byte[] d)
    {
        if (d.Length < 12 || BitConverter.ToUInt32(d, 0) != 0x46464952 || BitConverter.ToUInt32(d, 8) != 0x45564157)
            throw new InvalidDataException("no RIFF/WAVE header");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        while (pos + 8 <= d.Length)
        {
            uint id = BitConverter.ToUInt32(d, pos);
            int size = BitConverter.ToInt32(d, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > d.Length) size = d.Length - body;
            if (id == 0x20746d66 && size >= 16)
            {
                format = BitConverter.ToUInt16(d, body);
                channels = BitConverter.ToUInt16(d, body + 2);
                rate = BitConverter.ToInt32(d, body + 4);
                bits = BitConverter.ToUInt16(d, body + 14);
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(d, body + 24);
            }
            else if (id == 0x61746164) samples = d.AsSpan(body, size);
            pos = body + size + (size & 1);
        }
        if (channels is < 1 or > 2 || samples.IsEmpty) throw new InvalidDataException($"{channels} channels, {samples.Length} data bytes");
        int bytes = bits / 8;
        if (bytes < 1 || (format != 1 && format != 3) || (format == 3 && bits != 32)) throw new InvalidDataException($"format {format} with {bits} bits");
        int count = samples.Length / bytes / channels * channels;
        var s = new float[count];
        for (int i = 0; i < count; i++)
        {
            var b = samples.Slice(i * bytes, bytes);
            s[i] = format == 3 ? BitConverter.ToSingle(b) : bytes switch
            {
                1 => (b[0] - 128) / 128f,
                2 => BitConverter.ToInt16(b) / 32768f,
                3 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BitConverter.ToInt32(b) / 2147483648f,
            };
        }
        return FromSamples(name, s, channels, rate);
    }
}
