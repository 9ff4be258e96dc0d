namespace Wobbleton.Game.Core;

/// <summary>The first state: hands over to the home screen, or straight to a match for a scene named at launch.</summary>
public class StartState : ISceneState
{
    public StartState(SceneStateController controller) : base(controller) { StateName = "StartState"; }

    public override void StateUpdate()
    {
        var launch = LaunchOptions.Current.StartScene;
        if (string.IsNullOrEmpty(launch) || launch == MainMenuState.HomeScene)
        {
            sceneStateController.SetState(new MainMenuState(sceneStateController), MainMenuState.HomeScene);
            return;
        }
        // A scene named on the command line is entered exactly as a match would be.
        GlobalManager.Instance.GameMode = launch.StartsWith("Battle", StringComparison.Ordinal) ? EGameMode.Multiplayer : EGameMode.SinglePlayer;
        sceneStateController.SetState(new BattleState(sceneStateController), launch);
    }
}
