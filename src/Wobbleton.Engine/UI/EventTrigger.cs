using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.UI;

/// <summary>Raises events when a pointer (or a key bound to this object) goes down on it, comes up again, or clicks it.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent OnPointerDownEvent { get; } = new();
    public UIEvent OnPointerUpEvent { get; } = new();
    public UIEvent OnPointerClickEvent { get; } = new();

    public void OnPointerDown(PointerEventData e) { if (IsActiveAndEnabled) OnPointerDownEvent.Invoke(); }
    public void OnPointerUp(PointerEventData e) { if (IsActiveAndEnabled) OnPointerUpEvent.Invoke(); }
    public void OnPointerClick(PointerEventData e) { if (IsActiveAndEnabled) OnPointerClickEvent.Invoke(); }
}
