using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// The look of the home screen's widgets, built on the UI toolkit: rounded cards and chunky buttons (a face over a
/// darker lip), round icon buttons, dark translucent badges, pill toggles, tick boxes and text fields. Sizes and
/// positions are canvas units (the canvas is laid out for 1920 × 1080). Rounded shapes are white sprites painted at
/// half a pixel per unit for the size asked, so their corners stay round however the widget is stretched; the
/// widget's colour tints them.
/// </summary>
public static class HomeStyle
{
    public static readonly Color Ink = new(0.16f, 0.19f, 0.28f);
    public static readonly Color SoftInk = new(0.36f, 0.4f, 0.5f);
    public static readonly Color CardColor = new(1f, 0.99f, 0.96f);
    public static readonly Color BadgeColor = new(0.08f, 0.12f, 0.26f, 0.55f);
    public static readonly Color Dim = new(0.04f, 0.06f, 0.14f, 0.62f);
    public static readonly Color Yellow = new(1f, 0.79f, 0.2f);
    public static readonly Color Field = new(0.93f, 0.95f, 0.98f);
    public static readonly Color ToggleOff = new(0.87f, 0.9f, 0.95f);

    /// <summary>Name of the full-screen shade behind every panel; key presses that land on it go nowhere.</summary>
    public const string ModalBackdropName = "Backdrop (Modal)";
    /// <summary>Pixels painted per canvas unit for rounded shapes.</summary>
    const float SpriteDensity = 0.5f;

    static readonly Dictionary<(int, int, int), Sprite> Rounds = new();

    /// <summary>A white rounded rectangle for a widget of that size (canvas units), shared between widgets of one size.</summary>
    public static Sprite Rounded(Vector2 size, float radius)
    {
        int w = Math.Max(4, (int)MathF.Round(size.X * SpriteDensity));
        int h = Math.Max(4, (int)MathF.Round(size.Y * SpriteDensity));
        int r = Math.Clamp((int)MathF.Round(radius * SpriteDensity), 0, Math.Min(w, h) / 2);
        lock (Rounds)
        {
            if (!Rounds.TryGetValue((w, h, r), out var sprite))
                Rounds[(w, h, r)] = sprite = new SpritePainter(w, h).RoundRect(0, 0, w, h, r, Color.White).ToSprite($"Rounded {w}x{h} r{r}");
            return sprite;
        }
    }

