/*
 * Checks Switcher without a loaded script assembly: it finds classes by full name, makes objects
 * of them, and finds and calls their handler methods by reflection. The other half follows a logic
 * object on a scene object, where the handlers its class defines decide which receiver components
 * are added, and those receivers pass frames, pointer events and contacts on to it. The probe
 * classes record their calls in HookJournal, which is cleared before each test, while engine
 * failures are read from the game's errors.
 */
using System.Reflection;
using System.Text;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.framework.Fixtures;

namespace Skyhop.Game.Tests.framework;

public sealed class SwitcherTests
{
    private readonly GameWorld game = new();

    public SwitcherTests() => HookJournal.Reset();

    [Fact]
    public void Native_classes_come_from_the_game_and_the_core_library()
    {
        Assert.IsType<RootModule>(Switcher.GetInstance<KivoBehaviourBase>("KivoGame.RootModule"));
        // The extra argument goes to the constructor, so the builder starts out holding "sky".
        Assert.Equal("sky", Switcher.GetInstance("System.Text.StringBuilder", "sky").ToString());
        Assert.IsType<StringBuilder>(Switcher.GetInstance<object>("System.Text.StringBuilder"));
        // An unknown name and a known class of the wrong kind fail with different exceptions,
        // which lets a caller tell them apart.
        Assert.Throws<TypeLoadException>(() => Switcher.GetInstance<object>("KivoGame.Nowhere"));
        Assert.Throws<InvalidCastException>(() => Switcher.GetInstance<KivoBehaviourBase>("System.Text.StringBuilder"));
    }

    [Fact]
    public void A_class_that_is_not_of_the_kind_asked_for_is_refused_before_it_is_made()
    {
        // The count is static, so it is set to zero first. The later step to 1 shows that the
        // constructor does count, and so that the 0 after the refusal means no object was made.
        NotLogicProbe.Made = 0;

        Assert.Throws<InvalidCastException>(() => Switcher.GetInstance<KivoBehaviourBase>("KivoGame.NotLogicProbe"));

        Assert.Equal(0, NotLogicProbe.Made);
        Assert.IsType<NotLogicProbe>(Switcher.GetInstance<object>("KivoGame.NotLogicProbe"));
        Assert.Equal(1, NotLogicProbe.Made);
    }

    [Fact]
    public void Methods_are_found_by_name_alone_and_called_on_the_object()
    {
        // The 0 does not narrow the search: this OnFrame takes a parameter and is found all the
        // same. The arguments must then fit at the call, and a class with two OnFrame methods is
        // ambiguous.
        var method = Switcher.HasMethod("KivoGame.FrameWithParameterProbe", "OnFrame", 0)!;
        var probe = new FrameWithParameterProbe();

        Switcher.Invoke(probe, method, [5]);

        Assert.Equal(["frame 5"], HookJournal.Lines);
        Assert.Null(Switcher.HasMethod("KivoGame.PlainProbe", "OnFrame", 0));
        Assert.Throws<AmbiguousMatchException>(() => Switcher.HasMethod("KivoGame.TwoFramesProbe", "OnFrame", 0));
    }

    [Theory]
    [InlineData("PlainProbe", new string[0])]
    [InlineData("ContactOnlyProbe", new[] { "ContactReceiver" })]
    [InlineData("AllHandlersProbe", new[] { "DragReceiver", "PressReceiver", "ContactReceiver", "FrameReceiver", "LateFrameReceiver" })]
    public void Only_the_handlers_a_class_defines_bring_receivers(string className, string[] receivers)
    {
        var obj = new SceneObject("probe");
        // The object is inactive while the host is added and given its class name. Reading Logic
        // below makes the logic object and brings the receivers, so it has to come before they are
        // listed. The host takes the name without its namespace.
        obj.SetActive(false);
        var host = obj.AddComponent<KivoBehaviourCreator>();
        host.ClassName = className;

        _ = host.Logic;

        // The order is compared as well, so it must stay drag, press, contact, frame, late frame.
        Assert.Equal(receivers, obj.GetComponents<BaseReceiver>().Select(r => r.GetType().Name));
    }

