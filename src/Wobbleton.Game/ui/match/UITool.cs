using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Ui.Match;

/// <summary>Finds interface widgets by name below the UI root "Canvas", which it caches.</summary>
public static class UITool
{
    public const string CanvasName = "Canvas";

    /// <summary>The current world's cached UI root.</summary>
    static GameObject? m_CanvasObj
    {
        get => MatchUiState.Current.Canvas;
        set => MatchUiState.Current.Canvas = value;
    }

    /// <summary>A widget below the canvas, inactive ones included; null (logged) when missing.</summary>
    public static GameObject? FindUIObject(string UIName)
    {
        var canvas = Canvas(quiet: false);
        return canvas == null ? null : SceneTool.FindChildObject(canvas, UIName);
    }

    /// <summary>A widget below the canvas, inactive ones included, or null without a word: for widgets a scene may
    /// leave out on purpose (the Gym has the controls but no HUD).</summary>
    public static GameObject? FindOptionalUIObject(string UIName)
    {
        var canvas = Canvas(quiet: true);
        if (canvas == null) return null;
        if (canvas.Name == UIName) return canvas;
        foreach (var t in canvas.Transform.Descendants())
            if (t.Name == UIName) return t.GameObject;
        return null;
    }

    static GameObject? Canvas(bool quiet)
    {
        // A root destroyed by a scene change counts as empty.
        if (m_CanvasObj == null || m_CanvasObj.IsDestroyed)
            m_CanvasObj = quiet ? GameObject.Find(CanvasName) : SceneTool.FindObject(CanvasName);
        return m_CanvasObj;
    }

    /// <summary>The component T of the named widget below <paramref name="Container"/>; null (logged) when missing.</summary>
    public static T? GetUIComponent<T>(GameObject? Container, string UIName) where T : class
    {
        var obj = SceneTool.FindChildObject(Container, UIName);
        if (obj == null) return null;
        var component = obj.GetComponent<T>();
        if (component == null) Log.Warning($"UITool: widget \"{UIName}\" has no {typeof(T).Name}.");
        return component;
    }

    /// <summary>The button of the first active object of that name under the active canvas (no cache).</summary>
    public static Button? GetButton(string BtnName)
    {
        var canvas = GameObject.Find(CanvasName);
        if (canvas == null)
        {
            Log.Warning($"UITool: no active \"{CanvasName}\" to find button \"{BtnName}\" in.");
            return null;
        }
        var found = canvas.FindInActiveHierarchy(BtnName);
        if (found == null)
        {
            Log.Warning($"UITool: no active object named \"{BtnName}\" under \"{CanvasName}\".");
            return null;
        }
        var button = found.GetComponent<Button>();
        if (button == null) Log.Warning($"UITool: \"{BtnName}\" has no Button.");
        return button;
    }
}
