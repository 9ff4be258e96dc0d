using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// The size of the screen a world is shown on, in pixels. The window host keeps it equal to the window's
/// drawable size; headless it stays at 1280 x 720 unless a test sets another size.
/// </summary>
public sealed class Display : EngineSystem
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Counts size changes, so layouts know when to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the screen size; sizes below one pixel are taken as one.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
