/*
 * Checks how SupportRootModule.Instance and a module's own Instance find or make their objects,
 * and how Notify reaches the modules under the root. Reading Instance can itself create objects,
 * so the order of the reads matters in these tests. The probe modules write their calls to
 * HookJournal, which the constructor clears before each test.
 */
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.framework.Fixtures;

namespace Skyhop.Game.Tests.framework;

public sealed class SupportRootModuleTests
{
    private readonly GameWorld game = new();

    public SupportRootModuleTests() => HookJournal.Reset();

    [Fact]
    public void A_start_up_module_is_made_under_the_support_root_named_with_its_full_name_and_notified_once()
    {
        // This one read makes both the module and the root it hangs under; the root is only looked
        // up afterwards.
        var version = VersionProbeModule.Instance;

        var root = game.World.Find("SupportRootModule")!;
        Assert.Same(SupportRootModule.Instance, root.GetComponent<SupportRootModule>());
        Assert.Same(game.World.Scenes.PersistentScene, root.Scene);
        Assert.Same(root.Transform, version.Transform.Parent);
        Assert.Equal("VersionProbeModule", version.Name);
        // The module wakes while still called 'New Object' and is named before it is notified, so
        // its awake step cannot rely on the name.
        Assert.Equal(["version awake as 'New Object'", "version notify InitModule 0 as 'VersionProbeModule'"], HookJournal.Lines);
        Assert.Same(version, SupportBaseModule.Get<VersionProbeModule>());
        Assert.Equal(1, version.notifies);
    }

    [Fact]
    public void Every_stale_support_root_is_destroyed_and_a_fresh_one_made()
    {
        var stale = new[] { new SceneObject("old root"), new SceneObject("another") };
        foreach (var obj in stale)
        {
            obj.AddComponent<SupportRootModule>();
        }

        var root = SupportRootModule.Instance;
        // A frame runs before the check, so the stale roots need not be gone the moment Instance
        // returns.
        game.Host.RunFrame();

        Assert.All(stale, obj => Assert.True(obj.IsDestroyed));
        Assert.Equal("SupportRootModule", root.Name);
        Assert.False(root.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_support_root_counts_as_missing()
    {
        var first = SupportRootModule.Instance;
        game.World.DestroyImmediate(first.SceneObject);

        var second = SupportRootModule.Instance;

        Assert.NotSame(first, second);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_module_already_on_any_active_object_is_returned_and_nothing_is_made()
    {
        var elsewhere = new SceneObject("elsewhere").AddComponent<VersionProbeModule>();

        Assert.Same(elsewhere, VersionProbeModule.Instance);
        // This read may make the root, but it must have no children: the module found elsewhere
        // was neither moved nor made again, and finding it sends no notification.
        Assert.Empty(SupportRootModule.Instance.Transform.Children);
        Assert.Equal(0, elsewhere.notifies);
    }

    [Fact]
    public void Notify_reaches_every_start_up_module_under_the_root()
    {
        SupportBaseModule.Get<VersionProbeModule>();
        SupportBaseModule.Get<ResourceProbeModule>();
        // Making the modules already writes awake and notify lines; they are cleared so that only
        // the call below is seen.
        HookJournal.Reset();

        SupportRootModule.Instance.Notify(SupportRootModule.ModuleEvent.InitModule, 4);

        Assert.Equal(["version notify InitModule 4 as 'VersionProbeModule'", "resource notify InitModule 4"], HookJournal.Lines);
    }
}
