/*
 * Checks which clip AudioSourceManager's one source plays as the game moves between home, match
 * and matchmaking, and that the stored sound setting silences it. A scoped profile holds that
 * setting and a world runs the frame in which music starts. The last test looks at the samples of
 * the generated clips themselves.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;

namespace Wobbleton.Game.Tests.Services;

public sealed class AudioSourceManagerTests : IDisposable
{
    readonly ScopedProfile profile = new();
    readonly GameWorld world = new();

    /// <summary>
    /// The instance is static, and a manager that finds one already set destroys itself, so it is
    /// cleared before each test and after it.
    /// </summary>
    public AudioSourceManagerTests() => AudioSourceManager.mInstance = null;

    public void Dispose()
    {
        world.Dispose();
        AudioSourceManager.mInstance = null;
        profile.Dispose();
    }

    /// <summary>
    /// Any sound setting must be stored before this call, as the frame it runs may already start
    /// the home music.
    /// </summary>
    AudioSourceManager Start()
    {
        var manager = new GameObject("Audio").AddComponent<AudioSourceManager>();
        world.RunFrame(1f / 60);
        return manager;
    }

    [Fact]
    public void Home_music_plays_from_the_first_frame_and_match_music_replaces_it()
    {
        var manager = Start();
        var source = manager.audioSource!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Same(GeneratedClips.HomeMusic, source.Clip);

        manager.PlayBGMInGame();
        Assert.Same(manager.audioClipInGameBGM[0], source.Clip);
        manager.PlayButtonAudio();
        manager.PlayAdsPointSound();
        // One-shots are counted apart from the looping clip, so both effects sound over the music.
        Assert.Equal(2, source.OneShotsPlaying);

        manager.PlayMatching();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void With_sound_off_buttons_are_silent_and_no_music_starts()
    {
        MGUserDataController.SetSoundStatus(false);
        var manager = Start();
        var source = manager.audioSource!;
        manager.PlayBGMInGame();
        manager.PlayButtonAudio();
        manager.PlayAdsPointSound();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = Start();
        var second = new GameObject("Audio again").AddComponent<AudioSourceManager>();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioSourceManager.mInstance);
        Assert.True(first.GameObject.Persistent);
    }

    [Fact]
    public void Generated_sounds_are_short_effects_and_seamless_loops()
    {
        foreach (var clip in new[] { GeneratedClips.ButtonClick, GeneratedClips.AdsPointSound, GeneratedClips.MatchingSound })
            Assert.InRange(clip.Length, 0.03f, 1.5f);
        foreach (var loop in new[] { GeneratedClips.HomeMusic, GeneratedClips.MatchMusic })
        {
            Assert.InRange(loop.Length, 4f, 20f);
            // The lower bound rejects a silent loop, the upper one samples beyond full scale.
            Assert.InRange(loop.Samples.Max(MathF.Abs), 0.05f, 1f);
            // Across the loop point the wave steps no more than between two neighbours inside it.
            float largestStep = 0f;
            for (int i = 1; i < loop.Samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(loop.Samples[i] - loop.Samples[i - 1]));
            // For samples 0, 0.1, 0.3, 0.2 the largest inner step is 0.2 and the jump from last to
            // first is also 0.2, which passes. A larger jump would be heard as a click at each
            // repeat.
            Assert.InRange(MathF.Abs(loop.Samples[0] - loop.Samples[^1]), 0f, largestStep);
        }
    }
}
