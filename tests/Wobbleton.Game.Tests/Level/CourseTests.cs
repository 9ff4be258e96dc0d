using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Level;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Match;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Level;

/// <summary>The course played through, and each of its level objects acting on the player's character.</summary>
public class CourseTests
{
    const int Fps = 60;

    /// <summary>One attract-mode run of the course: the lead's checkpoints in order with the coins after each, the ranks
    /// shown, whether the lead passed the level, the best time kept and the clock's time, and the bots it met.</summary>
    sealed record CourseRun(List<(int index, int coins)> Checkpoints, List<int> Ranks, bool Passed, float BestTime, float ClockTime, int Bots, bool EveryBotHasAHead, int StartCoins);

    static CourseRun RunCourse(int seed)
    {
        using var course = new CourseSession(seed, autoplay: true);
        var checkpoints = new List<(int, int)>();
        var ranks = new List<int>();
        void OnCheckpoint(AdsPointReached e) { if (e.Actor == Actor.leadActor) checkpoints.Add((e.Index, MGUserDataController.GetCoins())); }
        void OnResults(ResultsShown e) => ranks.Add(e.Rank);
        int startCoins = MGUserDataController.GetCoins();
        var bots = new HashSet<Actor>();
        var signals = course.Game.World.Signals;
        using var checkpointsHeard = signals.On<AdsPointReached>(OnCheckpoint);
        using var resultsHeard = signals.On<ResultsShown>(OnResults);
        // The run takes about 85 s of game time; checkpoint pauses add a second each.
        course.RunUntil(() =>
        {
            foreach (var a in Actor.actors) if (a.ControledBy == Actor.ControledTypes.AI) bots.Add(a);
            return ranks.Count > 0;
        }, 140 * Fps);
        bool heads = bots.All(b => b.bodyProcessor?.tPart.GetOrNull(Part.HeadMesh) != null);
        return new CourseRun(checkpoints, ranks, course.Lead.isPassLevel, MGUserDataController.GetPassTime(), course.Hud.useTime, bots.Count, heads, startCoins);
    }

