namespace Wobbleton.Game.Tests;

/// <summary>
/// Behaviour over several seeds: the simulation is chaotic, so a behaviour test runs one attempt per seed and asks
/// that enough of them went as they should, instead of trusting one picked seed.
/// </summary>
static class SeedRates
{
    public static readonly int[] OneToEight = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>Fails unless at least <paramref name="wanted"/> attempts passed every check; the message names what failed in the others.</summary>
    public static void AtLeast(int wanted, IReadOnlyList<int> seeds, Action<int> attempt)
    {
        var failures = seeds.Select(s => Attempt(s, attempt)).OfType<string>().ToList();
        Assert.True(seeds.Count - failures.Count >= wanted,
            $"{seeds.Count - failures.Count} of {seeds.Count} went as they should (wanted {wanted}): {string.Join("; ", failures)}");
    }

    /// <summary>Null when every check of the attempt held, else what failed.</summary>
    static string? Attempt(int seed, Action<int> attempt)
    {
        try { attempt(seed); return null; }
        catch (Xunit.Sdk.XunitException e) { return $"seed {seed}: {e.Message.Split('\n')[0]}"; }
    }
}
