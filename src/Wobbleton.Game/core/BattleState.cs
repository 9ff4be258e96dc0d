namespace Wobbleton.Game.Core;

/// <summary>A running match: builds the match objects, updates them every frame and goes home on game over.</summary>
public class BattleState : ISceneState
{
    public BattleState(SceneStateController controller) : base(controller) { StateName = "BattleState"; }

    public override void StateBegin() => GlobalManager.Instance.Initinal();

    public override void StateUpdate()
    {
        GlobalManager.Instance.Update();
        if (GlobalManager.Instance.ThisGameIsOver())
            sceneStateController.SetState(new MainMenuState(sceneStateController), MainMenuState.HomeScene);
    }

    public override void StateEnd() => GlobalManager.Instance.Release();
}
