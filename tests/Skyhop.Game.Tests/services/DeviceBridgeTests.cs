/*
 * Checks the calls that leave the game for the device: haptic pulses, the group button and the
 * KivoExtern helper. Recording services registered in a ServiceWorld stand in for the platform,
 * and the static entry points find them there. The tests then compare what was recorded, or see
 * that errors and missing services behave as agreed.
 */
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Services;

namespace Skyhop.Game.Tests.services;

public sealed class DeviceBridgeTests : IDisposable
{
    private readonly ServiceWorld services = new();

    public void Dispose() => services.Dispose();

    [Theory]
    [InlineData(HapticImpact.Light)]
    [InlineData(HapticImpact.Heavy)]
    public void An_impact_goes_to_the_platform_haptic_service(HapticImpact strength)
    {
        // T is given as IHaptics so that the service is registered under the interface; the result
        // therefore needs a cast to read the impacts.
        var haptics = services.Register<IHaptics>(new RecordingHaptics());

        HapticFeedback.Impact(strength);

        Assert.Equal([strength], ((RecordingHaptics)haptics).impacts);
    }

    [Fact]
    public void An_impact_without_a_haptic_service_or_on_one_without_support_is_silent()
    {
        // The first pulse meets no service and the second one without support. The raw log entries
        // are checked, so even an info line would fail.
        HapticFeedback.Impact(HapticImpact.Light);
        services.Register<IHaptics>(new NoHaptics());
        HapticFeedback.Impact(HapticImpact.Heavy);

        Assert.Empty(services.Game.Lines.Entries);
    }

    [Fact]
    public void Every_group_button_gets_the_one_shared_click_handler()
    {
        var buttons = new[] { new SceneObject("group1"), new SceneObject("group2") }.Select(o => o.AddComponent<Button>()).ToList();
        foreach (var button in buttons)
        {
            // The handler is attached while the component is being added, so the button must
            // already be on the object.
            button.SceneObject.AddComponent<AddGroup>();
            Assert.Equal(1, button.onClick.ListenerCount);
            // Delegates to the same static method compare equal, so the count falls from 1 to 0
            // only if ClickHandler itself was added. A lambda made per button would stay behind.
            button.onClick.RemoveListener(AddGroup.ClickHandler);
            Assert.Equal(0, button.onClick.ListenerCount);
        }
    }

    [Fact]
    public void A_group_component_without_a_button_adds_nothing_and_logs_nothing()
    {
        var obj = new SceneObject("plain");
        obj.AddComponent<AddGroup>();

        Assert.Null(obj.GetComponent<Button>());
        Assert.Empty(services.Game.Lines.Entries);
    }

