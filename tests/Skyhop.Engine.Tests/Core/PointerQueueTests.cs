/*
 * Checks that pointer events arriving faster than frames are neither lost nor merged. The first
 * theory queues raw events and reads back what each frame was given; the later tests send clicks
 * through a user interface scene and count what the buttons report. Both rest on one rule: a
 * release that would share a frame with its own press is held over to the next frame.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Tests.Rendering;

namespace Skyhop.Engine.Tests.Core;

/// <summary>Pointer events that reach the host between two frames: each press is seen in a frame before its release.</summary>
public class PointerQueueTests
{
    /// <summary>
    /// The raw events use this point too, but only the button test depends on where it lies, as it
    /// must hit the button placed there without an offset.
    /// </summary>
    private static readonly Vector2 At = new(270, 480);

    private static InputEvent D(int id = 0) => InputEvent.PointerDown(At, id);

    private static InputEvent U(int id = 0) => InputEvent.PointerUp(At, id);

    /// <summary>
    /// For two quick clicks, frame 1 takes the first press and stops at its release. Frame 2 takes
    /// that release and the second press, and frame 3 the last release. In the mouse and finger
    /// case down1 also waits behind up0, since later events do not overtake a held one. A release
    /// whose press is not in the same frame, such as up2 in the fifth case, passes at once.
    /// </summary>
    public static TheoryData<string, InputEvent[], string[]> Cases => new()
    {
        { "a click inside one frame: press, then release a frame later", [D(), U()], ["down0", "up0"] },
        { "two clicks inside one frame take three frames", [D(), U(), D(), U()], ["down0", "up0 down0", "up0"] },
        { "a drag inside one frame moves with the press", [D(), InputEvent.PointerMove(At + Vector2.One), U()], ["down0 move0", "up0"] },
        { "two fingers tapping together are pressed together and let go together", [D(1), D(2), U(1), U(2)], ["down1 down2", "up1 up2"] },
        { "a finger's release waits behind its own press only", [D(1), U(2), U(1)], ["down1 up2", "up1"] },
        { "the mouse and a finger keep to arrival order", [D(0), U(0), D(1), U(1)], ["down0", "up0 down1", "up1"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Events_queued_between_two_frames_are_seen_in_order_and_no_release_shares_a_frame_with_its_press(string situation, InputEvent[] queued, string[] expected)
    {
        var host = new HeadlessHost();
        foreach (var e in queued)
        {
            host.World.Input.Queue(e);
        }

        var frames = new List<string>();
        // One frame more than expected is run, and it must be empty, which shows that nothing is
        // left in the queue or delivered twice.
        for (var i = 0; i < expected.Length + 1; i++)
        {
            host.RunFrame();
            frames.Add(string.Join(" ", host.World.Input.FrameEvents.Select(Name)));
        }

        Assert.True(expected.Append(string.Empty).SequenceEqual(frames), $"{situation}: [{string.Join(" | ", frames)}]");
    }

    public static TheoryData<string, int, int> Clicks => new()
    {
        { "one click shorter than a frame", 1, 0 },
        { "three clicks inside one frame", 3, 0 },
        { "a click held for two frames", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Every_click_on_a_button_clicks_it_however_short(string situation, int count, int holdFrames)
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", scene.Canvas("ui"), new Vector2(100, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.RenderFrame();
        for (var i = 0; i < count; i++)
        {
            // Every click is set for the same frame with the same pointer, so the presses and
            // releases have to be spread over later frames.
            scene.Host.Click(2, At, holdFrames);
        }

        // Allows two frames for each click, plus the hold and two spare: three clicks get 2 * 3 +
        // 0 + 2 = 8 frames.
        scene.Host.RunFrames((2 * count) + holdFrames + 2);

        Assert.True(clicks == count, $"{situation}: {clicks} clicks");
    }

    [Fact]
    public void Two_fingers_tapping_two_buttons_in_one_frame_click_both()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var clicked = new List<string>();
        scene.Button("left", canvas, new Vector2(100, 100), new Vector2(-150, 0)).onClick.AddListener(() => clicked.Add("left"));
        scene.Button("right", canvas, new Vector2(100, 100), new Vector2(150, 0)).onClick.AddListener(() => clicked.Add("right"));
        scene.RenderFrame();

        // The two pointers have different ids, so neither release has to wait for the other
        // finger's press. The positions match the offsets given to the buttons.
        scene.Host.Click(2, UiTestScene.Screen(new Vector2(-150, 0)), pointerId: 1).Click(2, UiTestScene.Screen(new Vector2(150, 0)), pointerId: 2);
        scene.Host.RunFrames(3);

        Assert.Equal(["left", "right"], clicked);
    }

    /// <summary>
    /// The pointer id is added to whichever word the switch gives, so a press by pointer 1 reads
    /// "down1". Positions are left out of the text.
    /// </summary>
    private static string Name(InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerUp => "up",
        InputEventKind.PointerMove => "move",
        _ => e.Kind.ToString(),
    } + e.PointerId;
}
