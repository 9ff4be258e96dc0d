using Wobbleton.Engine.Core;
using Wobbleton.Engine.Scenes;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Home;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>The first scene (just the game loop) and the home scene "MG_Home".</summary>
public sealed class CoreScenes : IContentProvider
{
    public const string Boot = "Boot";

    public void Register(SceneRegistry scenes)
    {
        scenes.Register(Boot, BuildBoot);
        if (!scenes.Contains(MainMenuState.HomeScene)) scenes.Register(MainMenuState.HomeScene, BuildHome);
    }

    static void BuildBoot() => new GameObject("GameLoop").AddComponent<GameLoop>();

    /// <summary>The smallest home screen: the canvas with its two play buttons and the matching overlay.</summary>
    public static void BuildHome()
    {
        var canvas = new GameObject("Canvas");
        new GameObject("Button (Play)", canvas.Transform).AddComponent<Button>();
        new GameObject("Button (Multiplay)", canvas.Transform).AddComponent<Button>();
        var matching = new GameObject("MatchingNode", canvas.Transform, active: false);
        var cancel = new GameObject("Button (CancelMatching)", matching.Transform, active: false);
        var cancelButton = cancel.AddComponent<Button>();

        var home = new GameObject("UIHomeManager", active: false);
        var manager = home.AddComponent<UIHomeManager>();
        manager.matchingNode = matching;
        manager.cancelmatchingNodeButton = cancel;
        cancelButton.OnClick.AddListener(manager.ButtonClickCancelMatch);
        home.SetActive(true);
    }
}
