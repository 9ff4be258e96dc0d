/*
 * Covers the services a GameWorld offers around its objects: lookups, the clock with its fixed
 * steps, scene loading, timed calls, routines, prefabs, random draws and the queue for work from
 * other threads. Nearly all of this moves only when RunFrame is called, so the tests count frames
 * of 1/60 s and check the state just before and just after something is due. The static entry
 * points, such as GameObject.Find and SharedRandom, act on the current world; creating a world
 * makes it current, and MakeCurrent switches back.
 */
using System.Collections;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Engine.Timing;

namespace Wobbleton.Engine.Tests.Core;

public class WorldTests
{
    /// <summary>
    /// Counts fixed steps by itself, while Ping is there to be called by name or as a delegate
    /// through the timed calls.
    /// </summary>
    sealed class StepCounter : Component
    {
        public int Steps;
        public int Calls;
        protected override void FixedUpdate() => Steps++;
        public void Ping() => Calls++;
    }

    [Fact]
    public void Lookups_find_active_objects_by_name_and_tag_and_descendants_include_inactive_ones()
    {
        using var world = new GameWorld();
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform) { Tag = "T" };
        var hidden = new GameObject("hidden", a.Transform, active: false) { Tag = "T" };
        var b = new GameObject("b", root.Transform) { Tag = "T" };

        Assert.Same(a, GameObject.Find("a"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(a, GameObject.FindWithTag("T"));
        // The inactive object has the tag too but is left out; the other two come in the order of
        // the tree.
        Assert.Equal([a, b], GameObject.FindGameObjectsWithTag("T"));
        // Depth first, parents before their children: hidden follows a, ahead of a's sibling b.
        // Unlike the static lookups, walking down from a transform and Find with a path also reach
        // inactive objects.
        Assert.Equal(["a", "hidden", "b"], root.Transform.Descendants().Select(t => t.Name));
        Assert.Same(hidden.Transform, root.Transform.Find("a/hidden"));
    }

    [Fact]
    public void Fixed_steps_come_from_an_accumulator_time_scale_zero_stops_them_and_catch_up_is_capped()
    {
        using var world = new GameWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        world.RunFrame(0f); // starts the component
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60);
        // Sixty frames make 1 s of game time, and steps of 0.02 s fit into it 50 times. Single
        // frames are shorter than a step, so some of them run none and the remainder carries over.
        Assert.Equal(50, c.Steps);

        world.Clock.TimeScale = 0f;
        double before = world.Clock.GameTime;
        for (int i = 0; i < 30; i++) world.RunFrame(1f / 60);
        Assert.Equal(50, c.Steps);
        Assert.Equal(before, world.Clock.GameTime);
        // Unscaled time goes on at scale zero: 60 + 30 frames make 1.5 s, and the bound leaves
        // room for rounding.
        Assert.True(world.Clock.UnscaledTime > 1.4);

        world.Clock.TimeScale = 1f;
        world.RunFrame(5f);
        // Five seconds would owe 250 steps; only the cap is run in that frame.
        Assert.Equal(50 + world.Clock.MaxStepsPerFrame, c.Steps);
        world.Clock.TimeScale = float.NaN;
        // A scale that is not a number is stored as zero, so it cannot spread into the game time.
        Assert.Equal(0f, world.Clock.TimeScale);
    }

    [Fact]
    public void Scene_load_completes_on_a_later_frame_and_persistent_objects_survive()
    {
        using var expected = LogExpect.Errors("Scene 'Nowhere' is not registered");
        var registry = new SceneRegistry();
        // Registering only stores the factory; its objects come into being when the scene is
        // loaded.
        registry.Register("One", () => new GameObject("fromOne"));
        registry.Register("Two", () => new GameObject("fromTwo"));
        using var world = new GameWorld(registry);
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var loose = new GameObject("loose");

        world.Scenes.LoadScene("One");
        // LoadScene only files the request. The old objects stay and the new ones are missing
        // until the next RunFrame carries out the change.
        Assert.True(world.Scenes.IsLoading);
        Assert.Null(GameObject.Find("fromOne"));
        world.RunFrame(1f / 60);
        Assert.False(world.Scenes.IsLoading);
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("fromOne"));
        // It belonged to no loaded scene, yet it goes with the change because it was not marked to
        // persist, unlike keeper.
        Assert.True(loose.IsDestroyed);

