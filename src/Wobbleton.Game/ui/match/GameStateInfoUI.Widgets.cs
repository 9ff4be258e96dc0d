/*
 * Ties the match HUD to the widgets that MatchCanvas builds, matching them by object name, and
 * lends Enter, keypad Enter and Escape to the pop-ups. Initialize calls FindWidgets first, because
 * it then hides the pop-ups and hands two labels to CommonUtilsUI; it calls BindDialogKeys only if
 * the panel was found, and Release calls UnbindDialogKeys. A scene may hold the full HUD, just the
 * quit question, or neither, so the widget fields can stay null and need a null test before use.
 * Renaming a widget in MatchCanvas means changing the same string here.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Ui.Match;

public partial class GameStateInfoUI
{
    public Text? textKillNum;
    public Text? textTime;
    /// <summary>
    /// Initialize passes this label and textRevivalCountdown on to CommonUtilsUI, so both must be
    /// found before that.
    /// </summary>
    public Text? textPopTip;
    public GameObject? resultNode;
    public GameObject? titleVictory;
    public GameObject? titleDefeat;
    public GameObject? imageScoreBg;
    /// <summary>
    /// Shows the match time, not a kill count: ShowGameOver copies the clock label into it.
    /// </summary>
    public Text? textResultKillNum;
    public Text? textResultRank;
    public Text? textResultCoins;
    /// <summary>
    /// Filled with four times addCoins, so the default 50 reads "+200". It is a child of
    /// imageVictoryAddCoinBg and disappears with it once the video is paid.
    /// </summary>
    public Text? textVictoryCoins;
    public Button? buttonContinue;
    public Button? buttonWatchDefeat;
    public Button? buttonWatchVictory;
    public GameObject? imageVictoryAddCoinBg;
    public GameObject? revivalNode;
    public Text? textRevivalCountdown;
    public Button? buttonRevival;
    /// <summary>
    /// Hidden when the offer opens; Update shows it when the countdown reaches 7.
    /// </summary>
    public Button? buttonNotRevival;
    public Button? buttonBack;
    public GameObject? exitTipNode;
    public Button? buttonYes;
    public Button? buttonNo;
    public GameObject? disconnectedTipNode;
    public Button? buttonDisconnectedOK;
    /// <summary>
    /// Initialize does not hide this pop-up; it starts hidden because MatchCanvas builds it
    /// inactive.
    /// </summary>
    public GameObject? adsTipNode;
    public Text? textAdsTip;
    public Button? buttonCloseAdsTip;
    public Button? buttonRewardAds;

    /// <summary>Finds every widget by name inside the panel (inactive ones too) and wires the buttons; a missing one is logged and left empty.</summary>
    void FindWidgets()
    {
        // A scene may leave the HUD out: then the match simply runs without it.
        rootUI = UITool.FindOptionalUIObject(PanelName);
        if (rootUI == null)
        {
            Log.Info($"GameStateInfoUI: no \"{PanelName}\" under the canvas; the match runs without its HUD.");
            return;
        }
        // The quit button and its question, which pause the game, come first: the Gym's panel holds only them.
        exitTipNode = SceneTool.FindChildObject(rootUI, "ExitTipNode");
        buttonBack = Wire("Button(Back)", ButtonClickBack);
        // Leaving by choice shares the results' Continue handler, which goes to the main menu.
        buttonYes = Wire("Button(Yes)", ButtonClickContinue);
        buttonNo = Wire("Button(No)", ButtonClickNo);
        // The clock label tells the two panels apart. Without it textTime stays null, and Update
        // still adds up useTime but writes no label.
        if (UITool.FindOptionalUIObject(ClockName) == null)
        {
            Log.Info($"GameStateInfoUI: \"{PanelName}\" holds the quit question only; the match runs without the rest of its HUD.");
            return;
        }
        textKillNum = UITool.GetUIComponent<Text>(rootUI, "TextKillNum");
        textTime = UITool.GetUIComponent<Text>(rootUI, ClockName);
        textPopTip = UITool.GetUIComponent<Text>(rootUI, "Text(PopTip)");
        resultNode = SceneTool.FindChildObject(rootUI, "ResultNode");
        titleVictory = SceneTool.FindChildObject(rootUI, "Text (TitleVictory)");
        titleDefeat = SceneTool.FindChildObject(rootUI, "Text (TitleDefeat)");
        imageScoreBg = SceneTool.FindChildObject(rootUI, "Image (ScoreBg)");
        textResultKillNum = UITool.GetUIComponent<Text>(rootUI, "TextResultKillNum");
        textResultRank = UITool.GetUIComponent<Text>(rootUI, "Text (ResultRank)");
        textResultCoins = UITool.GetUIComponent<Text>(rootUI, "Text (ResultCoins)");
        textVictoryCoins = UITool.GetUIComponent<Text>(rootUI, "Text (Coins)");
        imageVictoryAddCoinBg = SceneTool.FindChildObject(rootUI, "Image(VictoryAddCoinBg)");
        revivalNode = SceneTool.FindChildObject(rootUI, "RevivalNode");
        textRevivalCountdown = UITool.GetUIComponent<Text>(rootUI, "TextRevivalCountdown");
        disconnectedTipNode = SceneTool.FindChildObject(rootUI, "DisconnectedTipNode");
        adsTipNode = SceneTool.FindChildObject(rootUI, "AdsTipNode");
        textAdsTip = UITool.GetUIComponent<Text>(rootUI, "Text (AdsTip)");

        buttonContinue = Wire("Button(Continue)", ButtonClickContinue);
        buttonWatchDefeat = Wire("Button(WatchDefeat)", ButtonClickWatchDefeat);
        buttonWatchVictory = Wire("Button(WatchVictory)", ButtonClickWatchVictory);
        buttonNotRevival = Wire("Button(NotRevival)", ButtonClickNotRevival);
        buttonRevival = Wire("Button(Revival)", ButtonClickRevival);
        buttonDisconnectedOK = Wire("Button(DisconnectedOK)", ButtonClickContinue);
        buttonCloseAdsTip = Wire("Button(CloseAdsTip)", ButtonClickCloseAdsTip);
        // Requests the InGame placement, which ProcessAdsReward pays as 200 coins without touching
        // the results' offers; the two results buttons request None.
        buttonRewardAds = Wire("Button(RewardAds)", ButtonClickRewardAds);
    }

    Button? Wire(string name, Action handler)
    {
        var button = UITool.GetUIComponent<Button>(rootUI, name);
        button?.OnClick.AddListener(handler);
        return button;
    }

    /// <summary>Enter confirms and Escape backs out of the pop-ups (the first of each list that is on screen is pressed).</summary>
    static readonly (KeyCode key, string[] buttons)[] DialogKeys =
    [
        (KeyCode.Enter, ["Button(CloseAdsTip)", "Button(Continue)", "Button(DisconnectedOK)"]),
        (KeyCode.KeypadEnter, ["Button(CloseAdsTip)", "Button(Continue)", "Button(DisconnectedOK)"]),
        (KeyCode.Escape, ["Button(No)", "Button(NotRevival)", "Button(Back)"]),
    ];

    /// <summary>
    /// What each key pressed before the HUD took it; null means the key had no binding.
    /// </summary>
    readonly List<(KeyCode key, string[]? previous)> replacedKeys = new();

    /// <summary>
    /// Call once per UnbindDialogKeys: a second call would save the dialog's own buttons as the
    /// earlier ones, and these would be restored last.
    /// </summary>
    void BindDialogKeys()
    {
        var bindings = GameWorld.Current?.GetSystem<InputSystem>().Bindings;
        if (bindings == null) return;
        foreach (var (key, buttons) in DialogKeys)
        {
            // Saved before Bind, which replaces the entry. If Escape was unbound, (Escape, null)
            // is stored and Escape is unbound again at the end.
            replacedKeys.Add((key, bindings.Keys.TryGetValue(key, out var previous) ? previous : null));
            bindings.Bind(key, buttons);
        }
    }

    void UnbindDialogKeys()
    {
        var bindings = GameWorld.Current?.GetSystem<InputSystem>().Bindings;
        if (bindings == null) return;
        foreach (var (key, previous) in replacedKeys)
        {
            if (previous != null) bindings.Bind(key, previous);
            else bindings.Unbind(key);
        }
        // Emptied so that a repeated call restores nothing over newer bindings.
        replacedKeys.Clear();
    }
}
