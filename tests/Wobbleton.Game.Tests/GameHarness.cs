using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Content;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Tests;

/// <summary>A headless game started from the boot scene, stepped at 60 frames per second, with its log captured.</summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    public GameWorld World { get; }
    readonly LogCapture log = new();
    /// <summary>The lines this test logged since the start.</summary>
    public List<(LogLevel level, string message)> Log => log.Lines;
    /// <summary>Room for this many more captured lines (see <see cref="LogCapture.Reserve"/>).</summary>
    public void ReserveLog(int lines) => log.Reserve(lines);

    public GameHarness(Action<SceneRegistry>? extraScenes = null, string? startScene = null, int seed = 1,
        int bots = 0, bool autoplay = false, int? controlIndex = null)
    {
        var scenes = GameContent.RegisterAll();
        extraScenes?.Invoke(scenes);
        World = new GameWorld(scenes);
        var launch = LaunchOptions.Of(World);
        launch.StartScene = startScene;
        launch.Seed = seed;
        launch.Bots = bots;
        launch.Autoplay = autoplay;
        launch.ControlIndex = controlIndex;
        World.Scenes.LoadScene(CoreScenes.Boot);
    }

    public GameLoop Loop => GameObject.FindObjectOfType<GameLoop>()!;
    public ISceneState? State => Loop.SceneStateController.CurrentState;

    public void Frames(int count) { for (int i = 0; i < count; i++) World.RunFrame(Frame); }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Runs frames until the condition holds; returns the frames it took, or -1.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 60 * 30)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.RunFrame(Frame);
        }
        return condition() ? maxFrames : -1;
    }

    public void Dispose()
    {
        log.Dispose();
        World.Dispose();
    }
}
