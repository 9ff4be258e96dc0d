/*
 * Turns home screen clicks into a game mode and a BattleState. Each play handler stores the mode
 * in GlobalManager first, then passes this state to the home manager or the matchmaking, which can
 * use it to enter a match. GoToSinglePlayer and SetState both make that switch, differing only in
 * the scene they load.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Timing;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Ui.Home;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Core;

/// <summary>The home screen state: wires the play buttons and starts matches.</summary>
public class MainMenuState : ISceneState
{
    public const string HomeScene = "MG_Home";
    public const string SinglePlayerScene = "Test";

    public MainMenuState(SceneStateController controller) : base(controller)
    {
        StateName = "MainMenuState";
        // A match may have left the game paused.
        Time.TimeScale = 1f;
    }

    public override void StateBegin()
    {
        // Buttons are looked up here because StateBegin waits until the scene load is over; a
        // button that isn't found is skipped.
        var play = UITool.GetButton("Button (Play)");
        play?.OnClick.AddListener(() => OnStartGameBtnClick(play));
        var multiplay = UITool.GetButton("Button (Multiplay)");
        multiplay?.OnClick.AddListener(() => OnMultiplayStartGameBtnClick(multiplay));
    }

    public void OnStartGameBtnClick(Button theButton)
    {
        GlobalManager.Instance.GameMode = EGameMode.SinglePlayer;
        if (UIHomeManager.mInstance == null)
        {
            Log.Warning("MainMenuState: no home screen manager; starting the course at once.");
            GoToSinglePlayer();
            return;
        }
        UIHomeManager.mInstance.SinglePlayerPlay(this);
    }

    public void OnMultiplayStartGameBtnClick(Button theButton)
    {
        // Checked before the mode is stored, so a world without matchmaking keeps its previous
        // GameMode.
        if (IMatchmaking.Of(GameWorld.RequireCurrent()) is not { } matchmaking)
        {
            Log.Warning("MainMenuState: multiplayer is not available in this build.");
            return;
        }
        GlobalManager.Instance.GameMode = EGameMode.Multiplayer;
        UIHomeManager.mInstance?.MultiPlayerPlay(this);
        matchmaking.Start(this);
    }

    public void OnChangeGameControlBtnClick(Button theButton) { }

    /// <summary>
    /// GameMode must be set by now: BattleState's begin builds the match, and spawning the lead
    /// already reads it.
    /// </summary>
    public void GoToSinglePlayer() => sceneStateController.SetState(new BattleState(sceneStateController), SinglePlayerScene);

    /// <summary>Enters a multiplayer arena ("Battle" followed by the room's map number).</summary>
    public void SetState(string sceneName) => sceneStateController.SetState(new BattleState(sceneStateController), sceneName);
}
