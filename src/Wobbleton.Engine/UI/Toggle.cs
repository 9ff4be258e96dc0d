namespace Wobbleton.Engine.UI;

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> to a new value, by a click or by code, raises
/// <see cref="OnValueChanged"/>; <see cref="SetIsOnWithoutNotify"/> does not. Its <see cref="Checkmark"/> shows
/// while on. In a <see cref="ToggleGroup"/> at most one toggle is on, and clicking the one that is on keeps it on
/// unless the group allows switching off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on (its object is activated and deactivated).</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheckmark(); return; }
        if (!value && notify && group != null && !group.AllowSwitchOff && group.IsOnlyOn(this) && !group.Switching) { ShowCheckmark(); return; }
        isOn = value;
        ShowCheckmark();
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowCheckmark()
    {
        if (Checkmark?.GameObjectOrNull is { } g && !g.IsDestroyed && g.ActiveSelf != isOn) g.SetActive(isOn);
    }

    /// <summary>Clicks the toggle as a pointer would; false when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        if (isOn && group != null && !group.AllowSwitchOff) return true;
        IsOn = !isOn;
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Click();

    protected override void Awake() { base.Awake(); ShowCheckmark(); }

    protected override void OnDestroy() => Group = null;
}