    [Fact]
    public void Autoplay_runs_the_course_through_every_checkpoint_to_the_end_with_rank_1_and_keeps_the_time()
    {
        // Measured on the runner: 10 of 10 seeds reach the end point (seeds 1-10, about 82-86 s each).
        int finished = 0;
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var run = RunCourse(seed);
            Assert.True(run.EveryBotHasAHead, $"seed {seed}: a bot without a head");
            if (!run.Passed) continue;
            finished++;
            Assert.Equal(Enumerable.Range(1, 7), run.Checkpoints.Select(c => c.index));
            // Each checkpoint pays its 200 coins.
            for (int i = 0; i < run.Checkpoints.Count; i++)
                Assert.Equal(run.StartCoins + GameStateInfoUI.AdsPointCoins * (i + 1), run.Checkpoints[i].coins);
            Assert.Equal([1], run.Ranks);
            Assert.Equal(run.ClockTime, run.BestTime, 3);
            Assert.InRange(run.BestTime, 40f, 130f);
            // Two chase from the start, two wait on the last stretches.
            Assert.Equal(4, run.Bots);
        }
        Assert.True(finished >= 2, $"{finished} of 3 runs reached the end point");
    }

    [Fact]
    public void A_key_hands_the_character_back_to_the_player()
    {
        using var course = new CourseSession(seed: 1, autoplay: true);
        course.Game.Seconds(2);
        var autoplay = GameObject.FindObjectOfType<CourseAutoplay>()!;
        Assert.IsType<ControlProcessorCourseRunner>(course.Lead.controlProcessor);
        float z = course.Hips.Z;
        Assert.True(z > 2f, $"the runner has not set off (z = {z:0.0})");

        course.Game.World.GetSystem<InputSystem>().Scripted.TapKey(KeyCode.Space);
        course.Game.Frames(2);
        Assert.True(autoplay.handedBack);
        Assert.IsType<ControlProcessorHuman>(course.Lead.controlProcessor);
        // Nobody steers now: the character stays about where it was.
        course.Game.Seconds(3);
        Assert.InRange(course.Hips.Z, z - 1f, z + 2.5f);
        Assert.IsType<ControlProcessorHuman>(course.Lead.controlProcessor);
    }

    [Fact]
    public void Put_elsewhere_as_by_a_revival_the_runner_picks_up_the_route_there()
    {
        using var course = new CourseSession(seed: 1, autoplay: true);
        course.Game.Seconds(1);
        var runner = Assert.IsType<ControlProcessorCourseRunner>(course.Lead.controlProcessor);
        var stops = CourseRoute.Current!.stops;
        // Checkpoint 4 stands on the bridge between the first two propellers: next is the wait before the second.
        course.Place(0f, 76f, y: 0.95f);
        course.Game.Frames(3);
        var stop = stops[runner.NextStop];
        Assert.IsType<PropellerRotate>(stop.Hazard);
        Assert.Equal(80f - 0.65f - 0.5f, stop.Point.Z, 2);
    }

    [Theory]
    [InlineData("Fan 1")]
    [InlineData("Fan 2")]
    [InlineData("Fan 3")]
    public void Standing_in_a_fan_blows_the_player_along_its_axis_and_beside_it_nothing_moves(string fanName)
    {
        // Seconds since the start at which the fans first blow, and how long.
        float blowsAt = CourseScene.FanPeriod, blowsFor = CourseScene.FanPeriod;
        foreach (int seed in new[] { 1, 2 })
        {
            using var course = new CourseSession(seed);
            var fan = GameObject.Find(fanName)!.GetComponent<FanLogic>()!;
            float z = fan.Transform.Position.Z;
            course.Place(-3f, z);
            var start = course.Hips;
            course.Game.Seconds(blowsAt + blowsFor - course.Game.World.Clock.GameTime + 0.2);
            float along = Vector3.Dot(course.Hips - start, fan.Transform.Forward);
            Assert.True(along > 2f, $"seed {seed}, {fanName}: blown {along:0.00} m along its axis");

            // Between two fans, through a whole blowing period.
            course.Place(-3f, z + CourseScene.FanDepth / 2f + 2f, y: start.Y);
            var beside = course.Hips;
            course.Game.Seconds(2 * CourseScene.FanPeriod);
            Assert.True(Vector3.Distance(course.Hips with { Y = 0 }, beside with { Y = 0 }) < 0.8f, $"seed {seed}: moved beside {fanName}");
        }
    }

    /// <summary>The lead stands 1 m short of the first propeller's arm; the stick is pushed ahead once the arm is
    /// <paramref name="goAtAngle"/> degrees past the bottom of its turn and let go 2 m past it.</summary>
    static (bool crossed, bool knocked) CrossFirstPropeller(int seed, float goAtAngle)
    {
        using var course = new CourseSession(seed);
        var propeller = GameObject.Find("Propeller 1")!.GetComponent<PropellerRotate>()!;
        float armZ = propeller.Transform.Position.Z;
        course.Place(0f, armZ - 1f, y: 0.95f);
        course.Game.Seconds(1);
        // The arm turns 5° a frame: wait for the frame it passes the angle.
        course.RunUntil(() => propeller.Angle >= goAtAngle && propeller.Angle < goAtAngle + 6f, 2 * Fps);
        ScenarioInput.Apply(course.Lead, ScenarioEvent.Stick(0, 0f, 1f));
        course.RunUntil(() => course.Hips.Z > armZ + 2f || course.Hips.Y < -0.5f, 3 * Fps);
        ScenarioInput.Apply(course.Lead, ScenarioEvent.Stick(0, 0f, 0f));
        course.Game.Seconds(2);
        var hips = course.Hips;
        bool onBridge = hips.Y > 0.3f && MathF.Abs(hips.X) < 2.5f && course.Lead.actorState != Actor.ActorState.Dead;
        return (onBridge && hips.Z > armZ + 1f, !onBridge || MathF.Abs(hips.X) > 1f);
    }

    [Fact]
    public void A_runner_who_goes_just_after_the_arm_passes_crosses_the_propeller_and_one_who_runs_into_it_is_knocked_off()
    {
        int crossed = 0, knocked = 0;
        foreach (int seed in new[] { 1, 2, 3 })
        {
            if (CrossFirstPropeller(seed, goAtAngle: 15f).crossed) crossed++;
            // Going when the arm is 0.7 s from the bottom brings the runner there with it.
            if (CrossFirstPropeller(seed, goAtAngle: 150f).knocked) knocked++;
        }
        Assert.True(crossed >= 2, $"{crossed} of 3 timed crossings made it");
        Assert.True(knocked >= 2, $"{knocked} of 3 badly timed runs were knocked");
    }

    [Fact]
    public void The_road_carries_whoever_stands_on_it_towards_the_start()
    {
        foreach (int seed in new[] { 1, 2 })
        {
            using var course = new CourseSession(seed);
            course.Place(CourseScene.RoadX, 60f, y: CourseScene.RoadTop + 0.95f);
            course.Game.Seconds(0.5);
            float z = course.Hips.Z;
            course.Game.Seconds(3);
            float carried = z - course.Hips.Z;
            Assert.InRange(carried, 0.7f * CourseScene.RoadSpeed * 3f, 1.3f * CourseScene.RoadSpeed * 3f);
            Assert.True(course.Hips.Y > CourseScene.RoadTop, "fell through the road");
        }
    }

    [Fact]
    public void A_watched_revival_stands_the_player_on_its_last_checkpoint_alive_for_the_next_10_seconds()
    {
        int revived = 0;
        // Half of the deaths draw an offer; 16 seeds give at least two (seeds 1-16 draw 5 offers).
        for (int seed = 1; seed <= 16 && revived < 3; seed++)
        {
            using var course = new CourseSession(seed);
            // Past checkpoint 5 (which also brings on the climb deck's bot): two chasers and that bot are alive.
            course.Place(0f, 100.2f);
            Assert.True(course.RunUntil(() => course.Lead.adsPointIndex == 5, Fps), "checkpoint 5 not reached");
            course.ClosePopUp();
            var checkpoint = GameObject.Find("AdsPoint 5")!.Transform.Position;
            // Off the left side, where the net is.
            course.Place(-12f, 104f);
            Assert.True(course.RunUntil(() => GlobalManager.Instance.GameState is EGameState.GamePause or EGameState.GameOver, 6 * Fps), "did not die");
            if (GlobalManager.Instance.GameState == EGameState.GameOver) continue;   // the draw offered no revival
            course.Hud.buttonRevival!.Click();
            course.Ads.RaiseVideoRewarded();
            course.Ads.RaiseVideoClosed();
            Assert.True(course.RunUntil(() => GlobalManager.Instance.GameState == EGameState.InGame, Fps));
            revived++;
            Assert.True(Vector3.Distance(course.Hips, checkpoint) < 2f, $"seed {seed}: revived at {course.Hips}, checkpoint at {checkpoint}");
            foreach (var (_, body) in course.Lead.bodyProcessor!.rPart)
                Assert.True(Vector3.Distance(body.Position, checkpoint) < 3f, $"seed {seed}: a part left at {body.Position}");
            course.Game.Seconds(10);
            Assert.NotEqual(Actor.ActorState.Dead, course.Lead.actorState);
            Assert.Equal(EGameState.InGame, GlobalManager.Instance.GameState);
        }
        Assert.True(revived >= 2, $"only {revived} revivals offered over 16 seeds");
    }
}