    /// <summary>An empty UI object of the given size, anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = UIBuilder.CreateObject(name, parent);
        UIBuilder.RectOf(go).Place(anchor, position, size);
        return go;
    }

    /// <summary>A rounded image filling its parent, moved by <paramref name="offset"/>.</summary>
    public static Image RoundedFill(Transform parent, string name, Vector2 size, float radius, Color color, Vector2 offset = default)
    {
        var image = UIBuilder.CreateImage(parent, name, color, Rounded(size, radius));
        image.Rect.Stretch();
        image.Rect.AnchoredPosition = offset;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded card with a soft shadow; what is added to it later is drawn on top.</summary>
    public static GameObject Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 40f)
    {
        var card = Node(parent, name, anchor, position, size);
        RoundedFill(card.Transform, "Shadow", size, radius, new Color(0f, 0f, 0f, 0.22f), new Vector2(0f, -12f));
        var face = RoundedFill(card.Transform, "Face", size, radius, color);
        face.RaycastTarget = true;
        return card;
    }

    /// <summary>A full-screen panel node shading everything under it; its content goes in front of the shade.</summary>
    public static GameObject Modal(Transform canvas, string name)
    {
        var node = UIBuilder.CreateObject(name, canvas);
        UIBuilder.RectOf(node).Stretch();
        UIBuilder.CreatePanel(node.Transform, ModalBackdropName, Dim);
        return node;
    }

    public static Text Label(Transform parent, string name, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UIBuilder.CreateText(parent, name, value, fontSize, alignment);
        text.Color = color;
        return text;
    }

    /// <summary>A label with a darker copy just below it, for titles over the 3D picture.</summary>
    public static Text ShadowLabel(Transform parent, string name, string value, float fontSize, Color color, Color shadow, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Label(parent, name + " (Shadow)", value, fontSize, shadow);
        back.Rect.Place(anchor, position + new Vector2(0f, -fontSize * 0.07f), size);
        var front = Label(parent, name, value, fontSize, color);
        front.Rect.Place(anchor, position, size);
        return front;
    }

    /// <summary>
    /// A chunky button: a coloured face over a darker lip, a label (and an optional icon to its left). The face is the
    /// graphic the button tints while pressed.
    /// </summary>
    public static Button ChunkyButton(Transform parent, string name, string label, Color color, Vector2 size,
        float fontSize = 56f, string? iconPath = null, Color? labelColor = null, float radius = 36f)
    {
        var go = UIBuilder.CreateObject(name, parent);
        UIBuilder.RectOf(go).SizeDelta = size;
        RoundedFill(go.Transform, "Lip", size, radius, color * new Color(0.7f, 0.7f, 0.7f), new Vector2(0f, -10f));
        var face = RoundedFill(go.Transform, "Face", size, radius, color);
        float iconSize = iconPath == null ? 0f : MathF.Min(size.Y * 0.55f, fontSize * 1.1f);
        if (iconPath != null)
        {
            var icon = UIBuilder.CreateImage(go.Transform, "Icon", labelColor ?? Color.White, HomeIcons.Get(iconPath));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.3f, 4f), new Vector2(iconSize, iconSize));
        }
        var text = Label(go.Transform, "Text", label, fontSize, labelColor ?? Color.White);
        text.Rect.Stretch();
        text.Rect.SizeDelta = new Vector2(-iconSize - 24f, 0f);
        text.Rect.AnchoredPosition = new Vector2(iconSize * 0.5f, 4f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        // Opaque, so that a disabled button reads as greyed out rather than showing its lip through the face.
        button.DisabledColor = new Color(0.62f, 0.64f, 0.68f);
        return button;
    }

    /// <summary>A round icon button; the icon is the button's own image, so code may swap it.</summary>
    public static Button IconButton(Transform parent, string name, string iconPath, float size)
    {
        var image = UIBuilder.CreateImage(parent, name, Color.White, HomeIcons.Get(iconPath));
        image.PreserveAspect = true;
        image.Rect.SizeDelta = new Vector2(size, size);
        return image.AddComponent<Button>();
    }

    /// <summary>A dark translucent badge with an icon at its left and a label; returns the label.</summary>
    public static Text Badge(Transform parent, string name, string iconPath, string textName, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 50f)
    {
        var badge = Node(parent, name, anchor, position, size);
        RoundedFill(badge.Transform, "Face", size, size.Y / 2f, BadgeColor);
        var icon = UIBuilder.CreateImage(badge.Transform, "Icon", Color.White, HomeIcons.Get(iconPath));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(size.Y + 16f, size.Y + 16f));
        var text = Label(badge.Transform, textName, value, fontSize, Color.White, TextAnchor.MiddleLeft);
        text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(size.Y + 24f, 2f), new Vector2(size.X - size.Y - 40f, size.Y));
        text.Wrap = false;
        return text;
    }

    /// <summary>One half of a two-way switch: a pill that lights up while on, with a dark label.</summary>
    public static Toggle PillToggle(Transform parent, string name, string label, ToggleGroup? group, Vector2 size)
    {
        var go = UIBuilder.CreateObject(name, parent);
        UIBuilder.RectOf(go).SizeDelta = size;
        var off = RoundedFill(go.Transform, "Background", size, size.Y / 2f, ToggleOff);
        var on = RoundedFill(go.Transform, "Checkmark", size, size.Y / 2f, Yellow);
        var text = Label(go.Transform, "Label", label, size.Y * 0.48f, Ink);
        text.Rect.Stretch();
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        toggle.Checkmark = on;
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A tick box with a wrapped label to its right.</summary>
    public static Toggle TickBox(Transform parent, string name, string label, Vector2 size, float fontSize = 38f)
    {
        var go = UIBuilder.CreateObject(name, parent);
        UIBuilder.RectOf(go).SizeDelta = size;
        float box = 72f;
        var frame = UIBuilder.CreateImage(go.Transform, "Background", new Color(0.62f, 0.67f, 0.76f), Rounded(new Vector2(box, box), 16f));
        frame.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(box, box));
        var inner = UIBuilder.CreateImage(frame.Transform, "Inner", Color.White, Rounded(new Vector2(box - 12f, box - 12f), 12f));
        inner.Rect.Stretch(6f);
        inner.RaycastTarget = false;
        var tick = UIBuilder.CreateImage(frame.Transform, "Checkmark", Color.White, HomeIcons.Get(HomeIcons.Tick));
        tick.Rect.Stretch(2f);
        tick.RaycastTarget = false;
        var text = Label(go.Transform, "Label", label, fontSize, Ink, TextAnchor.MiddleLeft);
        text.Rect.Stretch();
        text.Rect.SizeDelta = new Vector2(-box - 24f, 0f);
        text.Rect.AnchoredPosition = new Vector2((box + 24f) / 2f, 0f);
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = frame;
        toggle.Checkmark = tick;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>A rounded one-line text field with dark text and a placeholder.</summary>
    public static InputField TextField(Transform parent, string name, string placeholder, Vector2 size, float fontSize = 46f)
    {
        var field = UIBuilder.CreateInputField(parent, name, placeholder, fontSize);
        var image = field.GetComponent<Image>()!;
        image.Sprite = Rounded(size, 24f);
        image.Color = Field;
        UIBuilder.RectOf(field.GameObject).SizeDelta = size;
        if (field.TextComponent != null) { field.TextComponent.Color = Ink; field.TextComponent.Rect.Stretch(22f); }
        if (field.Placeholder != null) field.Placeholder.Rect.Stretch(22f);
        return field;
    }
}
