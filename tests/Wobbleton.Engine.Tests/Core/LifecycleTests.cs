/*
 * Exercises the component lifecycle of a GameWorld by recording the hook calls that components
 * receive. The tests build a world, attach recording components, advance it with RunFrame and
 * compare the recorded names with the expected sequence, so both order and repetition matter.
 * Objects made with new GameObject land in the world created just before, so the world has to come
 * first. A frame of 0.02 s yields exactly one fixed step here, which is why FixedUpdate shows up
 * once per frame in the expected lists. The last test checks the active flags of a changing object
 * tree against a plain walk up the parents.
 */
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Notes each hook by name in call order. Clearing Calls between steps lets a test look at just
    /// the hooks of the next step.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Lets a test run code in the middle of the Update phase. It is invoked after "Update" is
        /// noted, so the call is on record even when the action throws.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        using var world = new GameWorld();
        var r = new GameObject("a").AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // RunFrame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        world.RunFrame(0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        // Destroy only marks the object: no hook runs at the call, the object still takes part in
        // the whole next frame, and OnDisable and OnDestroy follow after LateUpdate.
        GameObject.Destroy(r.GameObject);
        Assert.Empty(r.Calls);
        world.RunFrame(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(r.GameObject.IsDestroyed);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_frame()
    {
        using var world = new GameWorld();
        Recorder? late = null;
        var host = new GameObject("host").AddComponent<Recorder>();
        // The ??= keeps this to a single added component; host updates again in the second frame
        // and would otherwise add another and replace late.
        host.OnUpdate = h => { late ??= h.GameObject.AddComponent<Recorder>(); };
        world.RunFrame(1f / 60);
        Assert.NotNull(late);
        // Added during the Update phase, the component is awake at once but gets neither Start nor
        // Update nor LateUpdate in the frame that was already under way.
        Assert.Equal(["Awake", "OnEnable"], late!.Calls);
        world.RunFrame(1f / 60);
        // Index 2 is the first entry after Awake and OnEnable, so Start comes before any frame
        // hook.
        Assert.Equal("Start", late.Calls[2]);
        Assert.Contains("Update", late.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_disables_with_its_parent()
    {
        using var world = new GameWorld();
        var parent = new GameObject("parent");
        // Created inactive, so the component added to it stays entirely silent: even Awake is held
        // back until the first activation.
        var child = new GameObject("child", parent.Transform, active: false);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);

        child.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // Switching off the parent disables the child's component although the child's own flag
        // stays true; what counts is the state of the whole chain of parents.
        Assert.Equal("OnDisable", r.Calls[^1]);

        world.RunFrame(0.02f);
        // Start is put off, not lost: a frame passed while inactive does not use it up, and it
        // runs in the first frame after the parent is active again.
        Assert.DoesNotContain("Start", r.Calls);
        parent.SetActive(true);
        world.RunFrame(0.02f);
        Assert.Contains("Start", r.Calls);
    }

    [Fact]
    public void Disabled_component_gets_no_frame_calls()
    {
        using var world = new GameWorld();
        var r = new GameObject("a").AddComponent<Recorder>();
        // This frame uses up Start, so that the list expected at the end can show that enabling
        // again brings OnEnable but no second Awake or Start.
        world.RunFrame(0.02f);
        r.Enabled = false;
        // Disabling has already run OnDisable by now; clearing after it leaves the list empty for
        // the frame to be judged.
        r.Calls.Clear();
        world.RunFrame(0.02f);
        Assert.Empty(r.Calls);
        r.Enabled = true;
        world.RunFrame(0.02f);
        Assert.Equal(["OnEnable", "FixedUpdate", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void DestroyImmediate_removes_object_and_descendants_now()
    {
        using var world = new GameWorld();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var r = child.AddComponent<Recorder>();
        // Unlike Destroy, this needs no frame: descendants are destroyed, hooks run and lookups
        // stop finding the objects before the call returns.
        GameObject.DestroyImmediate(root);
        Assert.True(child.IsDestroyed);
        Assert.Equal("OnDestroy", r.Calls[^1]);
        Assert.Null(GameObject.Find("child"));
        Assert.DoesNotContain(root, world.Roots);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        // Declares the error so that the per-test log check accepts it. Declared first, it is
        // disposed last and so also covers the disposal of the world.
        using var expected = LogExpect.Errors("boom-lifecycle");
        using var world = new GameWorld();
        using var log = new LogCapture();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom-lifecycle");
        // Enabled after bad, so its Update comes after the one that throws; reaching LateUpdate
        // shows that neither the phase nor the frame was cut short.
        var good = new GameObject("good").AddComponent<Recorder>();
        world.RunFrame(0.02f);
        Assert.Contains("LateUpdate", good.Calls);
        // Exactly one line: the exception is reported once, not repeated by the phases that
        // follow.
        Assert.Equal(1, log.Count(Diagnostics.LogLevel.Error, "boom-lifecycle"));
    }

    /// <summary>
    /// Components in this test write to one shared list, which makes the order between components
    /// visible, not just the order within one.
    /// </summary>
    sealed class UpdateOnly(List<string> log, string name) : Component
    {
        protected override void Update() => log.Add(name + ".Update");
    }

    class FixedAndLate(List<string> log, string name) : Component
    {
        protected override void FixedUpdate() => log.Add(name + ".FixedUpdate");
        protected override void LateUpdate() => log.Add(name + ".LateUpdate");
    }

    /// <summary>Has its hooks from its base class only.</summary>
    sealed class InheritsHooks(List<string> log, string name) : FixedAndLate(log, name);

    /// <summary>
    /// Overrides nothing, so it must pass through a frame without leaving a trace or upsetting the
    /// order of its neighbours.
    /// </summary>
    sealed class NoHooks : Component;

    [Fact]
    public void Frame_hooks_reach_the_components_that_have_them_in_the_order_they_were_enabled()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        // These components take constructor arguments, so a ready-made instance is handed to
        // AddComponent instead of naming the type.
        var a = new GameObject("a").AddComponent(new UpdateOnly(log, "a"));
        new GameObject("b").AddComponent<NoHooks>();
        var c = new GameObject("c").AddComponent(new FixedAndLate(log, "c"));
        new GameObject("d").AddComponent(new InheritsHooks(log, "d"));
        world.RunFrame(0.02f);
        // A phase is finished for all components before the next begins: c and d both take the
        // fixed step before a updates. The inherited hooks of d are found just like hooks declared
        // on the type itself.
        Assert.Equal(["c.FixedUpdate", "d.FixedUpdate", "a.Update", "c.LateUpdate", "d.LateUpdate"], log);

        // Enabled again, a component comes after those that stayed enabled.
        c.Enabled = false;
        c.Enabled = true;
        // Toggling the object instead of the component also takes a out and puts it back. Its
        // single "a.Update" below shows that it is not called twice after coming back.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        log.Clear();
        world.RunFrame(0.02f);
        Assert.Equal(["d.FixedUpdate", "c.FixedUpdate", "a.Update", "d.LateUpdate", "c.LateUpdate"], log);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_change_of_active_flags_and_parents()
    {
        using var world = new GameWorld();
        // The fixed seed makes the sequence of changes the same on each run, so a failure can be
        // repeated.
        var random = new Random(5);
        var objects = new List<GameObject>();
        for (int i = 0; i < 12; i++) objects.Add(new GameObject("o" + i, active: random.Next(4) > 0));
        for (int n = 0; n < 400; n++)
        {
            var o = objects[random.Next(objects.Count)];
            switch (random.Next(10))
            {
                // Out of ten draws, four toggle a flag, four change a parent, one creates a child
                // and one destroys an object.
                case < 4: o.SetActive(!o.ActiveSelf); break;
                case < 8:
                    var parent = objects[random.Next(objects.Count)];
                    // One in four of these moves detaches the object to the top level. Otherwise
                    // the IsChildOf test skips a parent that lies below the object, since such a
                    // move would close a loop and SetParent throws on it.
                    if (random.Next(4) == 0) o.Transform.SetParent(null);
                    else if (!parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(parent.Transform);
                    break;
                case 8: objects.Add(new GameObject("made" + n, objects[random.Next(objects.Count)].Transform, active: random.Next(2) == 0)); break;
                default:
                    GameObject.DestroyImmediate(o);
                    // Destroying an object takes its descendants along, so several entries may be
                    // dead now. The object added next keeps the list from ever being empty, which
                    // the random index relies on.
                    objects.RemoveAll(x => x.IsDestroyed);
                    objects.Add(new GameObject("again" + n));
                    break;
            }
            foreach (var x in objects)
            {
                bool expected = true;
                // Works the expected value out from scratch: active only if the object and every
                // ancestor have their own flag set. With own flags true, false, true from child to
                // root, the result is false.
                for (var t = x.Transform; t != null; t = t.Parent) expected &= t.GameObject.ActiveSelf;
                Assert.Equal(expected, x.ActiveInHierarchy);
            }
        }
    }
}
