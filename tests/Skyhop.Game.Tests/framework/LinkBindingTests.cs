/*
 * Checks how a KivoBehaviourCreator host fills the public fields of its logic object from lists of
 * names, links and values. Most tests get an inactive host from Holder, may alter its lists, then
 * read Logic; that read creates the logic object and runs the binding, so a list must be changed
 * before it. The outcome is read from the fields of LinkHolder and from the messages GameWorld has
 * collected, since a bad entry is logged and not thrown to the reader.
 */
using System.Reflection;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.Tests.framework;

public sealed class LinkBindingTests
{
    private readonly GameWorld game = new();

    [Fact]
    public void Links_and_values_fill_the_public_fields_of_the_same_name()
    {
        var targetHost = game.InactiveHost("LinkTarget", "target");
        var part = new SceneObject("part");
        var box = part.AddComponent<BoxCollider2D>();
        var other = new SceneObject("other");
        // The links cover a host, a scene object, a component, an inherited field, a static field
        // and an interface field. The value 1 for mood is a plain int that must arrive as
        // ProbeMood.Angry.
        var holder = Holder(
            [("target", targetHost), ("obj", part), ("box", box), ("inherited", other), ("shared", other), ("anyTarget", targetHost)],
            [("count", 4), ("speed", 1.5f), ("flag", true), ("title", "塔"), ("mood", 1)]);
        ((LinkTarget)targetHost.Logic).label = "linked";

        var logic = (LinkHolder)holder.Logic;

        // A link to a host delivers the logic object behind the host, while scene objects and
        // components arrive as they are.
        Assert.Same(targetHost.Logic, logic.target);
        Assert.Same(targetHost.Logic, logic.anyTarget);
        Assert.Same(part, logic.obj);
        Assert.Same(box, logic.box);
        Assert.Same(other, logic.inherited);
        Assert.Same(other, LinkHolder.shared);
        Assert.Equal((4, 1.5f, true, "塔", ProbeMood.Angry), (logic.count, logic.speed, logic.flag, logic.title, logic.mood));
        // One binding run logs one such line, so a single match shows that LinkHolder was bound
        // once.
        Assert.Equal(["try BindingLinks KivoGame.LinkHolder"], game.Messages(LogLevel.Warning).Where(m => m.Contains("LinkHolder", StringComparison.Ordinal)));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Each row holds a field name, a factory for the linked object, an error expected first or
    /// null, and the last error. The link is a factory because the rows are static, while the
    /// object has to be made with the GameWorld of the running test.
    /// </summary>
    public static TheoryData<string, Func<GameWorld, object?>, string?, string> Mismatches => new()
    {
        { "target", g => new SceneObject("plain"), null, "GetFinalObject Logic转换类型不对应:Skyhop.Engine.Core.SceneObject->LinkTarget" },
        { "target", g => g.InactiveHost("PlainProbe"), null, "GetFinalObject Logic转换类型不对应:KivoBehaviourCreator->LinkTarget" },
        { "obj", g => g.InactiveHost("LinkTarget"), null, "GetFinalObject 系统控件转换类型不对应:KivoBehaviourCreator->SceneObject" },
        { "box", g => new SceneObject("plain"), null, "GetFinalObject 系统控件转换类型不对应:Skyhop.Engine.Core.SceneObject->BoxCollider2D" },
        { "obj", g => new SceneObject("plain").AddComponent<BoxCollider2D>(), null, "GetFinalObject 系统控件转换类型不对应:Skyhop.Engine.Physics.BoxCollider2D->SceneObject" },
        { "anyTarget", g => new SceneObject("plain"), null, "GetFinalObject Interface 转换类型不对应:Skyhop.Engine.Core.SceneObject->IProbeTarget" },
        { "anyTarget", g => g.InactiveHost("PlainProbe"), "GetFinalObject Interface kivob转换类型不对应:KivoBehaviourCreator->IProbeTarget", "GetFinalObject Interface 转换类型不对应:KivoBehaviourCreator->IProbeTarget" },
        { "hidden", g => new SceneObject("plain"), null, "LinkHolder:hidden未找到代码字段" },
        { "nothing", g => new SceneObject("plain"), null, "LinkHolder:nothing未找到代码字段" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_link_that_does_not_fit_its_field_is_logged_and_leaves_it_empty(string field, Func<GameWorld, object?> source, string? firstError, string lastError)
    {
        var holder = Holder([(field, source(game))], []);

        var logic = (LinkHolder)holder.Logic;

        Assert.Equal(firstError is null ? [lastError] : [firstError, lastError], game.Errors);
        // The rows for hidden and nothing find no public instance field here, so for them the
        // logged message is the whole check.
        if (typeof(LinkHolder).GetField(field, BindingFlags.Public | BindingFlags.Instance) is { } info)
        {
            Assert.Null(info.GetValue(logic));
        }
    }

    [Fact]
    public void A_component_that_implements_the_interface_fills_it_unchanged()
    {
        var ticker = new SceneObject("ticker").AddComponent<FrameReceiver>();

        var logic = (LinkHolder)Holder([("ticker", ticker)], []).Logic;

        // The receiver is not a host, so the field must hold the component itself and not some
        // logic object behind it.
        Assert.Same(ticker, logic.ticker);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Empty_and_destroyed_links_give_empty_fields_without_a_message()
    {
        var gone = new SceneObject("gone");
        // Destroying at once leaves a reference that is not null in C# but points to a dead
        // object. A live scene object linked to target logs a type mismatch; a dead one must count
        // as empty and stay silent.
        game.World.DestroyImmediate(gone);

        var logic = (LinkHolder)Holder([("obj", null), ("target", gone)], []).Logic;

        Assert.Null(logic.obj);
        Assert.Null(logic.target);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_array_link_makes_a_new_array_with_an_empty_place_for_each_element_of_the_wrong_kind()
    {
        var first = new SceneObject("first").AddComponent<BoxCollider2D>();
        var last = new SceneObject("last").AddComponent<BoxCollider2D>();
        var holder = Holder([], []);
        // The three links of boxes have a wrong one in the middle, so the test can tell an empty
        // place from a dropped element.
        holder.links = [Link("boxes", first, new SceneObject("wrong"), last), Link("targets", game.InactiveHost("DerivedTarget"))];

        var logic = (LinkHolder)holder.Logic;

        // The array keeps the length and order of the link: first at 0, null at 1 for the scene
        // object, last at 2.
        Assert.Equal(new BoxCollider2D?[] { first, null, last }, logic.boxes!);
        // Array elements that are hosts also resolve to their logic, and an instance of a derived
        // class is accepted.
        Assert.IsType<DerivedTarget>(Assert.Single(logic.targets!));
        Assert.Equal(["GetFinalObject 系统控件转换类型不对应:Skyhop.Engine.Core.SceneObject->BoxCollider2D"], game.Errors);
        Assert.Equal(["BindingName:boxes", "BindingName:targets"], game.Messages(LogLevel.Info).Where(m => m.StartsWith("BindingName:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("hidden", "LinkHolder: hidden未找到数组代码字段")]
    [InlineData("missing", "LinkHolder: missing未找到数组代码字段")]
    [InlineData("notArray", "LinkHolder: notArray代码字段不是数组")]
    public void An_array_link_without_an_array_field_is_logged_and_the_binding_goes_on(string name, string error)
    {
        var part = new SceneObject("part");
        var holder = Holder([("obj", part)], []);
        holder.links = [Link(name, part)];

        var logic = (LinkHolder)holder.Logic;

        // A field that is not public gives the same message as one that does not exist; a public
        // field of another type gets its own message.
        Assert.Equal([error], game.Errors);
        Assert.Null(logic.notArray);
        Assert.Null(logic.Hidden);
        // The bad array link must not cost the host its ordinary links.
        Assert.Same(part, logic.obj);
    }

    [Theory]
    [InlineData("speed", 3, "LinkHolder:speed Value类型不匹配 Single:Int32")]
    [InlineData("count", 3f, "LinkHolder:count Value类型不匹配 Int32:Single")]
    [InlineData("title", true, "LinkHolder:title Value类型不匹配 String:Boolean")]
    [InlineData("mood", "Angry", "LinkHolder:mood Value类型不匹配 ProbeMood:String")]
    [InlineData("secret", 1, "LinkHolder:secret未找到代码字段")]
    public void A_value_that_does_not_fit_its_field_is_logged_and_leaves_the_field_as_it_was(string field, object value, string error)
    {
        // The flag entry stands after the bad one, so it is set only if the loop goes on past the
        // mismatch.
        var logic = (LinkHolder)Holder([], [(field, value), ("flag", true)]).Logic;

        Assert.Equal([error], game.Errors);
        // Nothing was bound to these fields, so -1 and 7 are the values LinkHolder starts with; a
        // mismatch must not reset them to zero. Types are compared strictly: the int 3 is not
        // widened to float, and the text "Angry" is not parsed into the enum.
        Assert.Equal((0, -1f, null, ProbeMood.Calm, 7), (logic.count, logic.speed, logic.title, logic.mood, logic.Secret));
        Assert.True(logic.flag);
    }

    [Fact]
    public void A_raised_error_ends_the_binding_and_keeps_what_was_bound()
    {
        var part = new SceneObject("part");
        var holder = Holder([("obj", part)], [("count", 2)]);
        // The names are replaced so that title comes first and meets the null at index 0, which
        // raises the error before count at index 1 is reached.
        holder.valuenames = ["title", "count"];
        // The runtime value list is a private field, so reflection is the way to put a null in it.
        typeof(KivoBehaviourCreator).GetField("values", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(holder, new List<object?> { null, 2 });

        var logic = (LinkHolder)holder.Logic;

        // The links are bound before the values, so obj survives the error while count keeps 0.
        // The read of Logic itself still returns the object.
        Assert.Same(part, logic.obj);
        Assert.Equal(0, logic.count);
        var error = Assert.Single(game.Errors);
        // Only the start is compared, because the logged text goes on with a stack trace, in which
        // the next check looks for the binding method.
        Assert.StartsWith("System.InvalidOperationException: LinkHolder: value 'title' is empty", error, StringComparison.Ordinal);
        Assert.Contains("BindingLinks", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each member names one list that the test below sets to null or cuts to one entry, while the
    /// objects and values keep their full length.
    /// </summary>
    public enum Gap
    {
        NoArrayLinks,
        NoNames,
        ShortNames,
        NoValueNames,
        ShortValueNames,
    }

    [Theory]
    [InlineData(Gap.NoArrayLinks, null)]
    [InlineData(Gap.NoNames, "LinkHolder: 2 of 2 links have no name and are not bound")]
    [InlineData(Gap.ShortNames, "LinkHolder: 1 of 2 links have no name and are not bound")]
    [InlineData(Gap.NoValueNames, "LinkHolder: 2 of 2 values have no name and are not bound")]
    [InlineData(Gap.ShortValueNames, "LinkHolder: 1 of 2 values have no name and are not bound")]
    public void A_missing_or_short_name_list_binds_what_is_named_and_the_binding_goes_on(Gap gap, string? error)
    {
        var part = new SceneObject("part");
        var box = new SceneObject("boxed").AddComponent<BoxCollider2D>();
        // The host starts complete, with two links, two values and one array link, and the switch
        // then opens exactly one gap.
        var holder = Holder([("obj", part), ("box", box)], [("count", 3), ("title", "塔")]);
        holder.links = [Link("boxes", box)];
        switch (gap)
        {
            case Gap.NoArrayLinks:
                holder.links = null;
                break;
            case Gap.NoNames:
                holder.objectnames = null;
                break;
            case Gap.ShortNames:
                holder.objectnames = ["obj"];
                break;
            case Gap.NoValueNames:
                holder.valuenames = null;
                break;
            case Gap.ShortValueNames:
                holder.valuenames = ["count"];
                break;
        }

        var logic = (LinkHolder)holder.Logic;

        // Without array links boxes is still expected to be an empty array, not null.
        Assert.Equal(gap == Gap.NoArrayLinks ? [] : new[] { box }, logic.boxes!);
        Assert.Equal(gap == Gap.NoNames ? null : part, logic.obj);
        // With ShortNames the names are obj alone against two objects: index 0 binds part, index 1
        // has no name, so box stays null and the log says 1 of 2.
        Assert.Equal(gap is Gap.NoNames or Gap.ShortNames ? null : box, logic.box);
        Assert.Equal(gap == Gap.NoValueNames ? 0 : 3, logic.count);
        Assert.Equal(gap is Gap.NoValueNames or Gap.ShortValueNames ? null : "塔", logic.title);
        Assert.Equal(error is null ? [] : [error], game.Errors);
        // GetObject searches by the same names, so it finds nothing once the name list is null,
        // yet still finds obj when the list is merely short.
        Assert.Equal(gap == Gap.NoNames ? null : part, holder.GetObject<SceneObject>("obj"));
    }

    [Fact]
    public void A_link_back_to_the_host_being_built_gets_the_object_under_construction()
    {
        var holder = Holder([], []);
        holder.objectnames = ["self"];
        // The host lists itself, so resolving the link asks for Logic while that same logic is
        // still being built. The half-built object must be handed out, or the read would start a
        // second build inside the first.
        holder.objects = [holder];

        var logic = (LinkHolder)holder.Logic;

        Assert.Same(logic, logic.self);
    }

    [Fact]
    public void A_link_to_a_host_on_an_inactive_object_makes_and_binds_its_logic_before_the_first_hook()
    {
        var targetHost = game.InactiveHost("LinkTarget", "sleeping");
        var obj = new SceneObject("holder");
        // The object is switched off before the component is added, so no hook runs until the
        // class name and the lists are in place.
        obj.SetActive(false);
        var holder = obj.AddComponent<KivoBehaviourCreator>();
        holder.ClassName = "LinkHolder";
        holder.objectnames = ["target"];
        holder.objects = [targetHost];
        ((LinkTarget)targetHost.Logic).label = "made early";

        // Activation is what triggers the holder's hooks here, as its Logic has not been read yet.
        obj.SetActive(true);

        // SeenAtAwake was recorded by the logic during its own hook, so a label found there proves
        // that the link was bound earlier.
        Assert.Equal("made early", ((LinkHolder)holder.Logic).SeenAtAwake);
        // Making the logic of a sleeping host must not wake its scene object.
        Assert.False(targetHost.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_class_derived_from_the_root_class_binds_nothing()
    {
        var host = Holder([("label", new SceneObject("x"))], []);
        // The class can still be swapped because Holder has not read Logic.
        host.ClassName = "BareProbe";

        var logic = (BareProbe)host.Logic;

        Assert.Null(logic.label);
        // The missing line shows that the binding was not tried at all, rather than tried without
        // a match.
        Assert.DoesNotContain(game.Messages(LogLevel.Warning), m => m.StartsWith("try BindingLinks", StringComparison.Ordinal));
    }

    private static KivoObjectLink Link(string name, params object?[] objects) => new() { mname = name, objects = [.. objects] };

    /// <summary>
    /// Fills the lists so that entry i of the names belongs to entry i of the objects or values. It
    /// returns the host without reading Logic, which leaves the caller free to change the lists
    /// first.
    /// </summary>
    private KivoBehaviourCreator Holder((string Name, object? Link)[] links, (string Name, object Value)[] values)
    {
        var host = game.InactiveHost("LinkHolder", "holder");
        host.objectnames = [.. links.Select(l => l.Name)];
        host.objects = [.. links.Select(l => l.Link)];
        host.valuenames = [.. values.Select(v => v.Name)];
        var runtime = typeof(KivoBehaviourCreator).GetField("values", BindingFlags.NonPublic | BindingFlags.Instance)!;
        runtime.SetValue(host, values.Select(v => (object?)v.Value).ToList());
        // The field is static and outlives a test, so it is cleared to keep an object of an
        // earlier world out of the next check.
        LinkHolder.shared = null;
        return host;
    }
}
