using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// Builds the template "Prefabs/StatusBar": a small panel (canvas units) hung by its bottom edge: the health bar over
/// the stamina bar, the name above them and the flag to their left, carrying <see cref="PlayerHud"/>.
/// </summary>
public static class StatusBarTemplate
{
    public const string ResourcePath = "Prefabs/StatusBar";
    public static readonly Vector2 Size = new(130f, 58f);

    static readonly Color BarBack = new(0f, 0f, 0f, 0.55f);
    static readonly Color HealthColor = new(0.35f, 0.9f, 0.3f);
    static readonly Color StaminaColor = new(1f, 0.8f, 0.2f);

    public static void Build(GameObject root)
    {
        root.Layer = Canvas.UILayer;
        var rect = UIBuilder.RectOf(root);
        rect.SizeDelta = Size;
        // Hung by its bottom edge, so the bar sits above the followed point instead of over the head.
        rect.Pivot = new Vector2(0.5f, 0f);

        var name = UIBuilder.CreateText(root.Transform, PlayerHud.NameTextPath, "", 24f);
        name.Color = Color.White;
        name.Shadow = MatchStyle.TextShadow;
        name.Wrap = false;
        name.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(Size.X + 80f, 28f));

        var flag = UIBuilder.CreateImage(root.Transform, PlayerHud.CountryImagePath, Color.White);
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // Left of the bars, so that the bars themselves are centred over the character.
        flag.Rect.Place(new Vector2(0f, 0f), new Vector2(-48f, 0f), new Vector2(42f, 28f));

        Bar(root, "HealthBar", "ImageHealthFill", HealthColor, y: 16f, height: 12f);
        Bar(root, "StaminaBar", "ImageStaminaFill", StaminaColor, y: 2f, height: 8f);
        root.AddComponent<PlayerHud>();
    }

    static void Bar(GameObject root, string name, string fillName, Color color, float y, float height)
    {
        var back = UIBuilder.CreateImage(root.Transform, name, BarBack);
        back.RaycastTarget = false;
        back.Rect.Place(new Vector2(0f, 0f), new Vector2(0f, y), new Vector2(Size.X, height));
        var fill = UIBuilder.CreateImage(back.Transform, fillName, color);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Rect.Stretch(1f);
    }
}
