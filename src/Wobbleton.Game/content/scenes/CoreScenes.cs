using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Scenes;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Core;
using Wobbleton.Game.Services;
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

    static void BuildBoot()
    {
        new GameObject("GameLoop").AddComponent<GameLoop>();
        GameObject.DontDestroyOnLoad(PlatformServices.Create());
    }

    /// <summary>The smallest home screen: the canvas with its two play buttons and the matching overlay.</summary>
    public static void BuildHome()
    {
        var canvas = UIBuilder.CreateCanvas().GameObject;
        UIBuilder.CreatePanel(canvas.Transform, "Background", new Color(0.35f, 0.62f, 0.86f, 1f));
        UIBuilder.RectOf(UIBuilder.CreateText(canvas.Transform, "Text (Title)", "Wobbleton", 120f).GameObject)
            .Place(new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(1200, 200));
        UIBuilder.RectOf(UIBuilder.CreateButton(canvas.Transform, "Button (Play)", "Play", new Color(0.98f, 0.72f, 0.16f, 1f), 64f).GameObject)
            .Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(520, 150));
        UIBuilder.RectOf(UIBuilder.CreateButton(canvas.Transform, "Button (Multiplay)", "Multiplayer", new Color(0.36f, 0.8f, 0.42f, 1f), 56f).GameObject)
            .Place(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(520, 130));

        var matching = UIBuilder.CreatePanel(canvas.Transform, "MatchingNode", new Color(0f, 0f, 0f, 0.6f)).GameObject;
        UIBuilder.CreateText(matching.Transform, "Text (Matching)", "Matching", 72f);
        var cancelButton = UIBuilder.CreateButton(matching.Transform, "Button (CancelMatching)", "Cancel", new Color(0.9f, 0.3f, 0.3f, 1f), 48f);
        UIBuilder.RectOf(cancelButton.GameObject).Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(360, 110));
        cancelButton.GameObject.SetActive(false);
        matching.SetActive(false);

        var home = new GameObject("UIHomeManager", active: false);
        var manager = home.AddComponent<UIHomeManager>();
        manager.matchingNode = matching;
        manager.cancelmatchingNodeButton = cancelButton.GameObject;
        cancelButton.OnClick.AddListener(manager.ButtonClickCancelMatch);
        home.SetActive(true);
    }
}
