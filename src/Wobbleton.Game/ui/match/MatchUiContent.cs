using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>Registers the status bar template and lets each match reset the bars' shared name counters.</summary>
public sealed class MatchUiContent : IContentProvider
{
    public void Register(SceneRegistry scenes)
    {
        ResourceRegistry.RegisterPrefab(StatusBarTemplate.ResourcePath, StatusBarTemplate.Build);
        GameStateSystem.StatusBarReset = PlayerHud.UInit;
    }
}
