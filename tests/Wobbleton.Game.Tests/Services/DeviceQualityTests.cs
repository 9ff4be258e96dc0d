/*
 * Checks how a machine's score becomes a quality level and how that level is applied and stored.
 * The first class tests the pure steps: rating, threshold and profile. The second starts the
 * DeviceQuality component with a fixed score and reads the resulting static settings and the
 * profile.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Services;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;

namespace Wobbleton.Game.Tests.Services;

public sealed class DeviceQualityTests
{
    /// <summary>
    /// A score of 0 means not rated and gets full quality, while 0.1 is a real but low rating and
    /// gets the reduced one. The limit of 16 itself counts as reduced.
    /// </summary>
    [Theory]
    [InlineData(16f, VSyncRate.EverySecondVBlank)]
    [InlineData(16.5f, VSyncRate.EveryVBlank)]
    [InlineData(0f, VSyncRate.EveryVBlank)]
    [InlineData(0.1f, VSyncRate.EverySecondVBlank)]
    [InlineData(40f, VSyncRate.EveryVBlank)]
    public void Scores_up_to_16_get_reduced_quality(float score, VSyncRate level)
        => Assert.Equal(level, QualityProfile.LevelForScore(score));

    [Fact]
    public void The_two_profiles_differ_in_pacing_and_shadows()
    {
        Assert.Equal(new QualityProfile(1, true, 20f, 60), QualityProfile.For(VSyncRate.EveryVBlank));
        Assert.Equal(new QualityProfile(2, false, 0f, 30), QualityProfile.For(VSyncRate.EverySecondVBlank));
        Assert.Equal(QualityProfile.Reduced, QualityProfile.For(VSyncRate.DontSync));
    }

    /// <summary>
    /// The sizes are cast to long before the shift, because 4 &lt;&lt; 30 no longer fits an int.
    /// The weakest machine still scores 0.1, since 0 would pass for unrated and earn full quality.
    /// </summary>
    [Theory]
    [InlineData(8, 16, "Mesa Intel(R) UHD Graphics 620", 19f)]
    [InlineData(4, 8, "llvmpipe (LLVM 15.0.7, 256 bits)", 4f)]
    [InlineData(12, 32, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 36f)]
    [InlineData(2, 4, "", 4f)]
    [InlineData(1, 1, "SwiftShader Device", 0.1f)]
    public void The_rating_weighs_processors_memory_and_graphics(int processors, int gigabytes, string renderer, float expected)
        => Assert.Equal(expected, DeviceRating.Score(processors, (long)gigabytes << 30, renderer), 3);

    [Fact]
    public void An_unmeasurable_machine_is_not_rated()
    {
        Assert.Equal(0f, DeviceRating.Score(0, 0, null));
        Assert.True(DeviceRating.Measure(null) > 0f);
    }
}

/// <summary>
/// QualitySettings is static, so these tests share a collection with others that touch process-wide
/// state, and xUnit does not run them side by side.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DeviceQualityStartTests : IDisposable
{
    readonly ScopedProfile profile = new();
    int ratings;

    public void Dispose()
    {
        DeviceQuality.SetGameQualityVSync(VSyncRate.EveryVBlank, false);
        profile.Dispose();
    }

    /// <summary>
    /// The rating is replaced before the component exists, and each use is counted. The world is
    /// gone when this returns, so callers check only what outlives it: settings and profile.
    /// </summary>
    void StartWithScore(float score)
    {
        using var world = new GameWorld();
        DeviceQuality.Rating = () => { ratings++; return score; };
        new GameObject("Quality").AddComponent<DeviceQuality>();
        world.RunFrame(1f / 60);
    }

    [Theory]
    [InlineData(16f, 2, 30, false)]
    [InlineData(16.5f, 1, 60, true)]
    [InlineData(0f, 1, 60, true)]
    public void The_first_start_rates_the_machine_and_stores_the_level(float score, int level, int frameRate, bool shadows)
    {
        StartWithScore(score);
        Assert.Equal(level, MGUserDataController.GetGameQualityVSync());
        Assert.Equal(frameRate, QualitySettings.TargetFrameRate);
        Assert.Equal(shadows, QualitySettings.ShadowsEnabled);
        Assert.Equal(shadows ? 20f : 0f, QualitySettings.ShadowDistance);
        // The stored level doubles as the number of vertical blanks per frame: 2 goes with 30
        // frames a second, 1 with 60.
        Assert.Equal(level, QualitySettings.VSyncCount);
    }

    [Fact]
    public void A_stored_level_is_applied_again_without_rating_or_writing()
    {
        profile.Store.SetInt("MG_GameQualityVSync", 2);
        // Saving clears the dirty flag, so a later write by the component would show. The score of
        // 99 would choose 60 frames a second, so 30 proves that the stored level won.
        profile.Store.Save();
        StartWithScore(99f);
        Assert.Equal(0, ratings);
        Assert.False(profile.Store.IsDirty);
        Assert.Equal(30, QualitySettings.TargetFrameRate);
    }
}
