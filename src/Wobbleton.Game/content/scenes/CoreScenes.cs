using Wobbleton.Engine.Core;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>The first scene (the game loop and the platform services) and the home scene "MG_Home".</summary>
public sealed class CoreScenes
{
    public const string Boot = "Boot";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Boot, BuildBoot);
        if (!scenes.Contains(MainMenuState.HomeScene)) scenes.Register(MainMenuState.HomeScene, HomeScene.Build);
    }

    static void BuildBoot()
    {
        new GameObject("GameLoop").AddComponent<GameLoop>();
        GameObject.DontDestroyOnLoad(PlatformServices.Create());
    }
}
