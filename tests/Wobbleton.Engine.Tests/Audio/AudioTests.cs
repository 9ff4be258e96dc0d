/*
 * Checks that audio sources start, stop, loop and go silent as game time passes, and that clips
 * built from WAV bytes, raw samples or a deferred maker come out with usable samples. Playback
 * tests step a GameWorld by hand in fixed 0.02 s frames, so they depend on simulated time. Tests
 * that feed in bad data first open a LogExpect scope, because this assembly fails any test that
 * logs an undeclared warning.
 */
using Wobbleton.Engine.Audio;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void Source_plays_for_the_clip_length_unless_looping()
    {
        using var world = new GameWorld();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("beep", 440f, 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s clip; the next 20 reach 0.8 s, past
        // its end.
        for (int i = 0; i < 20; i++) world.RunFrame(0.02f);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 20; i++) world.RunFrame(0.02f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 2 s is four times the clip's length, so only looping can keep it playing.
        for (int i = 0; i < 100; i++) world.RunFrame(0.02f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabled_source_is_silent_and_stops_what_it_played()
    {
        using var world = new GameWorld();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("bgm", 220f, 2f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioClip.Tone("click", 1000f, 0.1f));
        Assert.Equal(1, source.OneShotsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);
        // Play and PlayOneShot must have no effect while the source is disabled, and enabling it
        // again needs a new Play.
        source.Play();
        source.PlayOneShot(AudioClip.Tone("click", 1000f, 0.1f));
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    /// <summary>
    /// Builds a 16-bit PCM file in memory: a 44-byte header, then the interleaved samples. The RIFF
    /// size is 36 plus the data bytes, as it leaves out its own first 8 bytes.
    /// </summary>
    static byte[] Wav(short[] samples, int channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    [Fact]
    public void Wav_files_are_read_and_bad_ones_give_null()
    {
        using var expected = LogExpect.Warnings("is not a readable WAV file");
        // Four samples over two channels give 2 frames; 16384 / 32768 reads as 0.5 and -32768 as
        // -1.
        var clip = AudioClip.LoadWav("two", Wav([0, 16384, -32768, 32767], 2, 22050));
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(0.5f, clip.Samples[1], 3);
        Assert.Equal(-1f, clip.Samples[2], 3);
        Assert.Null(AudioClip.LoadWav("junk", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]));
        // 30 bytes end inside the fmt chunk, before any data chunk.
        var truncated = Wav([1, 2, 3, 4], 1, 8000)[..30];
        Assert.Null(AudioClip.LoadWav("cut", truncated));
    }

    [Fact]
    public void Generated_clips_are_clamped_and_bad_formats_become_silence()
    {
        using var expected = LogExpect.Warnings("is not playable; using silence");
        var loud = AudioClip.FromSamples("loud", [3f, -7f, float.NaN]);
        Assert.Equal([1f, -1f, 0f], loud.Samples);
        // Three samples cannot fill whole two-channel frames, so the clip falls back to mono.
        var bad = AudioClip.FromSamples("bad", [0f, 0f, 0f], channels: 2);
        Assert.Equal(1, bad.Channels);
        Assert.All(AudioClip.Tone("t", 440f, 0.1f, 0.5f).Samples, s => Assert.InRange(s, -0.5f, 0.5f));
    }

    [Fact]
    public void A_deferred_clip_is_made_on_first_use_only_and_to_its_announced_length()
    {
        using var expected = LogExpect.Warnings("were announced; cut or padded with silence");
        int made = 0;
        var clip = AudioClip.Deferred("later", 4, () => { made++; return [0.25f, 2f, -0.5f, 0f]; }, sampleRate: 8000);
        Assert.Equal(0, made);
        Assert.Equal(4, clip.FrameCount);
        // 4 frames / 8000 per second = 0.0005 s, known without running the maker.
        Assert.Equal(0.0005f, clip.Length, 6);
        Assert.Equal(0, made);
        Assert.Equal([0.25f, 1f, -0.5f, 0f], clip.Samples);
        Assert.Equal(1, made);

        // A maker that breaks its word gives a clip of the announced length all the same.
        Assert.Equal([1f, 1f, 0f, 0f], AudioClip.Deferred("short", 4, () => [1f, 1f]).Samples);
        // One frame of two channels holds 2 samples, so the third is cut.
        Assert.Equal([1f, 1f], AudioClip.Deferred("long", 1, () => [1f, 1f, 1f], channels: 2).Samples);
    }
}
