namespace Wobbleton.Bench;

/// <summary>Reads "--name value" options from a benchmark's words.</summary>
public static class BenchArgs
{
    /// <summary>The whole number after "--name" (zero or more), or <paramref name="fallback"/>.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, "--" + name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v >= 0 ? v : fallback;
    }

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, "--" + name) >= 0;
}
