using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.UI;

/// <summary>One pointer's press, drag or release: positions in screen pixels (bottom-left origin).</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger's id for a touch, -100 and below for presses made by keys and gamepad buttons.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this pointer, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>True for presses made by a key or gamepad binding, which have no real position.</summary>
    public bool FromBinding { get; internal set; }
    /// <summary>The object the press went to.</summary>
    public GameObject? PressedObject { get; internal set; }
}

/// <summary>Receives the press of a pointer that went down on its object or a child that does not take it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a pointer that went down on it, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a click: press and release both on it.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives the moves of a pointer that went down on it, until released.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
