namespace Wobbleton.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it takes keyboard focus; typed characters are added (up to
/// <see cref="CharacterLimit"/>, 0 for no limit), Backspace deletes, Enter ends the edit, Escape ends it with the
/// text it had when the edit began, and a press elsewhere ends it too. Every end of an edit raises
/// <see cref="OnEndEdit"/> with the text. Setting <see cref="Text"/> from code raises only
/// <see cref="OnValueChanged"/>. Shows its text in <see cref="TextComponent"/> and, while empty, <see cref="Placeholder"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string text = "";
    string textAtFocus = "";
    int characterLimit;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }

    /// <summary>Most characters kept; 0 or less means no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); SetText(text, notify: true); }
    }

    public string Text { get => text; set => SetText(value ?? "", notify: true); }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public bool IsFocused { get; private set; }

    /// <summary>Game time when focus was taken, for the caret blink.</summary>
    internal double FocusTime { get; private set; }

    void SetText(string value, bool notify)
    {
        value = Clean(value);
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) { RefreshLabels(); return; }
        text = value;
        RefreshLabels();
        if (notify) OnValueChanged.Invoke(text);
    }

    static string Clean(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return new string(s.Where(ch => !char.IsControl(ch)).ToArray());
        return s;
    }

    /// <summary>Takes keyboard focus, as a press on the field does.</summary>
    public void Focus()
    {
        if (!IsInteractable || IsFocused) return;
        World.GetSystem<UISystem>().SetFocus(this);
        IsFocused = true;
        textAtFocus = text;
        FocusTime = World.Clock.UnscaledTime;
        RefreshLabels();
    }

    /// <summary>Ends the edit (if focused) and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (GameObjectOrNull != null) World.FindSystem<UISystem>()?.ClearFocus(this);
        RefreshLabels();
        OnEndEdit.Invoke(text);
    }

    /// <summary>Ends the edit after restoring the text it had when focus was taken.</summary>
    public void CancelEdit()
    {
        if (!IsFocused) return;
        SetText(textAtFocus, notify: true);
        EndEdit();
    }

    /// <summary>Applies typed characters and editing keys of one frame.</summary>
    internal void ProcessTyping(IReadOnlyList<char> typed, bool backspace, bool submit, bool cancel)
    {
        if (!IsFocused) return;
        if (cancel) { CancelEdit(); return; }
        var next = text;
        if (backspace && next.Length > 0) next = next[..^1];
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && next.Length >= characterLimit) break;
            next += c;
        }
        if (next != text) SetText(next, notify: true);
        if (submit) EndEdit();
    }

    void RefreshLabels()
    {
        if (TextComponent != null && GameObjectOrNull != null) TextComponent.Value = text;
        if (Placeholder?.GameObjectOrNull is { } p && !p.IsDestroyed) p.SetActive(text.Length == 0 && !IsFocused);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Focus();
    }

    public void OnPointerClick(PointerEventData e) { }

    protected override void Awake() { base.Awake(); RefreshLabels(); }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }
}
