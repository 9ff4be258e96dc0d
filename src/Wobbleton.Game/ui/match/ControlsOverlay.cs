using System.Numerics;
using System.Text;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The controls overlay of a match: a dark band across the top of the screen, above the pop-ups' boxes, listing every
/// control of the scheme in use in three columns, with its keys and mouse buttons and its pad buttons. The "ControlsButton" (F1 or H) shows and hides it, and it
/// is always shown while the pause question ("ExitTipNode") is open. It catches no pointer, so the pop-ups under it
/// stay clickable. The text is written from the scheme's binding rows.
/// </summary>
public sealed class ControlsOverlay
{
    public const string NodeName = "ControlsOverlay";
    public const string PauseNodeName = "ExitTipNode";
    const string TitleName = "Text (ControlsTitle)";
    static readonly string[] ColumnNames = ["Text (ControlsLeft)", "Text (ControlsMiddle)", "Text (ControlsRight)"];

    readonly GameObject node;
    readonly GameObject? pauseNode;

    /// <summary>Shown by the player (the button or its key), as opposed to shown because the game is paused.</summary>
    public bool Toggled { get; private set; }

    public bool IsShown => node.ActiveSelf;

    /// <summary>The text the overlay shows, column by column.</summary>
    public IReadOnlyList<string> Columns { get; }

    ControlsOverlay(GameObject node, GameObject? pauseNode, IReadOnlyList<string> columns)
    {
        this.node = node;
        this.pauseNode = pauseNode;
        Columns = columns;
    }

    /// <summary>The match canvas's overlay filled with <paramref name="rows"/> and its button wired; null without a canvas.</summary>
    public static ControlsOverlay? Find(IReadOnlyList<ControlBinding> rows)
    {
        var node = UITool.FindUIObject(NodeName);
        if (node == null) return null;
        var columns = Split(rows);
        for (int i = 0; i < ColumnNames.Length; i++)
            if (UITool.GetUIComponent<Text>(node, ColumnNames[i]) is { } text) text.Value = columns[i];
        // Without a HUD there is no pause question to show the bindings on.
        var pause = UITool.FindOptionalUIObject(PauseNodeName);
        var overlay = new ControlsOverlay(node, pause, columns);
        UITool.FindUIObject(ControlBindings.ControlsButtonName)?.GetComponent<Button>()?.OnClick.AddListener(overlay.Toggle);
        node.SetActive(false);
        return overlay;
    }

    /// <summary>The rows in columns, top to bottom then left to right: "Action", then "keys · pad: buttons" on the next line.</summary>
    static string[] Split(IReadOnlyList<ControlBinding> rows)
    {
        var columns = new string[ColumnNames.Length];
        int perColumn = (rows.Count + columns.Length - 1) / columns.Length;
        for (int c = 0; c < columns.Length; c++)
        {
            var sb = new StringBuilder();
            for (int i = c * perColumn; i < Math.Min(rows.Count, (c + 1) * perColumn); i++)
            {
                var row = rows[i];
                sb.Append(row.Action).Append('\n')
                  .Append("    ").Append(ControlBindings.KeysText(row)).Append("  ·  pad: ").Append(ControlBindings.PadText(row)).Append('\n');
            }
            columns[c] = sb.ToString().TrimEnd('\n');
        }
        return columns;
    }

    public void Toggle() => Toggled = !Toggled;

    public void Update()
    {
        if (node.IsDestroyed) return;
        bool show = Toggled || pauseNode is { IsDestroyed: false, ActiveInHierarchy: true };
        if (node.ActiveSelf != show) node.SetActive(show);
    }

    public void Hide()
    {
        Toggled = false;
        if (!node.IsDestroyed) node.SetActive(false);
    }

    static readonly Color Band = new(0.05f, 0.07f, 0.12f, 0.9f);
    static readonly Color Title = new(1f, 0.82f, 0.2f);

    /// <summary>Builds the overlay (hidden) and its "Keys" button under the match canvas. Canvas units of a 1920 × 1080
    /// screen: the band ends 340 units below the top, where the pause question's box begins.</summary>
    public static void Build(Transform canvas)
    {
        // The button first, so the open band lies over it (and, catching no pointer, still lets it be clicked).
        var button = UIBuilder.CreateButton(canvas, ControlBindings.ControlsButtonName, "Keys [F1]", new Color(0.85f, 0.88f, 0.95f), 34f);
        UIBuilder.RectOf(button.GameObject).Place(new Vector2(1f, 1f), new Vector2(-220f, -30f), new Vector2(200f, 80f));
        var band = UIBuilder.CreateImage(canvas, NodeName, Band);
        band.RaycastTarget = false;
        band.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(1880f, 332f));
        var title = UIBuilder.CreateText(band.Transform, TitleName, "Controls  (F1 or H to close)", 26f);
        title.Color = Title;
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(1800f, 32f));
        for (int i = 0; i < ColumnNames.Length; i++)
        {
            var column = UIBuilder.CreateText(band.Transform, ColumnNames[i], "", 24f, TextAnchor.UpperLeft);
            column.Color = Color.White;
            column.Wrap = false;
            column.Rect.Place(new Vector2(i / 3f, 1f), new Vector2(30f, -36f), new Vector2(600f, 292f));
            column.Rect.Pivot = new Vector2(0f, 1f);
        }
        band.GameObject.SetActive(false);

    }
}
