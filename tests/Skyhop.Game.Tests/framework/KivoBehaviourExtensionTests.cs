/*
 * Tests the extension methods that add logic classes to scene objects and find them again, and the
 * small comparison helpers beside them. Each logic object sits behind a KivoBehaviourCreator host,
 * so several can share one scene object and lookups match the logic's class, not the host's. Some
 * lookups log an error when they find nothing and others stay silent; the tests compare the whole
 * error list, which grows through a test, so the order of the calls matters.
 */
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Tests.framework.Fixtures;

namespace Skyhop.Game.Tests.framework;

public sealed class KivoBehaviourExtensionTests
{
    private readonly GameWorld game = new();

    public KivoBehaviourExtensionTests() => HookJournal.Reset();

    [Fact]
    public void Adding_to_an_active_object_runs_awake_and_enable_before_it_returns()
    {
        var obj = new SceneObject("active");

        var logic = obj.AddLogicComponent<HookProbe>();

        // No frame has run yet, so start is missing from the list.
        Assert.Equal(["active awake", "active enable"], HookJournal.Lines);
        Assert.Same(logic, obj.GetComponent<KivoBehaviourCreator>()!.Logic);
        Assert.Equal("HookProbe", obj.GetComponent<KivoBehaviourCreator>()!.ClassName);
        // A name left in the cache would be taken by the next host that has no class name.
        Assert.False(KivoBCreatorHelper.IsActive);
    }

    [Fact]
    public void Adding_to_an_inactive_object_makes_the_logic_without_hooks()
    {
        var obj = new SceneObject("asleep");
        obj.SetActive(false);

        var logic = obj.AddLogicComponent<HookProbe>();

        Assert.IsType<HookProbe>(logic);
        Assert.Empty(HookJournal.Lines);
    }

