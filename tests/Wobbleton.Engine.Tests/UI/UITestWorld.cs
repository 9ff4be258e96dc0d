using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.UI;

/// <summary>A world with a screen of a given size, a 1920 x 1080 canvas and scripted input.</summary>
sealed class UITestWorld : IDisposable
{
    public readonly GameWorld World = new();
    public readonly Canvas Canvas;
    public readonly ScriptedInput Input;

    public UITestWorld(int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        Canvas = UIBuilder.CreateCanvas();
        Input = World.GetSystem<InputSystem>().Scripted;
        Frame();
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) World.RunFrame(1f / 60f);
    }

    /// <summary>Presses the mouse at a point, then releases it at another (or the same) point a frame later.</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Input.MoveMouse(at);
        Input.PressMouse();
        Frame();
        Input.MoveMouse(releaseAt ?? at);
        Input.ReleaseMouse();
        Frame();
    }

    public static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Dispose() => World.Dispose();
}
