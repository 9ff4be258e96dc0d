using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Game.Core;

/// <summary>
/// The scene state machine: holds the current state, loads the scene a new state belongs to, and begins
/// the state once the load is over.
/// </summary>
public class SceneStateController
{
    ISceneState? m_State;
    bool m_bRunBegin;

    public ISceneState? CurrentState => m_State;

    /// <summary>Makes <paramref name="State"/> current and requests its scene; its begin runs on a later update.</summary>
    public void SetState(ISceneState State, string LoadSceneName)
    {
        m_bRunBegin = false;
        Log.Info($"Scene state {m_State?.StateName ?? "(none)"} -> {State.StateName}" + (string.IsNullOrEmpty(LoadSceneName) ? "" : $", loading \"{LoadSceneName}\""));
        LoadScene(LoadSceneName);
        m_State?.StateEnd();
        m_State = State;
    }

    /// <summary>Asks the engine for a single-scene load by name; an empty name loads nothing.</summary>
    public void LoadScene(string LoadSceneName)
    {
        if (string.IsNullOrEmpty(LoadSceneName)) return;
        GameWorld.RequireCurrent().Scenes.LoadScene(LoadSceneName);
    }

    /// <summary>Once per frame: waits out scene loads, begins a new state, then updates it.</summary>
    public void StateUpdate()
    {
        if (GameWorld.RequireCurrent().Scenes.IsLoading) return;
        if (m_State == null) return;
        if (!m_bRunBegin)
        {
            m_State.StateBegin();
            m_bRunBegin = true;
        }
        m_State?.StateUpdate();
    }
}