    [Fact]
    public void A_class_outside_the_game_namespace_cannot_be_added()
    {
        var obj = new SceneObject("stray");
        // On an inactive object no hook tries to make the class first, so the exception comes out
        // of the add itself.
        obj.SetActive(false);

        var error = Assert.Throws<TypeLoadException>(() => obj.AddLogicComponent<StrayLogic>());

        // Only the short name is used, with the game's namespace put before it; the class exists
        // elsewhere, but not under that full name.
        Assert.Contains("KivoGame.StrayLogic", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sub_component_goes_on_the_logic_object_s_scene_object()
    {
        var first = new SceneObject("pair").AddLogicComponent<PlainProbe>();

        var second = first.AddSubComponent<LinkTarget>();

        Assert.Same(first.sceneObject, second.sceneObject);
        Assert.Same(second, first.sceneObject.GetLogicComponent<LinkTarget>());
    }

    [Fact]
    public void Lookups_on_one_object_match_by_class_or_interface_as_each_says()
    {
        var obj = new SceneObject("many");
        var plain = obj.AddLogicComponent<PlainProbe>();
        var derived = obj.AddLogicComponent<DerivedTarget>();

        // The PlainProbe host comes first but does not fit, so the search goes on to the derived
        // class, which matches by base class and by interface.
        Assert.Same(derived, obj.GetLogicComponent<LinkTarget>());
        Assert.Same(derived, obj.GetLogicComponent<IProbeTarget>());
        // Both logic objects fit here, and the one added first wins.
        Assert.Same(plain, obj.GetLogicComponent<KivoBehaviour>());
        Assert.Null(obj.GetLogicComponent<HookProbe>());
        Assert.Same(derived, obj.GetLogicComponentObj<LinkTarget>());
        Assert.Empty(game.Errors);

        // This lookup matches classes only: the interface finds nothing, although DerivedTarget
        // implements it, and the miss is logged.
        Assert.Null(obj.GetLogicComponentObj<IProbeTarget>());
        Assert.Equal(["GetSubComponent find nothingIProbeTarget"], game.Errors);
    }

    [Fact]
    public void Lookups_in_children_go_depth_first_and_skip_inactive_objects()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        var b = Child(root, "b");
        var hidden = Child(root, "hidden");
        hidden.SetActive(false);
        hidden.AddLogicComponent<LinkTarget>();
        // Added before the logic on a1, so the expected order below can only come from the tree
        // and not from the order of adding.
        var b1 = b.AddLogicComponent<LinkTarget>();
        var a1Target = a1.AddLogicComponent<DerivedTarget>();
        var rootLogic = root.AddLogicComponent<PlainProbe>();

        // a1 lies a level deeper than b but under the earlier sibling, so depth first reaches it
        // sooner.
        Assert.Same(a1Target, root.GetLogicComponentInChildren<LinkTarget>());
        Assert.Same(a1Target, rootLogic.GetLogicComponentInChildren<LinkTarget>());
        Assert.Equal([a1Target, b1], rootLogic.FindSubComponentsInChildren<LinkTarget>());
        // The lookup for many gives an empty list without an error; the lookups for one, further
        // down, log each miss.
        Assert.Empty(rootLogic.FindSubComponentsInChildren<HookProbe>());
        Assert.Empty(game.Errors);

        Assert.Null(root.GetLogicComponentInChildren<HookProbe>());
        // Interfaces are not matched in children either, although the logic on a1 implements this
        // one.
        Assert.Null(root.GetLogicComponentInChildren<IProbeTarget>());
        Assert.Equal(["GetLogicComponentInChildren find nothingHookProbe", "GetLogicComponentInChildren find nothingIProbeTarget"], game.Errors);
    }

    [Fact]
    public void The_only_host_of_a_class_on_an_inactive_child_is_not_found()
    {
        var root = new SceneObject("root");
        var child = Child(root, "child");
        child.AddLogicComponent<HookProbe>();
        // Switched off after the logic was made, so only the inactive state can hide it.
        child.SetActive(false);

        Assert.Null(root.GetLogicComponentInChildren<HookProbe>());
        Assert.Equal(["GetLogicComponentInChildren find nothingHookProbe"], game.Errors);
    }

    [Fact]
    public void The_mixed_lookup_logs_its_lines_and_answers_for_logic_and_engine_classes()
    {
        var obj = new SceneObject("mixed");
        var box = obj.AddComponent<BoxCollider2D>();
        var logic = obj.AddLogicComponent<LinkTarget>();

        Assert.Same(logic, obj.KivoGetComponent<LinkTarget>());
        // A successful call still writes two lines at error level, first a fixed one and then one
        // for the kind of class.
        Assert.Equal(["测试", "KivoSubBase及其子类"], game.Errors);
        Assert.Same(box, logic.KivoGetComponent<BoxCollider2D>());
        Assert.Same(box, box.KivoGetComponent<BoxCollider2D>());
        // Three calls with two lines each; the engine class takes the other branch, and its name
        // is in the line.
        Assert.Equal(["测试", "KivoSubBase及其子类", "测试", "BoxCollider2D 是普通引擎组件", "测试", "BoxCollider2D 是普通引擎组件"], game.Errors);
    }

    [Theory]
    [InlineData(new string[0], "a", -1)]
    [InlineData(new[] { "a" }, "b", -1)]
    [InlineData(new[] { "x", "a", "a" }, "a", 1)]
    public void ContainsEqual_gives_the_first_equal_position(string[] items, string item, int expected)
    {
        // Copying the characters makes a separate string, so a match proves comparison by value
        // and not by reference.
        Assert.Equal(expected, KivoBehaviourExtension.ContainsEqual(items.ToList(), new string(item.ToCharArray())));
    }

    [Fact]
    public void Handlers_are_equal_when_they_call_the_same_operation_on_the_same_object()
    {
        var one = new NoticeRecorder("one");
        var two = new NoticeRecorder("two");
        // two.A has the right method on the wrong object and one.B the reverse, so one.A must pass
        // over both and match at index 2.
        List<NoticeCall> calls = [two.A, one.B, one.A];

        Assert.Equal(2, KivoBehaviourExtension.ContainsEqual(calls, one.A));
        Assert.Equal(-1, KivoBehaviourExtension.ContainsEqual(calls, two.B));
    }

    /// <summary>
    /// LinkTarget implements IProbeTarget, yet that pair is false: only the chain of base classes
    /// counts, and a class counts as its own type.
    /// </summary>
    [Theory]
    [InlineData(typeof(DerivedTarget), typeof(LinkTarget), true)]
    [InlineData(typeof(LinkTarget), typeof(LinkTarget), true)]
    [InlineData(typeof(LinkTarget), typeof(DerivedTarget), false)]
    [InlineData(typeof(LinkTarget), typeof(IProbeTarget), false)]
    [InlineData(typeof(LinkTarget), typeof(KivoBehaviourBase), true)]
    public void Is_or_derives_from_counts_classes_only(Type type, Type superType, bool expected)
    {
        Assert.Equal(expected, KivoBehaviourExtension.IsTypeOrSubType(type, superType));
    }

    [Fact]
    public void IsOrSub_is_false_for_nothing()
    {
        Assert.False(KivoBehaviourExtension.IsOrSub(null, typeof(object)));
        Assert.True(KivoBehaviourExtension.IsOrSub(new DerivedTarget(), typeof(LinkTarget)));
    }

    /// <summary>
    /// Siblings follow the order of these calls, which the depth-first expectations rely on.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
