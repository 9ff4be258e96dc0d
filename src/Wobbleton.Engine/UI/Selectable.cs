using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>
/// Base of the widgets a player presses (buttons, toggles, text fields). Tints its <see cref="TargetGraphic"/>
/// (by default the image on the same object): <see cref="NormalColor"/> normally, <see cref="PressedColor"/>
/// while held, <see cref="DisabledColor"/> when not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    Graphic? targetGraphic;
    bool targetChosen;

    /// <summary>A widget that is not interactable ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether a pointer or bound key holds it down now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The graphic tinted by this widget's state.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetChosen && GameObjectOrNull != null) { targetChosen = true; Attach(GetComponent<Graphic>()); }
            return targetGraphic;
        }
        set { targetChosen = true; Attach(value); }
    }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Whether it takes presses now: interactable, enabled and active.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    void Attach(Graphic? g)
    {
        if (targetGraphic != null && targetGraphic.TintSource == this) targetGraphic.TintSource = null;
        targetGraphic = g;
        if (g != null) g.TintSource = this;
    }

    protected override void Awake() => _ = TargetGraphic;

    protected override void OnDisable() => IsPressed = false;

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
}
