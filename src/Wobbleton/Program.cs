/*
 * Turns a command line into one run of the game and a process exit code. RunWith answers bad
 * arguments and help requests itself; otherwise Run checks the scene, report and scenario, sets
 * process-wide state in Application and Log, and builds the hook list. A new world then gets its
 * launch and network settings, loads the boot scene and is driven by HeadlessHost or, through
 * RunWindow, by WindowHost. Afterwards the world and the room service are shut down, and a hook's
 * failure can still turn success into exit code 1.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Platform;
using Wobbleton.Game.Content;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Network;
using Wobbleton.Scenario;

namespace Wobbleton;

public static class Program
{
    public static int Main(string[] args) => RunWith(args, []);

    /// <summary>Runs as <see cref="Main"/> does, with <paramref name="extraHooks"/> riding along (tests look at a window run this way).</summary>
    public static int RunWith(string[] args, IReadOnlyList<IRunHook> extraHooks)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"wobbleton: {error}");
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }
        // Parse reads the whole command line before this is looked at, so --help beside an unknown
        // option still ends above with code 2.
        if (options.ShowHelp)
        {
            Console.WriteLine(RunOptions.Usage);
            return 0;
        }
        return Run(options, extraHooks);
    }

    static int RunWindow(GameWorld world, RunOptions options, IReadOnlyList<IRunHook> hooks)
    {
        // The hooks become callbacks here, run in list order as in HeadlessHost. Parse refuses
        // --seconds 0, so a QuitAfterSeconds of 0 can only come from a missing option.
        var settings = new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.ScreenshotFile,
            ShowFrameRate = options.ShowFps,
            QuitAfterSeconds = options.Seconds ?? 0,
            BeforeFrame = w => { foreach (var h in hooks) h.BeforeFrame(w); },
            AfterFrame = w => { foreach (var h in hooks) h.AfterFrame(w); },
        };
        // Started before the host, so the seconds handed to Finish cover the whole of
        // WindowHost.Run, not just its frames.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int code = WindowHost.Run(world, settings);
        foreach (var h in hooks) h.Finish(world, wall.Elapsed.TotalSeconds);
        return code;
    }

    public static int Run(RunOptions options, IReadOnlyList<IRunHook>? extraHooks = null)
    {
        var scenes = GameContent.RegisterAll();
        if (options.Scene != null && !scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"wobbleton: no scene named '{options.Scene}' (known: {string.Join(", ", scenes.Names.Where(n => n != CoreScenes.Boot).Order())})");
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }

        Log.KeepInformation = options.LogEverything || Log.EnvironmentAsksForEverything();
        if (options.ReportFile != null && !ScenarioReport.CanWrite(options.ReportFile, out var reportProblem))
        {
            Console.Error.WriteLine($"wobbleton: {reportProblem}");
            return 2;
        }

        Application.IsHeadless = options.Headless;
        // Made absolute now, so a relative --profile stays tied to the directory the game was
        // started in.
        Application.PersistentDataPath = Path.GetFullPath(options.ProfileDirectory ?? Application.DefaultDataPath());
        // A failure is only logged and the run goes on with the same path.
        try { Directory.CreateDirectory(Application.PersistentDataPath); }
        catch (Exception e) { Log.Warning($"Cannot create the profile directory '{Application.PersistentDataPath}': {e.Message}"); }


        // List order is call order in every phase: scripted input acts first, the report samples
        // before NetworkPacing sleeps, and the caller's hooks come last.
        var hooks = new List<IRunHook>();
        if (options.InputFile != null)
        {
            if (!ScenarioInput.TryLoad(options.InputFile, out var scenarioInput, out var scenarioError))
            {
                Console.Error.WriteLine($"wobbleton: {scenarioError}");
                return 2;
            }
            hooks.Add(scenarioInput!);
        }
        if (options.ReportFile != null) hooks.Add(new ScenarioReport(options.ReportFile));
        if (options.Multiplayer) hooks.Add(new AutoMultiplayer());
        if (options.Headless) hooks.Add(new NetworkPacing());
        if (extraHooks != null) hooks.AddRange(extraHooks);

        using var world = new GameWorld(scenes);
        // Filled in before LoadScene, so the boot scene finds its settings in place whenever it
        // reads them.
        var launch = LaunchOptions.Of(world);
        launch.StartScene = options.Scene;
        launch.Seed = options.Seed;
        launch.Bots = options.Bots ?? 0;
        launch.Autoplay = options.Autoplay;
        launch.ControlIndex = options.ControlIndex;
        ConfigureNetwork(NetworkConfig.Of(world), options);
        world.Scenes.LoadScene(CoreScenes.Boot);
        // HeadlessHost tests for a quit request before its first frame; one left over from an
        // earlier run in this process would end this run at once.
        Application.ResetQuit();
        int exitCode;
        if (options.Headless) exitCode = HeadlessHost.Run(world, options.Seconds, hooks);
        else exitCode = RunWindow(world, options, hooks);
        // Disposed by hand so that the world is gone before the service it may be connected to
        // stops. The using declaration covers exceptions and disposes again on return, so
        // GameWorld.Dispose has to accept a second call.
        world.Dispose();
        LocalRoomService.Stop();
        return FailedHooks(hooks, exitCode);
    }

    /// <summary>A run that did not do what its command line asked says why on standard error and exits with 1.</summary>
    static int FailedHooks(IReadOnlyList<IRunHook> hooks, int exitCode)
    {
        foreach (var hook in hooks)
        {
            // Each failure is printed, but only a code of 0 is replaced: 0 becomes 1, while 3 from
            // the game stays 3.
            if (hook.Failure is not { } failure) continue;
            Console.Error.WriteLine($"wobbleton: {failure}");
            if (exitCode == 0) exitCode = 1;
        }
        return exitCode;
    }

    /// <summary>Where the room service is (--server, else this machine, hosted here when nothing answers) and the room size.</summary>
    static void ConfigureNetwork(NetworkConfig config, RunOptions options)
    {
        // Parse sets host and port together, so both come from --server or both are defaults.
        config.ServerAddress = options.ServerHost ?? NetworkSettings.DefaultServerAddress;
        config.ServerPort = options.ServerPort ?? NetworkSettings.DefaultServerPort;
        // Port 0: host a service here on a free port at once; the log names it for the games that join this one.
        if (config.ServerPort == 0) config.ServerPort = LocalRoomService.StartOnFreePort() ?? 0;
        config.LocalServiceStarter = LocalRoomService.EnsureRunning;
        // The cast cannot overflow, since Parse admits only 2 to 4.
        config.StartPlayersPerRoom = options.RoomSize is { } size ? (byte)size : null;
    }
}
