/*
 * Tests KivoBehaviourCreator, the engine component that makes a logic object from a class name and
 * passes the engine's moments on to it. Most tests take a host on an inactive object, so its
 * class, links and values can be set before a hook runs. Stored values start as parallel lists of
 * names, type tags and texts; OnAfterLoad turns them into typed values and OnBeforeSave writes
 * them back. Hook order is read from HookJournal, failures from the world's log.
 */
using System.Reflection;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.framework.Fixtures;

namespace Skyhop.Game.Tests.framework;

public sealed class KivoBehaviourCreatorTests
{
    private readonly GameWorld game = new();

    /// <summary>
    /// The journal outlives a test on the same thread, so lines of an earlier test are dropped
    /// here.
    /// </summary>
    public KivoBehaviourCreatorTests() => HookJournal.Reset();

    [Fact]
    public void Hooks_follow_the_engine_moments_of_the_host()
    {
        var obj = new SceneObject("probe");
        obj.AddLogicComponent<HookProbe>();
        Assert.Equal(["probe awake", "probe enable"], HookJournal.Lines);

        // Start waits for the first frame and comes once: switching the object off and on
        // afterwards adds no second start.
        game.Host.RunFrame();
        obj.SetActive(false);
        obj.SetActive(true);
        game.World.Destroy(obj);
        // The destroy is only a request until a frame runs; this frame carries it out, with
        // disable ahead of destroy.
        game.Host.RunFrame();

        Assert.Equal(["probe awake", "probe enable", "probe start", "probe disable", "probe enable", "probe disable", "probe destroy"], HookJournal.Lines);
    }

    [Fact]
    public void The_logic_is_made_once_and_knows_its_object_and_host()
    {
        var host = game.InactiveHost("PlainProbe");

        var logic = host.Logic;

        Assert.IsType<PlainProbe>(logic);
        Assert.Same(logic, host.Logic);
        Assert.Same(host.SceneObject, logic.sceneObject);
        Assert.Same(host.SceneObject.Transform, logic.transform);
        Assert.Same(host, logic.behaviour);
        Assert.Equal("KivoGame.PlainProbe", host.FullName);
    }

    [Fact]
    public void The_logic_of_an_inactive_object_is_made_and_bound_on_access_without_any_hook()
    {
        var host = game.InactiveHost("HookProbe");

        Assert.IsType<HookProbe>(host.Logic);
        Assert.Empty(HookJournal.Lines);
        // The logged line shows that binding ran, although no awake did.
        Assert.Contains("try BindingLinks KivoGame.HookProbe", game.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("", "KivoGame.")]
    [InlineData("NoSuchProbe", "KivoGame.NoSuchProbe")]
    [InlineData("NotLogic", "KivoGame.NotLogic")]
    public void A_class_that_cannot_be_made_fails_every_moment_and_every_access(string className, string fullName)
    {
        var host = game.InactiveHost(className);

        // The full name is the namespace plus the class name, without a check that such a class
        // exists, so an empty name gives "KivoGame.".
        Assert.Equal(fullName, host.FullName);
        // This failure goes to the caller and adds no error line, so the count of three below
        // covers the engine moments alone.
        Assert.ThrowsAny<Exception>(() => host.Logic);
        host.SceneObject.SetActive(true);
        game.Host.RunFrame();

        // Awake, OnEnable and Start each try again and fail again.
        Assert.Equal(3, game.Errors.Count(e => e.Contains(fullName, StringComparison.Ordinal)));
        Assert.ThrowsAny<Exception>(() => host.Logic);
    }

    [Fact]
    public void A_cached_class_name_is_taken_by_the_first_host_that_asks_and_only_once()
    {
        KivoBCreatorHelper.CacheClassName = "PlainProbe";
        Assert.True(KivoBCreatorHelper.IsActive);

        var first = game.InactiveHost("");
        var second = game.InactiveHost("");

        // Both hosts were given an empty class name after they were added, so reading FullName is
        // what takes the cached name; the first reader stores it in ClassName and empties the
        // cache.
        Assert.Equal("KivoGame.PlainProbe", first.FullName);
        Assert.False(KivoBCreatorHelper.IsActive);
        Assert.Equal("KivoGame.", second.FullName);
        Assert.Equal("PlainProbe", first.ClassName);
    }

    [Fact]
    public void Object_lookups_fill_the_cache_in_one_resumable_scan()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var later = new SceneObject("later");
        var host = game.InactiveHost("PlainProbe");
        // Names and objects pair up by index; "C" has a name but an empty slot.
        host.objectnames = ["A", "B", "C"];
        host.objects = [a, b, null];

        // The scan enters A on its way, stops at B and leaves C for a later lookup.
        Assert.Same(b, host.GetObject<SceneObject>("B"));

        // A was entered by the scan for B: changing the array does not reach the cache.
        host.objects[0] = later;
        Assert.Same(a, host.GetObject<SceneObject>("A"));

        // A name that is absent scans to the end once; the cache then answers for C as well.
        Assert.Null(host.GetObject<SceneObject>("Z"));
        host.objects[2] = later;
        Assert.Null(host.findObject("C"));
    }

