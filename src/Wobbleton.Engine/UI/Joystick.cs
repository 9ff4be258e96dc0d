using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.UI;

/// <summary>
/// The on-screen stick. A pointer pressed on it and dragged deflects it: the axis is the pointer's offset from
/// the rectangle's centre over <see cref="Range"/> times the half size, each component in [-1, 1] and the length at
/// most 1 (x right, y up). Keyboard stick keys and the gamepad's left stick feed the same axis when no pointer holds
/// it. Every frame the axis is off centre <see cref="OnMove"/> is raised with it; when it returns to centre
/// <see cref="OnMoveEnd"/> is raised once. <see cref="Handle"/>, when set, is moved to show the deflection.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    int pointerId = int.MinValue;
    Vector2 pointerAxis;
    bool moving;

    public UIEvent<Vector2> OnMove { get; } = new();
    public UIEvent OnMoveEnd { get; } = new();

    /// <summary>Share of the half size (0.1 to 2) at which a drag is a full deflection.</summary>
    public float Range { get; set; } = 1f;
    /// <summary>Deflections shorter than this (0 to 1) count as centred.</summary>
    public float DeadZone { get; set; } = 0.05f;
    public RectTransform? Handle { get; set; }

    /// <summary>The deflection last reported.</summary>
    public Vector2 Axis { get; private set; }

    /// <summary>Whether a pointer holds the stick now.</summary>
    public bool IsHeld => pointerId != int.MinValue;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.FromBinding || !IsActiveAndEnabled) return;
        pointerId = e.PointerId;
        pointerAxis = AxisAt(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointerId) pointerAxis = AxisAt(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        pointerId = int.MinValue;
        pointerAxis = Vector2.Zero;
    }

    /// <summary>The stick axis a pointer at a screen point gives.</summary>
    public Vector2 AxisAt(Vector2 screen)
    {
        var rect = (GetComponent<RectTransform>() ?? AddComponent<RectTransform>()).ScreenRect;
        var half = new Vector2(Math.Max(1f, rect.Width), Math.Max(1f, rect.Height)) * 0.5f * Math.Clamp(Range, 0.1f, 2f);
        var a = (screen - rect.Center) / half;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y)) return Vector2.Zero;
        float len = a.Length();
        if (len > 1f) a /= len;
        return a;
    }

    /// <summary>Combines the pointer, gamepad and key axes for this frame and raises the events.</summary>
    internal void Tick(Vector2 keyAxis, Vector2 padAxis)
    {
        var axis = IsHeld ? pointerAxis : padAxis != Vector2.Zero ? padAxis : keyAxis;
        if (axis.Length() < DeadZone) axis = Vector2.Zero;
        Axis = axis;
        if (Handle != null && !Handle.IsDestroyed)
        {
            var size = (GetComponent<RectTransform>()?.Size ?? Vector2.Zero) * 0.5f * Math.Clamp(Range, 0.1f, 2f);
            Handle.AnchoredPosition = axis * size;
        }
        if (axis != Vector2.Zero)
        {
            moving = true;
            OnMove.Invoke(axis);
        }
        else if (moving)
        {
            moving = false;
            OnMoveEnd.Invoke();
        }
    }

    protected override void OnEnable() => World.GetSystem<UISystem>().Add(this);

    protected override void OnDisable()
    {
        World.GetSystem<UISystem>().Remove(this);
        pointerId = int.MinValue;
        pointerAxis = Vector2.Zero;
        if (moving) { moving = false; OnMoveEnd.Invoke(); }
    }
}
