using Wobbleton.Engine.Input;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Keys of the home screen, added to the world's key table: the arrow keys page through skins (or tutorial pages
/// while the settings panel is open), Enter takes the open panel's main action or plays, Escape closes the open
/// panel. A key whose first live target is a panel's shade does nothing, so keys never reach the screen behind a panel.
/// </summary>
public static class HomeKeyBindings
{
    public static void AddTo(KeyBindings bindings)
    {
        bindings.Bind(KeyCode.LeftArrow, HomeWidgetNames.LeftTutorialButton, HomeStyle.ModalBackdropName, HomeWidgetNames.LeftSkinButton);
        bindings.Bind(KeyCode.RightArrow, HomeWidgetNames.RightTutorialButton, HomeStyle.ModalBackdropName, HomeWidgetNames.RightSkinButton);
        string[] confirm =
        [
            HomeWidgetNames.CloseRewardTipButton, HomeWidgetNames.WatchButton, HomeWidgetNames.OkCountryButton,
            HomeWidgetNames.RateNowButton, HomeWidgetNames.CloseTutorialButton, HomeWidgetNames.AcceptButton,
            HomeWidgetNames.CloseDataButton, HomeWidgetNames.CancelDeleteButton, HomeStyle.ModalBackdropName, HomeWidgetNames.PlayButton,
        ];
        bindings.Bind(KeyCode.Enter, confirm);
        bindings.Bind(KeyCode.KeypadEnter, confirm);
        bindings.Bind(KeyCode.Escape,
            HomeWidgetNames.CloseRewardTipButton, HomeWidgetNames.CloseAdsTipButton, HomeWidgetNames.CloseCountryButton,
            HomeWidgetNames.RateLaterButton, HomeWidgetNames.CloseTutorialButton, HomeWidgetNames.CancelDeleteButton,
            HomeWidgetNames.CloseDataButton, HomeWidgetNames.CancelMatchingButton);
    }
}