    [Fact]
    public void Object_lookups_give_nothing_for_another_kind_a_destroyed_object_or_a_bad_index()
    {
        var a = new SceneObject("a");
        var gone = new SceneObject("gone");
        var host = game.InactiveHost("PlainProbe");
        host.objectnames = ["A", "Gone"];
        host.objects = [a, gone];
        // The array still refers to the destroyed object, so the lookup itself has to turn it into
        // null.
        game.World.DestroyImmediate(gone);

        // A scene object is not a Component, so the type does not fit, while object accepts it.
        Assert.Null(host.GetObject<Component>("A"));
        Assert.Same(a, host.GetObject<object>("A"));
        Assert.Null(host.GetObject<SceneObject>("Gone"));
        Assert.Null(host.GetObject(-1));
        Assert.Null(host.GetObject(host.ObjectLength));
        Assert.Equal(2, host.ObjectLength);

        host.objects = null;
        Assert.Equal(0, host.ObjectLength);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The texts are in the form .NET writes, such as "True" and "1E-05", because the same text
    /// must come back on saving.
    /// </summary>
    public static TheoryData<string, string, object> StoredValues => new()
    {
        { "Int32", "-12", -12 },
        { "Single", "0.5", 0.5f },
        { "Single", "1E-05", 1e-5f },
        { "Boolean", "True", true },
        { "Boolean", "False", false },
        { "String", "跳跃", "跳跃" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_is_restored_with_its_type_and_written_back_the_same(string tag, string text, object expected)
    {
        var host = Loaded(["v"], [tag], [text]);

        Assert.Equal(expected, host.GetValue(0));
        Assert.Equal(expected.GetType(), host.GetValue(0)!.GetType());
        // After the restore the typed values are the only copy; the text lists are gone until
        // OnBeforeSave builds them again.
        Assert.Null(host.TypeNames);
        Assert.Null(host.ValueStrs);

        host.OnBeforeSave();
        Assert.Equal([tag], host.TypeNames!);
        Assert.Equal([text], host.ValueStrs!);
    }

    /// <summary>
    /// "1.5" would parse as a double, but Double is not an accepted tag; 99999999999 is beyond the
    /// Int32 limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("Double", "1.5")]
    [InlineData("Int32", "twelve")]
    [InlineData("Int32", "99999999999")]
    [InlineData("Boolean", "yes")]
    [InlineData("String", null)]
    public void A_value_that_cannot_be_restored_stops_the_restore_with_what_was_wrong(string tag, string? text)
    {
        var host = game.InactiveHost("PlainProbe");
        SetStored(host, ["first", "bad", "after"], ["Int32", tag, "Int32"], ["1", text!, "3"]);

        var error = Assert.Throws<FormatException>(host.OnAfterLoad);

        Assert.StartsWith("PlainProbe: value 1 ", error.Message, StringComparison.Ordinal);
        Assert.Contains(text is null ? "has no text" : $"'{text}'", error.Message, StringComparison.Ordinal);
        Assert.Contains(tag, error.Message, StringComparison.Ordinal);
        // The value before the bad one stays restored, and the one after it is never reached.
        Assert.Equal(1, host.ValueLength);
    }

    [Fact]
    public void Values_are_found_by_name_and_of_exactly_their_type()
    {
        var host = Loaded(["count", "name", "speed"], ["Int32", "String", "Single"], ["3", "hero", "2.5"]);

        Assert.Equal(3, host.GetValue<int>("count"));
        Assert.Equal("hero", host.GetValue<string>("name"));
        Assert.Equal(2.5f, host.GetValue<float>("speed"));
        // A missing name gives null for a reference type; int has no null, so the same lookup
        // throws.
        Assert.Null(host.GetValue<string>("missing"));
        Assert.Throws<KeyNotFoundException>(() => host.GetValue<int>("missing"));
        // The stored int is not converted to float, although C# would do so implicitly.
        Assert.Throws<InvalidCastException>(() => host.GetValue<float>("count"));
        Assert.Null(host.GetValue(-1));
        Assert.Null(host.GetValue(host.ValueLength));
    }

    [Fact]
    public void Destroy_requests_reach_the_engine_at_the_end_of_the_frame_or_after_the_delay()
    {
        var host = game.InactiveHost("PlainProbe");
        var now = new SceneObject("now");
        var later = new SceneObject("later");
        var component = new SceneObject("part").AddComponent<KivoBehaviourCreator>();

        host.KivoDestroy(now);
        host.KivoDestroy(later, 0.5f);
        host.KivoDestroy(component);
        // Null is ignored, whereas an object the engine does not know throws, as the last line
        // shows.
        host.KivoDestroy(null);
        Assert.False(now.IsDestroyed);
        game.Host.RunFrame();

        Assert.True(now.IsDestroyed);
        Assert.True(component.IsDestroyed);
        Assert.False(later.IsDestroyed);
        // At 1/60 s a frame, 31 frames make about 0.52 s, just past the delay of 0.5 s.
        game.Host.RunFrames(31);
        Assert.True(later.IsDestroyed);
        Assert.Throws<ArgumentException>(() => host.KivoDestroy("not an engine object"));
    }

    [Fact]
    public void A_copy_of_a_live_host_carries_its_values_and_its_links_into_the_copy()
    {
        var root = new SceneObject("piece");
        // Switched off before the host is added, so no hook runs while the host still lacks its
        // class name.
        root.SetActive(false);
        var child = new SceneObject("flag");
        child.Transform.SetParent(root.Transform);
        var host = root.AddComponent<KivoBehaviourCreator>();
        host.ClassName = "PlainProbe";
        host.objectnames = ["flag"];
        host.objects = [child];
        SetStored(host, ["height", "label"], ["Single", "String"], ["2.25", "top"]);
        // From here the host holds typed values and no text lists, which is the state the copy has
        // to be made from.
        host.OnAfterLoad();

        var copy = game.World.Instantiate(root).GetComponent<KivoBehaviourCreator>()!;

        Assert.Equal([2.25f, "top"], [copy.GetValue(0), copy.GetValue(1)]);
        // The link pointed inside the copied tree, so it must lead to the copy's own child and not
        // to the first one.
        Assert.Same(copy.SceneObject.Transform.Find("flag")!.SceneObject, copy.GetObject<SceneObject>("flag"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The three lists match by index. Tags and texts are private fields reached by name, so
    /// renaming them in KivoBehaviourCreator breaks these tests at run time and not at compile
    /// time.
    /// </summary>
    private static void SetStored(KivoBehaviourCreator host, List<string> names, List<string> tags, List<string> texts)
    {
        host.valuenames = names;
        typeof(KivoBehaviourCreator).GetField("typenames", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(host, tags);
        typeof(KivoBehaviourCreator).GetField("valuestrs", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(host, texts);
    }

    /// <summary>
    /// A failing restore would throw in here, so the test for bad values calls SetStored and
    /// OnAfterLoad itself.
    /// </summary>
    private KivoBehaviourCreator Loaded(List<string> names, List<string> tags, List<string> texts)
    {
        var host = game.InactiveHost("PlainProbe");
        SetStored(host, names, tags, texts);
        host.OnAfterLoad();
        return host;
    }
}
