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

    /// <summary>Every provider, lower layers first; the order is the registration order.</summary>
    static IContentProvider[] Providers() =>
    [
        new ProfileContent(),
        new CharacterContent(),
        new EffectContent(),
        new MatchUiContent(),
        new HomeContent(),
        new ServicesContent(),
        new ReplicationContent(),
        new NetworkContent(),
        new CoreScenes(),
        new GymScene(),
        new CourseScene(),
        new ArenaScenes(),
    ];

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
        foreach (var provider in Providers()) provider.Register(scenes);
        return scenes;
    }
}
