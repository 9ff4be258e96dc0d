/*
 * Keeps one state machine alive across scene loads, gives it StartState with no scene to load,
 * then ticks it each frame.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Core;

/// <summary>The driver: survives every scene load and advances the scene state machine once per frame.</summary>
public class GameLoop : Component
{
    readonly SceneStateController m_SceneStateController = new();

    public SceneStateController SceneStateController => m_SceneStateController;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        // Without a launch seed, the clock's ticks are cut to their low 32 bits; unchecked makes
        // the overflow wrap instead of throwing.
        SharedRandom.InitState(LaunchOptions.Current.Seed ?? unchecked((int)DateTime.Now.Ticks));
        if (LaunchOptions.Current.Seed is int seed) DataUtil.InitState(seed);
        Log.Enabled = true;
    }

    protected override void Start() => m_SceneStateController.SetState(new StartState(m_SceneStateController), "");

    protected override void Update() => m_SceneStateController.StateUpdate();
}
