namespace Wobbleton.Game.Services;

/// <summary>What a quality level sets: vertical sync (blanks per frame), hard shadows on or off, shadow distance (metres) and frame rate (per second).</summary>
public sealed record QualityProfile(int VSyncCount, bool HardShadows, float ShadowDistance, int TargetFrameRate)
{
    public static readonly QualityProfile Full = new(1, true, 20f, 60);
    public static readonly QualityProfile Reduced = new(2, false, 0f, 30);

    /// <summary>Full quality for <see cref="VSyncRate.EveryVBlank"/>, reduced for any other level.</summary>
    public static QualityProfile For(VSyncRate rate) => rate == VSyncRate.EveryVBlank ? Full : Reduced;

    /// <summary>Scores above 16, and the unrated 0, get full quality; 16 and below reduced.</summary>
    public static VSyncRate LevelForScore(float score) => score > 0f && score <= 16f ? VSyncRate.EverySecondVBlank : VSyncRate.EveryVBlank;
}