        world.Scenes.LoadScene("Two");
        world.RunFrame(1f / 60);
        Assert.Null(GameObject.Find("fromOne"));
        Assert.NotNull(GameObject.Find("fromTwo"));
        Assert.False(keeper.IsDestroyed);

        using var log = new LogCapture();
        world.Scenes.LoadScene("Nowhere");
        // An unknown name is refused at the call itself, so no load is left pending for a later
        // frame.
        Assert.False(world.Scenes.IsLoading);
        Assert.Equal(1, log.Count(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void Timed_calls_run_by_name_repeat_and_cancel_on_game_time()
    {
        using var world = new GameWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        c.Invoke(nameof(StepCounter.Ping), 0.5f);
        // 29 frames make about 0.483 s, just short of the 0.5 s delay; the 30th frame reaches it.
        for (int i = 0; i < 29; i++) world.RunFrame(1f / 60);
        Assert.Equal(0, c.Calls);
        world.RunFrame(1f / 60);
        Assert.Equal(1, c.Calls);

        c.InvokeRepeating(nameof(StepCounter.Ping), 0f, 0.25f);
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60);
        // Due at 0, 0.25, 0.5 and 0.75 s, which is four calls; the one at 1 s falls on the last
        // frame, where rounding decides. The leading 1 is the earlier single call.
        Assert.InRange(c.Calls, 1 + 4, 1 + 5);
        c.CancelInvoke(nameof(StepCounter.Ping));
        int now = c.Calls;
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60);
        Assert.Equal(now, c.Calls);

        c.Invoke(c.Ping, 0.1f);
        c.Invoke(nameof(StepCounter.Ping), 0.1f);
        Assert.True(c.IsInvoking(nameof(StepCounter.Ping)));
        // Without a name it drops everything pending on the component, the delegate as well as the
        // named call. Twenty frames, about 0.33 s, are well past both delays.
        c.CancelInvoke();
        for (int i = 0; i < 20; i++) world.RunFrame(1f / 60);
        Assert.Equal(now, c.Calls);
    }

    [Fact]
    public void A_timed_call_set_from_a_due_call_or_after_a_cancel_runs_on_time()
    {
        using var world = new GameWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        var order = new List<string>();
        c.Invoke(() => order.Add("late"), 1f);
        // The list of pending calls changes while a due call is being run: the new one, due at
        // about 0.2 s, must slot in ahead of "late", which was set earlier.
        c.Invoke(() => { order.Add("first"); c.Invoke(() => order.Add("soon"), 0.1f); }, 0.1f);
        for (int i = 0; i < 20; i++) world.RunFrame(1f / 60);
        Assert.Equal(["first", "soon"], order);
        // 20 + 45 frames make about 1.08 s, past the 1 s delay.
        for (int i = 0; i < 45; i++) world.RunFrame(1f / 60);
        Assert.Equal(["first", "soon", "late"], order);

        // A cancelled early call leaves the later one on its own time.
        c.InvokeRepeating(nameof(StepCounter.Ping), 0.05f, 0.05f);
        c.Invoke(() => order.Add("after cancel"), 0.5f);
        c.CancelInvoke(nameof(StepCounter.Ping));
        for (int i = 0; i < 29; i++) world.RunFrame(1f / 60);
        Assert.Equal(3, order.Count);
        // A cancelled call no longer counts as pending; only "after cancel" is left.
        Assert.Equal(1, world.Scheduler.PendingInvokeCount);
        // Two frames and not one, since rounding may put the 30th frame a hair before 0.5 s.
        for (int i = 0; i < 2; i++) world.RunFrame(1f / 60);
        Assert.Equal("after cancel", order[^1]);
        Assert.Equal(0, c.Calls);
        Assert.Equal(0, world.Scheduler.PendingInvokeCount);
    }