    [Fact]
    public void Joining_the_group_makes_the_notice_module_once_however_often_it_is_asked()
    {
        // Registered before the first click, because that click starts the remote file request
        // whose log line is counted below.
        services.World.Registry.Set(new WebClient(Path.GetTempPath()));

        AddGroup.ClickHandler();
        AddGroup.ClickHandler();

        var root = services.World.Find("RootModule")!;
        // Two clicks leave one NoticeModule child and one request line, so the second click reuses
        // the module and does not fetch again.
        Assert.Single(root.Transform.Children, c => c.SceneObject.Name == "NoticeModule");
        Assert.Single(services.Game.Lines.Entries, e => e.Message.StartsWith("Start Get RemoteFile ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a call, the helper method expected and its arguments. Of the three values
    /// given to OneKeyGroup just the last, "android-key", reaches the helper. The permission
    /// request returns nothing, so its lambda returns null to fit Func&lt;object?&gt;.
    /// </summary>
    public static TheoryData<Func<object?>, string, object[]> BridgeCalls => new()
    {
        { () => KivoExtern.OneKeyGroup("605937", "ios-key", "android-key"), "oneKeyGroupAndroid", ["android-key"] },
        { () => KivoExtern.CanDrawOverlays(), "CanDrawOverlays", [] },
        { () => { KivoExtern.RequestAlertWindowPermission(); return null; }, "requestAlertWindowPermission", [] },
    };

    [Theory]
    [MemberData(nameof(BridgeCalls))]
    public void Each_bridge_call_opens_a_fresh_handle_on_the_helper_and_calls_its_method(Func<object?> call, string method, object[] args)
    {
        var platform = services.Register<IPlatformClasses>(new RecordingPlatform());

        var first = call();
        // The second call shows that the handle is not kept: two calls must give two opens.
        call();

        var recording = (RecordingPlatform)platform;
        Assert.Equal(2, recording.opens);
        // Tuples compare an array by reference, so the comparer is needed to match the arguments
        // by content.
        Assert.Equal([("KivoExternAndroid", method, args), ("KivoExternAndroid", method, args)], recording.calls.Select(c => (c.Class, c.Method, c.Args)), CallComparer.Instance);
        if (method != "requestAlertWindowPermission")
        {
            Assert.Equal(true, first);
        }
    }

    [Fact]
    public void On_the_desktop_the_helper_answers_false()
    {
        services.Register<IPlatformClasses>(new DesktopPlatformClasses());

        Assert.False(KivoExtern.OneKeyGroup("1", "2", "3"));
        Assert.False(KivoExtern.CanDrawOverlays());
        KivoExtern.RequestAlertWindowPermission();
    }

    [Fact]
    public void Platform_errors_reach_the_caller()
    {
        // Nothing is registered yet, so this covers the missing platform; it has to run before the
        // failing one is registered.
        Assert.Equal(
            "the platform offers no classes, so there is no KivoExternAndroid",
            Assert.Throws<PlatformCallException>(() => KivoExtern.CanDrawOverlays()).Message);

        services.Register<IPlatformClasses>(new RecordingPlatform { failWith = "the helper crashed" });
        Assert.Equal("the helper crashed", Assert.Throws<PlatformCallException>(() => KivoExtern.OneKeyGroup("1", "2", "3")).Message);
    }

    private sealed class RecordingHaptics : IHaptics
    {
        public readonly List<HapticImpact> impacts = [];

        public bool IsSupported => true;

        public void Impact(HapticImpact strength) => impacts.Add(strength);

        /// <summary>
        /// Throws so that an unexpected pulse fails the test instead of passing unseen.
        /// </summary>
        public void Notification(HapticNotification kind) => throw new InvalidOperationException("the game sends no notification pulses");

        public void Selection() => throw new InvalidOperationException("the game sends no selection ticks");
    }

    private sealed class RecordingPlatform : IPlatformClasses
    {
        public readonly List<(string Class, string Method, object[] Args)> calls = [];
        public int opens;
        public string? failWith;

        public IPlatformClass Open(string className)
        {
            opens++;
            return new Handle(this, className);
        }

        private sealed class Handle(RecordingPlatform platform, string className) : IPlatformClass
        {
            public T CallStatic<T>(string method, params object[] args)
            {
                CallStatic(method, args);
                // Unboxing true works for T = bool; another value type such as int would throw
                // InvalidCastException.
                return (T)(object)true;
            }

            public void CallStatic(string method, params object[] args)
            {
                // A failing call throws before it is recorded, so calls holds just those that
                // succeeded.
                if (platform.failWith is { } message)
                {
                    throw new PlatformCallException(message);
                }

                platform.calls.Add((className, method, args));
            }
        }
    }

    private sealed class CallComparer : IEqualityComparer<(string Class, string Method, object[] Args)>
    {
        public static readonly CallComparer Instance = new();

        public bool Equals((string Class, string Method, object[] Args) x, (string Class, string Method, object[] Args) y) =>
            x.Class == y.Class && x.Method == y.Method && x.Args.SequenceEqual(y.Args);

        /// <summary>
        /// Leaves out Args, whose hash goes by reference: two tuples that Equals accepts would
        /// otherwise get different hashes.
        /// </summary>
        public int GetHashCode((string Class, string Method, object[] Args) obj) => HashCode.Combine(obj.Class, obj.Method);
    }
}
