namespace Wobbleton.Game.Core;

/// <summary>One state of the scene state machine; each knows the scene it belongs to.</summary>
public class ISceneState
{
    protected string m_StateName = "ISceneState";
    protected readonly SceneStateController sceneStateController;

    public ISceneState(SceneStateController controller) { sceneStateController = controller; }

    public string StateName
    {
        get => m_StateName;
        set => m_StateName = value;
    }

    public SceneStateController Controller => sceneStateController;

    public override string ToString() => $"[I_SceneState: StateName={StateName}]";

    /// <summary>Runs on the first frame on which no scene load is in progress after the state became current.</summary>
    public virtual void StateBegin() { }

    /// <summary>Runs when the state is replaced, before the next scene is loaded.</summary>
    public virtual void StateEnd() { }

    /// <summary>Runs every frame once begun (the first time in the same frame as <see cref="StateBegin"/>).</summary>
    public virtual void StateUpdate() { }
}