    [Fact]
    public void Routines_wait_for_seconds_and_frames_and_stop_with_their_object()
    {
        using var world = new GameWorld();
        var c = new GameObject("c").AddComponent<StepCounter>();
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("begin");
            yield return new WaitForFrames(2);
            log.Add("frames");
            yield return new WaitForSeconds(1f);
            log.Add("seconds");
        }
        c.StartCoroutine(Routine());
        // StartCoroutine runs the routine up to its first yield right away, without waiting for a
        // frame.
        Assert.Equal(["begin"], log);
        world.RunFrame(1f / 60);
        Assert.Single(log);
        world.RunFrame(1f / 60);
        Assert.Equal("frames", log[^1]);
        // The second begins at the frame that logged "frames"; 59 more frames fall just short of
        // it and the 60th completes it.
        for (int i = 0; i < 59; i++) world.RunFrame(1f / 60);
        Assert.Equal(2, log.Count);
        world.RunFrame(1f / 60);
        Assert.Equal("seconds", log[^1]);

        var stopped = new List<int>();
        IEnumerator Forever() { while (true) { stopped.Add(1); yield return null; } }
        c.StartCoroutine(Forever());
        c.GameObject.SetActive(false);
        // Taken after the object was switched off, so any later growth would mean that the routine
        // still runs.
        int n = stopped.Count;
        for (int i = 0; i < 5; i++) world.RunFrame(1f / 60);
        Assert.Equal(n, stopped.Count);
    }

    [Fact]
    public void Missing_resources_are_logged_and_null_prefabs_build_inactive_then_activate()
    {
        using var expected = LogExpect.Warnings("Resource 'Prefabs/DoesNotExist-core-test' not found");
        using var world = new GameWorld();
        using var log = new LogCapture();
        Assert.Null(ResourceRegistry.Load<Prefab>("Prefabs/DoesNotExist-core-test"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Prefabs/DoesNotExist-core-test"));

        // Starts as true so that the check below fails if the builder is never called.
        bool activeWhileBuilding = true;
        // The builder gets its root while it is still inactive, so parts can be added before
        // anything wakes; Instantiate activates the root afterwards.
        ResourceRegistry.RegisterPrefab("Prefabs/CoreTestThing", root => { activeWhileBuilding = root.ActiveSelf; new GameObject("part", root.Transform); });
        var made = ResourceRegistry.Load<Prefab>("Prefabs/CoreTestThing")!.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.False(activeWhileBuilding);
        Assert.True(made.ActiveInHierarchy);
        Assert.Equal("CoreTestThing", made.Name);
        // The part sits at the local origin, so it shares the world position given to the root.
        // The name is the last piece of the resource path.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Find("part")!.Position);
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_bound()
    {
        using var world = new GameWorld();
        SharedRandom.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(SharedRandom.Range(1, 3));
        Assert.Equal([1, 2], seen.Order());
        // Equal bounds leave no value below the upper one; the lower bound is returned instead of
        // failing.
        Assert.Equal(5, SharedRandom.Range(5, 5));
        for (int i = 0; i < 1000; i++) Assert.InRange(SharedRandom.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void Each_world_draws_its_own_repeatable_sequence()
    {
        // Draws come from the current world's generator, so the world must be made current before
        // drawing.
        static int[] Draws(GameWorld w) { w.MakeCurrent(); return Enumerable.Range(0, 5).Select(_ => SharedRandom.Range(0, 1000)).ToArray(); }
        using var a = new GameWorld();
        // Seeds a, the current world at this point; the second call seeds b, which became current
        // when it was created.
        SharedRandom.InitState(7);
        using var b = new GameWorld();
        SharedRandom.InitState(7);
        // Seeded alike, b draws what a drew: a's draws did not move b's generator on.
        Assert.Equal(Draws(a), Draws(b));
    }

}

/// <summary>
/// Checks that queued work belongs to one world and runs on the thread that advances that world,
/// not on the thread that posted it.
/// </summary>
public class MainThreadQueueTests
{
    [Fact]
    public void Main_thread_queue_runs_work_posted_from_other_threads_on_drain()
    {
        using var world = new GameWorld();
        // Means "has not run": managed thread ids are positive.
        int ranOn = -1;
        using var other = new GameWorld();
        var t = new Thread(() => world.MainThread.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        // Running another world must leave this queue alone. A frame of zero length is enough to
        // empty the queue, as the next call shows.
        other.RunFrame(0f);
        Assert.Equal(-1, ranOn);
        world.RunFrame(0f);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
