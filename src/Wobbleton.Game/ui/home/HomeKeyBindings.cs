using Wobbleton.Engine.Input;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Keys of the home screen, laid over the world's key table while the home screen lives: the arrow keys page
/// through skins (or tutorial pages while the settings panel is open), Enter takes the open panel's main action or
/// plays, Escape closes the open panel. A key whose first live target is a panel's shade does nothing, so keys never
/// reach the screen behind a panel. <see cref="Remove"/> puts back what the keys did before.
/// </summary>
public sealed class HomeKeyBindings
{
    readonly KeyBindings bindings;
    readonly List<(KeyCode key, string[]? previous)> replaced = new();

    HomeKeyBindings(KeyBindings bindings) { this.bindings = bindings; }

    static readonly string[] Confirm =
    [
        HomeWidgetNames.CloseRewardTipButton, HomeWidgetNames.WatchButton, HomeWidgetNames.OkCountryButton,
        HomeWidgetNames.RateNowButton, HomeWidgetNames.CloseTutorialButton, HomeWidgetNames.AcceptButton,
        HomeWidgetNames.CloseDataButton, HomeWidgetNames.CancelDeleteButton, HomeStyle.ModalBackdropName, HomeWidgetNames.PlayButton,
    ];

    static readonly (KeyCode key, string[] buttons)[] Keys =
    [
        (KeyCode.LeftArrow, [HomeWidgetNames.LeftTutorialButton, HomeStyle.ModalBackdropName, HomeWidgetNames.LeftSkinButton]),
        (KeyCode.RightArrow, [HomeWidgetNames.RightTutorialButton, HomeStyle.ModalBackdropName, HomeWidgetNames.RightSkinButton]),
        (KeyCode.Enter, Confirm),
        (KeyCode.KeypadEnter, Confirm),
        (KeyCode.Escape,
        [
            HomeWidgetNames.CloseRewardTipButton, HomeWidgetNames.CloseAdsTipButton, HomeWidgetNames.CloseCountryButton,
            HomeWidgetNames.RateLaterButton, HomeWidgetNames.CloseTutorialButton, HomeWidgetNames.CancelDeleteButton,
            HomeWidgetNames.CloseDataButton, HomeWidgetNames.CancelMatchingButton,
        ]),
    ];

    /// <summary>Binds the home keys in <paramref name="table"/>, remembering what they were bound to.</summary>
    public static HomeKeyBindings Add(KeyBindings table)
    {
        var added = new HomeKeyBindings(table);
        foreach (var (key, buttons) in Keys)
        {
            added.replaced.Add((key, table.Keys.TryGetValue(key, out var previous) ? previous : null));
            table.Bind(key, buttons);
        }
        return added;
    }

    /// <summary>Gives the keys back their earlier bindings (none for keys that had none).</summary>
    public void Remove()
    {
        foreach (var (key, previous) in replaced)
        {
            if (previous != null) bindings.Bind(key, previous);
            else bindings.Unbind(key);
        }
        replaced.Clear();
    }
}
