using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Effects;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Level.Arenas;
using Wobbleton.Game.Network;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Services;
using Wobbleton.Game.Ui.Home;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Content;

/// <summary>
/// The game's composition root: registers every scene, template and embedded content file, and wires each world
/// made with the registry (its network port, matchmaking, device services and HUD counters).
/// </summary>
public static class GameContent
{
    static readonly object Gate = new();
    static bool assemblyAdded;

    /// <summary>Every subsystem's registration, lower layers first; the order is the registration order.</summary>
    static readonly Action<SceneRegistry>[] Providers =
    [
        ProfileContent.Register,
        CharacterContent.Register,
        EffectContent.Register,
        MatchUiContent.Register,
        HomeContent.Register,
        WireDeviceServices,
        ReplicationContent.Register,
        NetworkContent.Register,
        CoreScenes.Register,
        GymScene.Register,
        CourseScene.Register,
        ArenaScenes.Register,
    ];

    /// <summary>The match's vibration requests go to the device's vibrator in each world.</summary>
    static void WireDeviceServices(SceneRegistry scenes) =>
        scenes.AddWorldSetUp(static world => world.Signals.On<VibrationAsked>(static _ => VibratorDirector.SetVibrator()));

    public static SceneRegistry RegisterAll(SceneRegistry? scenes = null)
    {
        scenes ??= new SceneRegistry();
        lock (Gate)
        {
            // The embedded files are process-wide and read-only: one registration serves every world.
            if (!assemblyAdded)
            {
                ResourceRegistry.AddContentAssembly(typeof(GameContent).Assembly);
                assemblyAdded = true;
            }
        }
        foreach (var register in Providers) register(scenes);
        return scenes;
    }
}
