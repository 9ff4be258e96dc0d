using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>Registers the status bar template; each world's matches reset the bars' shared name counters as they spawn.</summary>
public static class MatchUiContent
{
    public static void Register(SceneRegistry scenes)
    {
        ResourceRegistry.RegisterPrefab(StatusBarTemplate.ResourcePath, StatusBarTemplate.Build);
        scenes.AddWorldSetUp(static world => world.Signals.On<MatchSpawning>(static _ => PlayerHud.UInit()));
    }
}
