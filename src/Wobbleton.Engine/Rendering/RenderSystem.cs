using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// What a world has to draw: its enabled renderers, cameras and lights, and the debug lines of the current
/// frame. The window draws from it after each frame; lines are cleared when the next frame starts.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>Lines beyond this many in one frame are dropped, so a runaway loop cannot eat memory.</summary>
    public const int MaxLinesPerFrame = 20000;

    // Room for a crowd's meshes (about forty a character), so that effects shown for the first time mid-match (a knock-out's
    // circling stars) do not grow it.
    readonly List<MeshRenderer> renderers = new(2048);
    readonly List<Camera> cameras = new();
    readonly List<DirectionalLight> lights = new();
    readonly List<Sky> skies = new();
    readonly List<DebugLine> lines = new();
    readonly List<DebugLine> shownLines = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>Lines added during the last completed frame (what the window shows now).</summary>
    public IReadOnlyList<DebugLine> Lines => shownLines;

    public override int Order => 1000;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public DirectionalLight? Light
    {
        get
        {
            foreach (var l in lights) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    /// <summary>The first enabled sky, or null.</summary>
    public Sky? Sky
    {
        get
        {
            foreach (var s in skies) if (s.IsActiveAndEnabled) return s;
            return null;
        }
    }

    internal void Add(Sky s) { if (!skies.Contains(s)) skies.Add(s); }
    internal void Remove(Sky s) => skies.Remove(s);
    internal void Add(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(DirectionalLight l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(DirectionalLight l) => lights.Remove(l);

    internal void AddLine(Vector3 from, Vector3 to, Color color)
    {
        if (lines.Count < MaxLinesPerFrame) lines.Add(new DebugLine(from, to, color));
    }

    public override void FrameEnd()
    {
        shownLines.Clear();
        shownLines.AddRange(lines);
        lines.Clear();
    }
}
