/*
 * Checks when components get their lifecycle moments and in which order. Probes write each moment
 * into the one journal of the test, so the order across several objects can be compared as a
 * single list. Adding a component or switching an object or component acts at once, while Start,
 * the updates and destruction happen inside RunFrame. Many tests therefore run a frame first and
 * clear the journal, to leave only the moments under test.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    private World World => host.World;

    [Fact]
    public void Component_added_to_active_object_gets_creation_and_enable_during_the_add_and_start_on_the_next_frame()
    {
        var obj = new SceneObject("a");
        var probe = Add(obj, "a");
        // No frame has run yet, so both entries were written inside AddComponent itself.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        journal.Add("--frame");
        host.RunFrame();
        Assert.Equal(["a.Awake", "a.OnEnable", "--frame", "a.Start", "a.Update", "a.LateUpdate"], journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Object_never_active_gets_no_moments_even_when_destroyed()
    {
        var obj = new SceneObject("hidden");
        obj.SetActive(false);
        Add(obj, "h");
        host.RunFrame();
        World.Destroy(obj);
        host.RunFrame();

        // The component never had its Awake, so destroying it must not bring OnDisable or
        // OnDestroy either.
        Assert.Empty(journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Object_activated_later_gets_creation_then_enable_then_start_next_frame()
    {
        var obj = new SceneObject("late");
        obj.SetActive(false);
        Add(obj, "l");
        host.RunFrame();
        obj.SetActive(true);
        Assert.Equal(["l.Awake", "l.OnEnable"], journal);
        host.RunFrame();
        Assert.Equal(["l.Awake", "l.OnEnable", "l.Start", "l.Update", "l.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_disables_before_destroying()
    {
        var obj = new SceneObject("doomed");
        var probe = Add(obj, "d");
        host.RunFrame();
        journal.Clear();

        // Destroy only marks the object. It still gets the whole next frame, and its update
        // moments come before OnDisable and OnDestroy in the journal.
        World.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.IsDestroyPending);
        Assert.Empty(journal);

        host.RunFrame();
        Assert.Equal(["d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy"], journal);
        Assert.True(obj.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.DoesNotContain(obj, World.Scenes.ActiveScene.RootObjects);

        host.RunFrame();
        // A further frame must add nothing to the four entries: destroyed components get no more
        // updates and no second OnDestroy.
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_subtree_before_any_destroy_moment()
    {
        var parent = new SceneObject("parent");
        var child = SceneObject.CreateDetached(World, "child");
        Add(parent, "p");
        Add(child, "c");
        child.Transform.SetParent(parent.Transform);
        host.RunFrame();
        journal.Clear();

        World.Destroy(parent);
        host.RunFrame();

        // LateUpdate also ends with "Update", so this drops both kinds of update entry and leaves
        // what the end of the frame wrote.
        var tail = journal.SkipWhile(e => e.EndsWith("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], tail);
        Assert.True(child.IsDestroyed);
    }

    /// <summary>
    /// The pairs imply a step of 1/60 second: 0.5 seconds are 30 frames, so the object lives after
    /// 29 and is gone after 30. One second takes 60 in the same way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, 30)]
    [InlineData(1f, 59, 60)]
    public void Destroy_after_a_delay_counts_game_time(float delay, int aliveAfter, int goneAfter)
    {
        var obj = new SceneObject("timed");
        host.RunFrame();
        World.Destroy(obj, delay);

        host.RunFrames(aliveAfter);
        Assert.False(obj.IsDestroyed);
        host.RunFrames(goneAfter - aliveAfter);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_waits_while_the_game_is_paused()
    {
        var obj = new SceneObject("paused");
        World.Destroy(obj, 0.1f);
        // At time scale 0, 60 frames add nothing to the delay. Once time runs again, 0.1 seconds
        // take about 6 frames, and the 7 run below leave one to spare.
        World.Time.TimeScale = 0;
        host.RunFrames(60);
        Assert.False(obj.IsDestroyed);
        World.Time.TimeScale = 1;
        host.RunFrames(7);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_calls_and_reenabling_restores_them_without_a_second_start()
    {
        var probe = Add(new SceneObject("toggle"), "t");
        host.RunFrame();
        probe.Enabled = false;
        host.RunFrame();
        probe.Enabled = true;
        host.RunFrame();

        // The middle frame, run while the probe was disabled, leaves no entry between OnDisable
        // and OnEnable. Start stays at one entry, as it belongs to the component's first enabled
        // frame and not to each enabling.
        Assert.Equal(
            ["t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate", "t.OnDisable", "t.OnEnable", "t.Update", "t.LateUpdate"],
            journal);
    }

    [Fact]
    public void Component_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var probe = Add(new SceneObject("slow"), "s");
        // Awake and OnEnable have already run during the add, but Start is still due. It must wait
        // through the disabled frames rather than be lost.
        probe.Enabled = false;
        host.RunFrames(2);
        Assert.DoesNotContain("s.Start", journal);
        probe.Enabled = true;
        host.RunFrame();
        Assert.Single(journal, "s.Start");
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_in_hierarchy_order()
    {
        var parent = new SceneObject("parent");
        Add(parent, "p");
        var child = SceneObject.CreateDetached(World, "child");
        Add(child, "c");
        child.Transform.SetParent(parent.Transform);
        host.RunFrame();
        journal.Clear();

        // Switching the parent changes only what the child inherits: its own flag stays on, which
        // is why it comes back with the parent. No frame runs between the two calls, so all four
        // moments come from SetActive itself.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable"], journal);
    }

    [Fact]
    public void Awake_that_adds_a_component_runs_the_new_one_during_its_add()
    {
        var obj = new SceneObject("nest");
        var outer = new Probe { Journal = journal, Label = "outer" };
        // The callback runs inside the outer Awake, so the inner component is added while the
        // outer one is not yet enabled. The inner Awake and OnEnable must both finish before the
        // outer OnEnable.
        outer.OnAwake = p => p.SceneObject.AddComponent(new Probe { Journal = journal, Label = "inner" });
        obj.AddComponent(outer);

        Assert.Equal(["outer.Awake", "inner.Awake", "inner.OnEnable", "outer.OnEnable"], journal);
    }

    [Fact]
    public void An_exception_in_a_moment_is_logged_and_the_frame_goes_on()
    {
        var sink = new MemoryLogSink();
        World.Log.AddSink(sink);
        // The failing object is created before the good one, and two frames are run, so the good
        // probe must get its Update in both despite the fault.
        new SceneObject("bad").AddComponent<Throwing>();
        var probe = Add(new SceneObject("good"), "g");

        host.RunFrames(2);

        Assert.True(sink.Contains(LogLevel.Error, "Update of Throwing on 'bad' failed"));
        Assert.True(sink.Contains(LogLevel.Error, "InvalidOperationException: boom"));
        Assert.Equal(2, journal.Count(e => e == "g.Update"));
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var obj = new SceneObject("pair");
        var first = Add(obj, "1");
        Add(obj, "2");
        host.RunFrame();
        journal.Clear();

        World.Destroy(first);
        host.RunFrame();

        // Each phase goes through all components before the next begins: both Updates, then both
        // LateUpdates. Only then is the first component taken out.
        Assert.Equal(["1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate", "1.OnDisable", "1.OnDestroy"], journal);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponents<Probe>().Find(p => p.Label == "1"));
    }

    private Probe Add(SceneObject obj, string label) =>
        (Probe)obj.AddComponent(new Probe { Journal = journal, Label = label });

    private sealed class Throwing : Component, IUpdatable
    {
        public void Update() => throw new InvalidOperationException("boom");
    }
}
