namespace Wobbleton.Engine.UI;

/// <summary>A clickable widget: pointer, keyboard and gamepad presses all end in <see cref="Click"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button as a pointer would: nothing happens when it is inactive, disabled or not interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Click();
}
