using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.UI;

/// <summary>
/// Shortcuts for building UI trees in code: canvases, panels, labels, buttons, toggles, text fields and the stick.
/// Every object made is on the "UI" layer with a <see cref="RectTransform"/> centred in its parent; place it with
/// <see cref="Place"/> or <see cref="Stretch"/>. Sizes and positions are canvas units.
/// </summary>
public static class UIBuilder
{
    static Sprite? circle;

    /// <summary>A white disc sprite shared by round widgets.</summary>
    public static Sprite CircleSprite => circle ??= Sprite.Circle("Circle", 128, Color.White);

    public static GameObject CreateObject(string name, Transform? parent)
    {
        var go = new GameObject(name, parent) { Layer = Canvas.UILayer };
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A root canvas (named "Canvas" unless told otherwise) covering the screen.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", float referenceWidth = 1920f, float referenceHeight = 1080f, float matchWidthOrHeight = 0.5f)
    {
        var go = CreateObject(name, null);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.Refresh();
        return canvas;
    }

    /// <summary>Anchors the rectangle at one point of its parent (0 to 1 from the bottom-left, also its pivot) and sets its offset and size.</summary>
    public static RectTransform Place(this RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>Stretches the rectangle over its parent, less a margin on every side.</summary>
    public static RectTransform Stretch(this RectTransform rect, float margin = 0f)
    {
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-2f * margin, -2f * margin);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = CreateObject(name, parent).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A full-parent panel of one colour.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        var image = CreateImage(parent, name, color);
        image.Rect.Stretch();
        return image;
    }

    public static Text CreateText(Transform parent, string name, string value, float fontSize = 36f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = CreateObject(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button with a coloured background and a centred label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color background, float fontSize = 36f)
    {
        var go = CreateObject(name, parent);
        go.AddComponent<Image>().Color = background;
        var button = go.AddComponent<Button>();
        var text = CreateText(go.Transform, "Text", label, fontSize);
        text.Rect.Stretch(4f);
        text.Color = Color.Black;
        RectOf(go).SizeDelta = new Vector2(240f, 90f);
        return button;
    }

    /// <summary>A toggle: a box ("Background") with a tick ("Checkmark") and a label ("Label") to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, ToggleGroup? group = null, bool isOn = false)
    {
        var go = CreateObject(name, parent);
        RectOf(go).SizeDelta = new Vector2(300f, 60f);
        var box = CreateImage(go.Transform, "Background", Color.White);
        box.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        var check = CreateImage(box.Transform, "Checkmark", new Color(0.15f, 0.6f, 0.2f));
        check.Rect.Stretch(9f);
        check.RaycastTarget = false;
        var text = CreateText(go.Transform, "Label", label, 32f, TextAnchor.MiddleLeft);
        text.Rect.Stretch();
        text.Rect.SizeDelta = new Vector2(-60f, 0f);
        text.Rect.AnchoredPosition = new Vector2(30f, 0f);
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A one-line text field with its text child "Text" and a grey placeholder child "Placeholder".</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, float fontSize = 36f)
    {
        var go = CreateObject(name, parent);
        go.AddComponent<Image>().Color = Color.White;
        RectOf(go).SizeDelta = new Vector2(400f, 80f);
        var text = CreateText(go.Transform, "Text", "", fontSize, TextAnchor.MiddleLeft);
        text.Rect.Stretch(12f);
        text.Wrap = false;
        text.Color = Color.Black;
        var hint = CreateText(go.Transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.Rect.Stretch(12f);
        hint.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        var field = go.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>The on-screen stick: a translucent disc with a knob child "Handle".</summary>
    public static Joystick CreateJoystick(Transform parent, string name = "Joystick", float diameter = 300f)
    {
        var go = CreateObject(name, parent);
        RectOf(go).SizeDelta = new Vector2(diameter, diameter);
        var back = go.AddComponent<Image>();
        back.Sprite = CircleSprite;
        back.Color = new Color(1f, 1f, 1f, 0.25f);
        var knob = CreateImage(go.Transform, "Handle", new Color(1f, 1f, 1f, 0.6f), CircleSprite);
        knob.RaycastTarget = false;
        knob.Rect.SizeDelta = new Vector2(diameter * 0.4f, diameter * 0.4f);
        var stick = go.AddComponent<Joystick>();
        stick.Handle = knob.Rect;
        return stick;
    }
}
