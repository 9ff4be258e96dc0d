using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>Lines in world space (metres) shown for one frame, for development views such as force arrows.</summary>
public static class DebugDraw
{
    /// <summary>Adds a line drawn at the end of the current frame; headless it is only counted.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color)
        => GameWorld.Current?.GetSystem<RenderSystem>().AddLine(from, to, color);

    /// <summary>A line from <paramref name="origin"/> along <paramref name="direction"/> (its length in metres).</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color) => Line(origin, origin + direction, color);
}

/// <summary>One debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
