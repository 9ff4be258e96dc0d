using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;
using Wobbleton.Game.Services;
using Wobbleton.Game.Tests.Profile;
using Wobbleton.Game.Ui.Home;

namespace Wobbleton.Game.Tests.Home;

/// <summary>
/// The real home scene in a headless world with its own fresh preference store and the audio player, stepped at
/// 60 frames per second. Its <c>before</c> runs on the store before the scene loads (a returning player).
/// </summary>
sealed class HomeFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly ScopedProfile profile = new();
    public GameWorld World { get; }
    public UIHomeManager Home { get; }
    public AudioSourceManager Audio { get; }
    readonly LogCapture log = new();
    /// <summary>The lines this test logged since the start.</summary>
    public List<(LogLevel level, string message)> Log => log.Lines;

    public HomeFixture(Action? before = null, int width = 1280, int height = 720, Action<SceneRegistryHook>? scene = null)
    {
        var scenes = GameContent.RegisterAll();
        scene?.Invoke(new SceneRegistryHook(scenes));
        World = new GameWorld(scenes);
        SharedRandom.InitState(7);
        before?.Invoke();
        Screen.SetSize(width, height);
        Audio = new GameObject("Audio").AddComponent<AudioSourceManager>();
        GameObject.DontDestroyOnLoad(Audio.GameObject);
        World.Scenes.LoadScene(MainMenuState.HomeScene);
        Frames(1);
        Home = UIHomeManager.mInstance ?? throw new InvalidOperationException("no home controller");
    }

    /// <summary>Lets a test replace the home scene's builder.</summary>
    public sealed class SceneRegistryHook(Engine.Scenes.SceneRegistry scenes)
    {
        public void ReplaceHome(Action build) => scenes.Register(MainMenuState.HomeScene, build);
    }

    public string Folder => profile.Folder;
    public ScriptedInput Keys => World.GetSystem<InputSystem>().Scripted;

    public void Frames(int count) { for (int i = 0; i < count; i++) World.RunFrame(Frame); }

    public GameObject Object(string name)
    {
        foreach (var root in World.Roots)
            foreach (var t in root.Transform.Descendants())
                if (t.Name == name) return t.GameObject;
        throw new InvalidOperationException($"no object named {name}");
    }

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>Clicks the named button or toggle as the pointer would; fails the test when it does not take the click.</summary>
    public void Click(string name)
    {
        var obj = Object(name);
        bool clicked = obj.GetComponent<Button>() is { } b ? b.Click() : obj.GetComponent<Toggle>()?.Click() ?? false;
        Assert.True(clicked, $"{name} did not take the click");
    }

    public string? SpriteOf(string name) => Object(name).GetComponent<Image>()?.Sprite?.Name;

    public string TextOf(string name) => Object(name).GetComponent<Text>()!.Value;

    /// <summary>The character on the stage, once it has set itself up.</summary>
    public Actor Character => Home.characterObject!.GetComponent<Actor>()!;

    public void Dispose()
    {
        log.Dispose();
        World.Dispose();
        profile.Dispose();
    }
}
