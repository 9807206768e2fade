/*
 * Checks how the world swaps scenes and how it tells listeners about leaving a scene and about the
 * end of the run. The nested scene source builds small scenes in code, and its probes write into
 * the same journal as the test. LoadScene only records a request; the following RunFrame carries
 * it out, so the tests pair the two calls.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

public sealed class SceneLoadingTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly CodeScenes scenes;

    public SceneLoadingTests()
    {
        scenes = new CodeScenes(journal);
        // The source has to be in place before the first LoadScene, which refuses names that the
        // source does not know.
        host.World.Scenes.Source = scenes;
    }

    private World World => host.World;

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_in_file_order_with_start_on_the_next_frame()
    {
        World.Scenes.LoadScene("first");
        Assert.Empty(journal);
        Assert.Equal(string.Empty, World.Scenes.ActiveScene.Name);

        host.RunFrame();
        Assert.Equal("first", World.Scenes.ActiveScene.Name);
        // Roots come in the order Build returned them, and a child comes after its parent.
        Assert.Equal(["one.Awake", "one.OnEnable", "two.Awake", "two.OnEnable", "twoChild.Awake", "twoChild.OnEnable"], journal);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(["one.Start", "two.Start", "twoChild.Start"], journal.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Objects_that_do_not_survive_are_disabled_and_destroyed_and_survivors_keep_running()
    {
        World.Scenes.LoadScene("first");
        host.RunFrame();
        var keeper = new SceneObject("keeper");
        keeper.AddComponent(new Probe { Journal = journal, Label = "keeper" });
        // The keeper is moved out of reach of the next load; the other objects of the scene go
        // with it.
        World.Scenes.DontDestroyOnLoad(keeper);
        host.RunFrame();
        journal.Clear();

        World.Scenes.LoadScene("second");
        host.RunFrame();

        var afterUpdates = journal.SkipWhile(e => !e.EndsWith("OnDisable", StringComparison.Ordinal)).ToList();
        // The old roots are handled one after the other, and within a root the whole subtree is
        // disabled before any of it is destroyed. The new scene wakes only after the last old
        // object is gone.
        Assert.Equal(
            ["one.OnDisable", "one.OnDestroy", "two.OnDisable", "twoChild.OnDisable", "two.OnDestroy", "twoChild.OnDestroy", "three.Awake", "three.OnEnable"],
            afterUpdates);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, World.Find("keeper"));
        Assert.Null(World.Find("one"));

        journal.Clear();
        host.RunFrame();
        Assert.Contains("keeper.Update", journal);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error_and_a_broken_one_keeps_the_current_scene()
    {
        var sink = new MemoryLogSink();
        World.Log.AddSink(sink);
        World.Scenes.LoadScene("first");
        host.RunFrame();

        World.Scenes.LoadScene("nowhere");
        // The refusal comes within the call, before any frame, and leaves no load waiting.
        Assert.Null(World.Scenes.PendingLoad);
        Assert.True(sink.Contains(LogLevel.Error, "Scene 'nowhere' cannot be loaded"));

        // This name passes the existence check, but building it throws. The current scene must
        // still be whole at that point, so building has to come before unloading.
        World.Scenes.LoadScene("broken");
        host.RunFrame();
        Assert.Equal("first", World.Scenes.ActiveScene.Name);
        Assert.NotNull(World.Find("one"));
        Assert.True(sink.Contains(LogLevel.Error, "Scene 'broken' failed to load"));
    }

    [Fact]
    public void Leaving_a_scene_is_told_while_its_objects_still_live_and_a_failing_listener_stops_neither_the_load_nor_the_others()
    {
        var sink = new MemoryLogSink();
        World.Log.AddSink(sink);
        World.Scenes.LoadScene("first");
        host.RunFrame();
        var seen = new List<string>();
        // The failing listener is added first, so the second one is reached only if the fault is
        // caught for each listener separately.
        World.Scenes.SceneUnloading += _ => throw new InvalidOperationException("listener fault");
        World.Scenes.SceneUnloading += scene => seen.Add($"{scene.Name} one alive {World.Find("one") is { IsDestroyed: false }}");

        World.Scenes.LoadScene("broken");
        host.RunFrame();
        World.Scenes.LoadScene("second");
        host.RunFrame();

        // One entry after two loads: the broken one never got as far as leaving the scene, so it
        // must not announce that. The lookup in the listener still finds the object, so the event
        // comes before destruction.
        Assert.Equal(["first one alive True"], seen);
        Assert.Equal("second", World.Scenes.ActiveScene.Name);
        Assert.True(sink.Contains(LogLevel.Error, "A listener of the unloading of scene 'first' failed"));
    }

    [Fact]
    public void The_end_of_the_run_is_told_once_to_every_listener_even_after_one_fails()
    {
        var sink = new MemoryLogSink();
        World.Log.AddSink(sink);
        var told = 0;
        World.Quitting += () => throw new InvalidOperationException("listener fault");
        World.Quitting += () => told++;

        World.Quit();
        // A second call must not tell the listeners again, so the count stays at one.
        World.Quit();

        Assert.Equal(1, told);
        Assert.True(World.HasQuit);
        Assert.True(sink.Contains(LogLevel.Error, "A listener of the end of the run failed"));
    }

    private sealed class CodeScenes(List<string> journal) : ISceneSource
    {
        /// <summary>
        /// The name "broken" counts as existing so that its failure comes from Build, not from this
        /// check.
        /// </summary>
        public bool Exists(string sceneName) => sceneName is "first" or "second" or "broken";

        public IReadOnlyList<SceneObject> Build(string sceneName, World world)
        {
            switch (sceneName)
            {
                case "first":
                    var one = Make(world, "one");
                    var two = Make(world, "two");
                    // Only roots are returned from Build. This child is reached through its parent
                    // and must not be listed as well.
                    Make(world, "twoChild").Transform.SetParent(two.Transform);
                    return [one, two];
                case "second":
                    return [Make(world, "three")];
                default:
                    throw new InvalidDataException("the file is damaged");
            }
        }

        private SceneObject Make(World world, string name)
        {
            // Made detached because the scene being left is still active while Build runs, and the
            // new objects must not join it.
            var obj = SceneObject.CreateDetached(world, name);
            obj.AddComponent(new Probe { Journal = journal, Label = name });
            return obj;
        }
    }
}
