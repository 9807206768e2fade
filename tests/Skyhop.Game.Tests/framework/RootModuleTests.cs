/*
 * Checks how modules are made on demand under one root object and kept for the life of a world.
 * Asking for a module first makes the RootModule object and its start modules if they are missing,
 * then finds or makes the module's own child object and notifies it once. The static accessors
 * work on the current world, so a new GameWorld starts with no modules. Hook calls are read from
 * HookJournal, which is static and therefore reset before each test.
 */
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.framework.Fixtures;

namespace Skyhop.Game.Tests.framework;

public sealed class RootModuleTests
{
    private readonly GameWorld game = new();

    public RootModuleTests() => HookJournal.Reset();

    [Fact]
    public void The_first_module_request_makes_the_root_its_start_modules_and_the_module_in_that_order()
    {
        var bag = BagProbeModule.Instance;

        var root = game.World.Find("RootModule")!;
        // The children stand in the order of their making: the two start modules come with the
        // root, and the requested module follows.
        Assert.Equal(["AdOnlineModule", "AdOnlineInsertModule", "BagProbeModule"], root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(bag, root.Transform.Find("BagProbeModule")!.SceneObject.GetComponent<KivoBehaviourCreator>()!.Logic);
        Assert.Same(RootModule.Instance, root.GetComponent<KivoBehaviourCreator>()!.Logic);
        Assert.Same(game.World.Scenes.PersistentScene, root.Scene);
        // Awake, enable and the notify all happen inside the request, before Instance returns.
        Assert.Equal(["bag awake", "bag enable", "bag notify InitModule 0"], HookJournal.Lines);

        // The start hook waits for the first frame.
        game.Host.RunFrame();
        Assert.Equal("bag start", HookJournal.Lines[^1]);
        Assert.DoesNotContain(game.Lines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Later_requests_return_the_same_module_without_a_second_notify()
    {
        var first = BagProbeModule.Instance;
        first.coins = 12;

        var second = BaseModule.Get<BagProbeModule>();

        Assert.Same(first, second);
        // A second notify would raise the count to 2, and a new object would have lost the 12
        // coins.
        Assert.Equal((1, 12), (second.notifies, second.coins));
        Assert.Single(game.World.Find("RootModule")!.Transform.Children, c => c.SceneObject.Name == "BagProbeModule");
    }

    [Fact]
    public void A_stale_root_object_in_the_scene_is_detached_destroyed_and_replaced()
    {
        var holder = new SceneObject("holder");
        var stale = new SceneObject("RootModule");
        // The stale object gets a parent so that its removal from that parent can be checked as
        // well.
        stale.Transform.SetParent(holder.Transform);

        var root = RootModule.Instance;
        // The stale object is checked for destruction after a frame has run.
        game.Host.RunFrame();

        Assert.True(stale.IsDestroyed);
        Assert.Empty(holder.Transform.Children);
        Assert.Same(root.sceneObject, game.World.Find("RootModule"));
    }

    [Fact]
    public void The_root_is_kept_across_scenes_before_its_start_modules_are_made()
    {
        // Whatever goes wrong while the start modules are made, the root must already be the kept one.
        var seen = new SceneWatch(game.World, "try BindingLinks KivoGame.AdOnlineModule");
        // The sink must be in place before the root is requested, since the line it waits for is
        // logged during that request.
        game.World.Log.AddSink(seen);

        _ = RootModule.Instance;

        // One entry means the line came once, and its scene shows the root had already been moved
        // by then.
        Assert.Equal([game.World.Scenes.PersistentScene], seen.RootScenes);
    }

    [Fact]
    public void Modules_made_while_the_root_is_being_made_see_that_root()
    {
        var asking = BaseModule.Get<RootAskingModule>();

        Assert.Same(RootModule.Instance, asking.seenRoot);
        // A module asked for from within another one must be the same object that later callers
        // get.
        Assert.Same(BagProbeModule.Instance, asking.seenBag);
    }

    [Fact]
    public void A_child_of_the_module_s_name_without_its_class_is_passed_over_once_and_the_made_module_is_found_after_it()
    {
        var root = RootModule.Instance;
        var impostor = new SceneObject("BagProbeModule");
        impostor.Transform.SetParent(root.transform);
        // The child has the right name but the wrong logic, so a search by name alone would return
        // it.
        impostor.AddLogicComponent<PlainProbe>();

        var bag = BagProbeModule.Instance;

        Assert.NotSame(impostor, bag.sceneObject);
        Assert.Same(root.transform, bag.transform.Parent);
        Assert.Same(bag, BagProbeModule.Instance);
        Assert.Equal(1, bag.notifies);
        // One is the impostor and one the real module. A third would mean that the second request
        // had stopped at the impostor and made the module again.
        Assert.Equal(2, root.transform.Children.Count(c => c.SceneObject.Name == "BagProbeModule"));
    }

    [Fact]
    public void An_error_in_a_module_s_init_reaches_the_caller_and_the_module_stays()
    {
        var error = Assert.Throws<InvalidOperationException>(() => BaseModule.Get<FailingInitModule>());

        Assert.Equal("init failed", error.Message);
        // The failed module's object is not removed from the root.
        Assert.NotNull(RootModule.Instance.transform.Find("FailingInitModule"));
    }

    [Fact]
    public void A_module_class_outside_the_game_namespace_cannot_be_made()
    {
        // The class is looked up by its name under KivoGame, so one declared elsewhere is not
        // found.
        var error = Assert.Throws<TypeLoadException>(() => BaseModule.Get<StrayModule>());

        Assert.Contains("KivoGame.StrayModule", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Modules_keep_their_state_across_a_scene_change_and_a_fresh_world_starts_fresh()
    {
        var bag = BagProbeModule.Instance;
        bag.coins = 30;
        var source = new EmptyScenes();
        game.World.Scenes.Source = source;

        Assert.True(game.World.Scenes.LoadNow("next"));
        game.Host.RunFrame();

        Assert.Same(bag, BagProbeModule.Instance);
        Assert.Equal((30, 1), (BagProbeModule.Instance.coins, BagProbeModule.Instance.notifies));
        Assert.False(bag.sceneObject.IsDestroyed);

        // The new world becomes current at once, so Instance now makes a module there, while bag
        // still belongs to the first world.
        var fresh = new GameWorld();
        Assert.NotSame(bag, BagProbeModule.Instance);
        Assert.Equal(0, BagProbeModule.Instance.coins);
        Assert.Same(fresh.World, BagProbeModule.Instance.sceneObject.World);
    }

    /// <summary>Notes the scene the root object is in each time a given line is logged.</summary>
    private sealed class SceneWatch(World world, string line) : ILogSink
    {
        public List<Scene?> RootScenes { get; } = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Message == line)
            {
                // If the root cannot be found at that moment a null is noted, which makes the
                // comparison in the test fail.
                RootScenes.Add(world.Find("RootModule")?.Scene);
            }
        }
    }
}
