namespace Wobbleton.Engine.Core;

/// <summary>
/// The seedable random generator the game shares: the current world's (<see cref="GameWorld.Random"/>), so worlds
/// running side by side draw independent, repeatable sequences. Integer draws exclude the upper bound;
/// float draws may return either bound. Main thread only.
/// </summary>
public static class SharedRandom
{
    // Outside a world (plain unit code) draws come from the runtime's shared, unseeded generator.
    static Random generator => GameWorld.Current?.Random ?? Random.Shared;

    public static void InitState(int seed) => GameWorld.RequireCurrent().Random = new Random(seed);

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max)
    {
        // Draw over 2^24 + 1 evenly spaced values so that both ends can come out.
        const int Steps = 1 << 24;
        float t = generator.Next(Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1], both bounds included.</summary>
    public static float Value => Range(0f, 1f);
}
