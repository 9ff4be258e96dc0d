/*
 * Checks how scene states and scene loading interleave, frame by frame, in a whole headless game.
 * A test builds a GameHarness, runs the few frames that boot and load home, then sets a state or
 * presses a button and reads the current state, the active scene and the clock. ProbeState records
 * frame numbers where order inside one frame matters. AddCourse supplies a nearly empty course, so
 * that BattleState can begin without the real one. The frame counts are part of what is tested, so
 * changing them changes the meaning of a test.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Core;

public class SceneStateTests
{
    /// <summary>A state that records the frames on which it began and updated.</summary>
    sealed class ProbeState(SceneStateController c, List<string> log) : ISceneState(c)
    {
        /// <summary>
        /// The frame number goes into the entry so that a test can tell whether begin and update
        /// shared a frame.
        /// </summary>
        public override void StateBegin() => log.Add($"begin@{Time.FrameCount}");
        public override void StateUpdate() => log.Add($"update@{Time.FrameCount}");
        public override void StateEnd() => log.Add("end");
    }

    /// <summary>A stand-in course: one spawn point, so that the match places a lead character and stays in its start.</summary>
    static void AddCourse(Engine.Scenes.SceneRegistry s) => s.Register(MainMenuState.SinglePlayerScene, () => new GameObject("Course") { Tag = GameStateSystem.SpawnTag });

    [Fact]
    public void Start_hands_over_to_home_and_nothing_begins_until_home_has_loaded()
    {
        using var expected = LogExpect.Warnings("no active \"Canvas\" to find button"); // the test's own look before home has loaded
        using var game = new GameHarness();
        // First frame: the boot scene loads, the loop sets StartState, which begins and hands over at once.
        game.Frames(1);
        Assert.IsType<MainMenuState>(game.State);
        Assert.True(game.World.Scenes.IsLoading);
        // The home state is already current but its scene is still loading, so the lookup finds no
        // canvas and logs the warning declared at the top.
        Assert.Null(UITool.GetButton("Button (Play)"));
        game.Frames(1);
        Assert.Equal(MainMenuState.HomeScene, game.World.Scenes.ActiveSceneName);
        // The home screen's click sound, then the state's start of the course.
        Assert.Equal(2, UITool.GetButton("Button (Play)")!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_state_set_while_loading_begins_after_the_load_with_its_first_update_in_the_same_frame()
    {
        using var game = new GameHarness(AddCourse);
        // Home has loaded by the second frame, so after three the machine is at rest and the next
        // load is the test's own.
        game.Frames(3);
        var log = new List<string>();
        var controller = game.Loop.SceneStateController;
        // Passing a scene name ties the state to that load: SetState returns with the log still
        // empty, and StateBegin waits for a later frame.
        controller.SetState(new ProbeState(controller, log), MainMenuState.SinglePlayerScene);
        Assert.Empty(log);
        game.Frames(1);
        Assert.Equal(2, log.Count);
        Assert.StartsWith("begin@", log[0]);
        // Cutting off the prefixes leaves the bare frame numbers, so "begin@4" and "update@4"
        // compare as "4" and "4".
        Assert.Equal(log[0]["begin@".Length..], log[1]["update@".Length..]);
        Assert.Equal(MainMenuState.SinglePlayerScene, game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Play_starts_the_course_after_one_or_two_whole_seconds()
    {
        // Rounding to one decimal hides the one-frame lag: 61 frames are 1.017 s and count as 1.0.
        var delays = new HashSet<double>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var game = new GameHarness(AddCourse, seed: seed);
            game.Frames(3);
            double pressedAt = game.World.Clock.GameTime;
            UITool.GetButton("Button (Play)")!.Click();
            Assert.Equal(EGameMode.SinglePlayer, GlobalManager.Instance.GameMode);
            // The limit of 240 frames is 4 s, twice the longest delay. RunUntil returns -1 on a
            // timeout and 0 if the battle was already running, so the check for more than zero
            // rejects both.
            int frames = game.RunUntil(() => game.State is BattleState, 60 * 4);
            Assert.True(frames > 0);
            double delay = game.World.Clock.GameTime - pressedAt;
            delays.Add(Math.Round(delay, 1));
        }
        // The request lands in the frame the timed call fires, within one 1/60 s frame of the whole second.
        Assert.Subset(new HashSet<double> { 1.0, 2.0 }, delays);
        // The subset check alone would pass if each seed gave the same delay; a count of two
        // demands that both 1 s and 2 s turn up among the twelve seeds.
        Assert.Equal(2, delays.Count);
    }

    [Fact]
    public void Returning_home_from_a_paused_match_restores_time_and_a_second_match_starts_clean()
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        using var game = new GameHarness(AddCourse);
        game.Frames(3);
        var home = (MainMenuState)game.State!;
        // Calling the state directly skips the button and its delay of one or two seconds, so two
        // frames are enough to reach the battle.
        home.GoToSinglePlayer();
        game.Frames(2);
        Assert.IsType<BattleState>(game.State);
        // A match starts as soon as its lead character exists.
        Assert.True(GlobalManager.Instance.GameState is EGameState.GameStart or EGameState.InGame, GlobalManager.Instance.GameState.ToString());

        // Leaves behind what could leak into the next match: a paused state and a stopped clock.
        // Frames still run at time scale 0, which lets the change of state go through.
        GlobalManager.Instance.GameState = EGameState.GamePause;
        Time.TimeScale = 0f;
        GlobalManager.Instance.ChangeToMainMenu();
        // One frame must both swap the state and restore the time scale; the home scene is given
        // two more to load.
        game.Frames(1);
        Assert.IsType<MainMenuState>(game.State);
        Assert.Equal(1f, Time.TimeScale);
        game.Frames(2);
        Assert.Equal(MainMenuState.HomeScene, game.World.Scenes.ActiveSceneName);

        ((MainMenuState)game.State!).GoToSinglePlayer();
        game.Frames(2);
        Assert.IsType<BattleState>(game.State);
        // A match starts as soon as its lead character exists.
        Assert.True(GlobalManager.Instance.GameState is EGameState.GameStart or EGameState.InGame, GlobalManager.Instance.GameState.ToString());
        Assert.False(GlobalManager.Instance.ThisGameIsOver());
    }

    /// <summary>
    /// Index 0 gives the simple scheme, while 1 and the negative -3 both give the complex one.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(GameSimpleControlUI))]
    [InlineData(1, typeof(GameComplexControlUI))]
    [InlineData(-3, typeof(GameComplexControlUI))]
    public void The_control_index_chooses_the_scheme(int index, Type expected)
    {
        using var noCanvas = Match.ExpectedLines.NoCanvas();
        // Starting in the course scene leaves out the home screen and its play delay.
        using var game = new GameHarness(AddCourse, startScene: MainMenuState.SinglePlayerScene, controlIndex: index);
        game.Frames(4);
        Assert.IsType<BattleState>(game.State);
        Assert.IsType(expected, GlobalManager.Instance.GameControlUI);
    }

    [Fact]
    public void A_home_scene_without_its_buttons_is_logged_and_the_machine_carries_on()
    {
        using var expected = LogExpect.Warnings("UITool: no active object named");
        // The extra scenes are registered after the built-in ones, so this replaces home. It holds
        // a Canvas and nothing else, so the lookups get past the canvas and fail on the buttons
        // themselves.
        using var game = new GameHarness(s => s.Register(MainMenuState.HomeScene, () => new GameObject("Canvas")));
        game.Frames(4);
        Assert.IsType<MainMenuState>(game.State);
        Assert.Contains(game.Log, l => l.message.Contains("Button (Play)"));
        Assert.Contains(game.Log, l => l.message.Contains("Button (Multiplay)"));
    }
}
