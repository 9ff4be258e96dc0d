namespace Wobbleton.Engine.Services;

/// <summary>
/// A rough performance score of the machine from its processor count, its memory and the name of its graphics
/// renderer. Scores above 16 mean a machine that draws the full quality comfortably; 0 means "not rated".
/// A machine with 8 processors, 16 GB and an integrated GPU scores about 19; a 4-processor, 8 GB machine
/// with software rendering about 4.
/// </summary>
public static class DeviceRating
{
    /// <summary>One point per processor (up to 16), half a point per GB of memory (up to 32 GB), plus the graphics term.</summary>
    public static float Score(int processorCount, long memoryBytes, string? renderer)
    {
        if (processorCount <= 0 && memoryBytes <= 0) return 0f;
        float cpu = Math.Clamp(processorCount, 0, 16);
        float memory = Math.Clamp(memoryBytes / (float)(1L << 30), 0f, 32f) * 0.5f;
        float total = cpu + memory + GraphicsTerm(renderer);
        // A rated machine never reads as "not rated", however weak.
        return Math.Max(total, 0.1f);
    }

    /// <summary>The score of this machine, with the renderer name the window reports (empty when headless).</summary>
    public static float Measure(string? renderer)
        => Score(Environment.ProcessorCount, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes, renderer);

    /// <summary>Dedicated GPUs +8, integrated ones +3, software rasterisers −4, unknown 0.</summary>
    internal static float GraphicsTerm(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return 0f;
        var r = renderer.ToLowerInvariant();
        if (r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swiftshader") || r.Contains("software") || r.Contains("basic render")) return -4f;
        if (r.Contains("nvidia") || r.Contains("geforce") || r.Contains("quadro") || r.Contains("radeon rx") || r.Contains("radeon pro") || r.Contains("apple m") || r.Contains("arc a")) return 8f;
        if (r.Contains("intel") || r.Contains("radeon") || r.Contains("amd") || r.Contains("mali") || r.Contains("adreno") || r.Contains("powervr") || r.Contains("apple")) return 3f;
        return 0f;
    }
}