    [Fact]
    public void Receivers_carry_frames_pointer_and_contact_moments_to_the_handlers()
    {
        var obj = new SceneObject("hero");
        obj.AddLogicComponent<AllHandlersProbe>();
        var other = new SceneObject("wall").AddComponent<BoxCollider2D>();
        // One frame yields both the frame and the late line. The pointer and contact moments are
        // then called on the receivers directly, without input or physics.
        game.Host.RunFrame();

        var (down, up, drag) = (new PointerEventData(), new PointerEventData(), new PointerEventData());
        obj.GetComponent<PressReceiver>()!.OnPointerDown(down);
        obj.GetComponent<PressReceiver>()!.OnPointerUp(up);
        obj.GetComponent<DragReceiver>()!.OnDrag(drag);
        var contacts = obj.GetComponent<ContactReceiver>()!;
        contacts.OnTriggerEnter2D(other);
        contacts.OnTriggerStay2D(other);
        contacts.OnTriggerExit2D(other);

        Assert.Equal(
            ["hero frame", "hero late", "hero down", "hero up", "hero drag", "hero enter wall", "hero stay wall", "hero exit wall"],
            HookJournal.Lines);
        // Six payloads stand against eight lines, because the frame and late frame handlers record
        // none.
        Assert.Equal([down, up, drag, other, other, other], HookJournal.Payloads);
    }

    [Fact]
    public void A_class_with_only_a_contact_handler_ignores_zone_moments()
    {
        var obj = new SceneObject("bar");
        obj.AddLogicComponent<ContactOnlyProbe>();

        // The receiver is there for the contact handler but also gets zone moments; one without a
        // handler must pass with neither a call nor an error.
        obj.GetComponent<ContactReceiver>()!.OnTriggerEnter2D(new SceneObject("x").AddComponent<BoxCollider2D>());

        Assert.Empty(HookJournal.Lines);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Two_logic_objects_on_one_object_share_one_frame_receiver_in_creation_order()
    {
        var obj = new SceneObject("pair");
        obj.AddLogicComponent<FirstFrameProbe>();
        obj.AddLogicComponent<SecondFrameProbe>();

        game.Host.RunFrames(2);

        // The second logic object joins the receiver the first one brought, so two frames give
        // four lines, in the order the objects were added.
        Assert.Single(obj.GetComponents<FrameReceiver>());
        Assert.Equal(["first", "second", "first", "second"], HookJournal.Lines);
    }

    [Fact]
    public void A_frame_handler_that_takes_a_parameter_fails_every_frame_through_the_engine()
    {
        new SceneObject("odd").AddLogicComponent<FrameWithParameterProbe>();

        game.Host.RunFrames(2);

        Assert.Empty(HookJournal.Lines);
        // The handler is found by name, so the receiver is added, and the mismatch shows only when
        // it is called. Its body never runs, which leaves the journal empty, and the two frames
        // give one error each.
        Assert.Equal(2, game.Errors.Count(e => e.StartsWith("Update of FrameReceiver on 'odd' failed", StringComparison.Ordinal) && e.Contains("TargetParameterCountException", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_handler_reaches_the_engine_and_is_called_again_next_frame()
    {
        new SceneObject("broken").AddLogicComponent<FailingFrameProbe>();

        game.Host.RunFrames(3);

        Assert.Equal(["frame", "frame", "frame"], HookJournal.Lines);
        // The message is looked for anywhere in the error, as it may stand inside a longer report.
        // Three frames give three errors, so a failure does not unhook the handler.
        Assert.Equal(3, game.Errors.Count(e => e.Contains("System.InvalidOperationException: frame handler broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deactivating_the_object_silences_its_receivers_while_disabling_the_host_does_not()
    {
        var obj = new SceneObject("quiet");
        obj.AddLogicComponent<FirstFrameProbe>();
        game.Host.RunFrame();

        obj.GetComponent<KivoBehaviourCreator>()!.Enabled = false;
        game.Host.RunFrame();
        obj.SetActive(false);
        game.Host.RunFrame();

        // Three frames leave two lines: one with all enabled, one with the host disabled, and none
        // once the object is inactive.
        Assert.Equal(["first", "first"], HookJournal.Lines);
    }

    [Fact]
    public void With_the_switch_off_loading_the_script_assembly_does_nothing()
    {
        Switcher.LoadDLL();

        // Not even the opening log line appears, which LoadDLL writes when the switch is on.
        Assert.Empty(game.Lines.Entries);
    }

    [Fact]
    public void Hosts_reach_test_classes_only_through_the_added_class_source()
    {
        Assert.NotNull(Switcher.FindClass("KivoGame.PlainProbe"));
        Assert.Same(typeof(RootModule), Switcher.FindClass("KivoGame.RootModule"));
        // FindClass answers null for an unknown name, where GetInstance throws.
        Assert.Null(Switcher.FindClass("KivoGame.Nowhere"));
    }
}
