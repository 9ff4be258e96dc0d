namespace Wobbleton.Engine.Rendering;

/// <summary>
/// The current world's screen size in pixels (<see cref="Display"/>). Screen coordinates throughout the engine
/// are pixels with the origin at the bottom-left corner, x to the right and y upwards.
/// </summary>
public static class Screen
{
    static Display? D => Core.GameWorld.Current?.GetSystem<Display>();

    public static int Width => D?.Width ?? Display.DefaultWidth;
    public static int Height => D?.Height ?? Display.DefaultHeight;

    /// <summary>Sets the current world's screen size (tests, or the window host after a resize).</summary>
    public static void SetSize(int width, int height) => Core.GameWorld.RequireCurrent().GetSystem<Display>().SetSize(width, height);
}
