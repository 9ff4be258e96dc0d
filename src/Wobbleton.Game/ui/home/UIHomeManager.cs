using Wobbleton.Engine.Core;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Controller of the home scene: the matching overlay and the hand-over to a match.
/// The live controller registers itself in <see cref="mInstance"/> at creation.
/// </summary>
public class UIHomeManager : Component
{
    public static UIHomeManager? mInstance;

    public MainMenuState? mainMenuState;
    public GameObject? matchingNode;
    public GameObject? cancelmatchingNodeButton;

    protected override void Awake()
    {
        if (mInstance != null && mInstance != this && !mInstance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        mInstance = this;
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    /// <summary>Shows the matching overlay and enters the course after a whole 1 or 2 seconds.</summary>
    public void SinglePlayerPlay(MainMenuState state)
    {
        mainMenuState = state;
        ShowMatching();
        Invoke(nameof(JoinGameScene), SharedRandom.Range(1, 3));
    }

    /// <summary>Shows the matching overlay while the lobby looks for a room; offers cancelling after 15 s.</summary>
    public void MultiPlayerPlay(MainMenuState state)
    {
        mainMenuState = state;
        ShowMatching();
        Invoke(nameof(ShowCancelMatchButton), 15f);
    }

    public void ShowCancelMatchButton() => cancelmatchingNodeButton?.SetActive(true);

    public void ButtonClickCancelMatch()
    {
        cancelmatchingNodeButton?.SetActive(false);
        matchingNode?.SetActive(false);
        CancelMatchmaking?.Invoke();
    }

    /// <summary>Stops matchmaking; set by the lobby when multiplayer is available.</summary>
    public static Action? CancelMatchmaking { get; set; }

    public void JoinGameScene() => mainMenuState?.GoToSinglePlayer();

    void ShowMatching()
    {
        matchingNode?.SetActive(true);
        cancelmatchingNodeButton?.SetActive(false);
    }
}
