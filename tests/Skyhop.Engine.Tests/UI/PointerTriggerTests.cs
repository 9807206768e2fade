/*
 * Checks which pointer events reach a PointerTrigger, in what order and with what data. Setup
 * centres a 200 by 200 image in the window, adds listeners that write each event as a line of
 * text, and renders once so that the image can be hit. The tests send pointer events in pixels and
 * compare the lines. Two small components receive the same events through the handler interfaces,
 * one to record them and one to throw.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class PointerTriggerTests
{
    private static (UiTestScene Scene, PointerTrigger Trigger, List<string> Seen) Setup()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        // In pixels the image covers 170 to 370 across and 380 to 580 down, so (270, 480) is its
        // centre and (10, 10) is well outside.
        var pad = scene.FillImage("pad", scene.Rect("area", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 200)), Color.White);
        var trigger = pad.SceneObject.AddComponent<PointerTrigger>();
        var seen = new List<string>();
        trigger.onPointerDown.AddListener(d => seen.Add($"down {d.PointerId} {d.Position}"));
        trigger.onPointerUp.AddListener(d => seen.Add($"up {d.PointerId} {d.Position} from {d.PressPosition}"));
        trigger.onPointerClick.AddListener(d => seen.Add($"click {d.PointerId}"));
        trigger.onDrag.AddListener(d => seen.Add($"drag {d.Position} by {d.Delta}"));
        scene.RenderFrame();
        return (scene, trigger, seen);
    }

    [Fact]
    public void Down_drag_up_and_click_arrive_with_pointer_id_and_positions()
    {
        var (scene, _, seen) = Setup();

        scene.Send(InputEvent.PointerDown(new Vector2(260, 470), pointerId: 3));
        scene.Send(InputEvent.PointerMove(new Vector2(280, 470), pointerId: 3));
        // Pointer 0 never pressed the image, so its move adds no drag even though it is over it.
        // The move of pointer 3 reports 280 - 260 = 20 across as its delta.
        scene.Send(InputEvent.PointerMove(new Vector2(280, 470), pointerId: 0));
        // The release is 10 pixels from the last move but gives no further drag line. It is still
        // over the image, so a click follows the up.
        scene.Send(InputEvent.PointerUp(new Vector2(290, 475), pointerId: 3));

        Assert.Equal(
            ["down 3 <260, 470>", "drag <280, 470> by <20, 0>", "up 3 <290, 475> from <260, 470>", "click 3"],
            seen);
    }

    [Fact]
    public void A_press_that_leaves_before_release_gets_up_but_no_click()
    {
        var (scene, _, seen) = Setup();

        // Tap presses at the first point and releases at the second. The up still goes to the
        // image that took the press, with the press position kept, but a click needs the release
        // to be over it too.
        scene.Tap(new Vector2(270, 480), new Vector2(10, 10));

        Assert.Equal(["down 0 <270, 480>", "up 0 <10, 10> from <270, 480>"], seen);
    }

    [Fact]
    public void A_release_with_no_press_and_a_press_elsewhere_reach_nothing()
    {
        var (scene, _, seen) = Setup();

        scene.Send(InputEvent.PointerUp(new Vector2(270, 480)));
        // The release is over the image, but the press was not, so the image gets neither an up
        // nor a click.
        scene.Tap(new Vector2(10, 10), new Vector2(270, 480));

        Assert.Empty(seen);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_arrive_in_order()
    {
        var (scene, _, seen) = Setup();

        // Both events wait in the queue for the same frame. The first frame delivers only the
        // down, and the up and click come with the next one.
        scene.World.Input.Queue(InputEvent.PointerDown(new Vector2(270, 480)));
        scene.World.Input.Queue(InputEvent.PointerUp(new Vector2(270, 480)));
        scene.RenderFrame();
        Assert.Equal(["down 0 <270, 480>"], seen);

        scene.RenderFrame();
        Assert.Equal(["down 0 <270, 480>", "up 0 <270, 480> from <270, 480>", "click 0"], seen);
    }

    [Fact]
    public void Components_on_the_object_receive_through_the_handler_interfaces()
    {
        var (scene, trigger, _) = Setup();
        var receiver = trigger.SceneObject.AddComponent<Receiver>();

        scene.Tap(new Vector2(270, 480));
        // The second tap must add nothing: the list still holds just the three entries of the
        // first.
        receiver.Enabled = false;
        scene.Tap(new Vector2(270, 480));

        Assert.Equal(["down", "up", "click"], receiver.Seen);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var (scene, trigger, seen) = Setup();
        // Throws on the down event only. The three recorded lines show that the listeners got that
        // down as well as the up and the click, and the exception's message ends up in the log as
        // an error.
        trigger.SceneObject.AddComponent<Thrower>();

        scene.Tap(new Vector2(270, 480));

        Assert.Equal(3, seen.Count);
        Assert.True(scene.LogLines.Contains(LogLevel.Error, "handler bug"));
    }

    /// <summary>
    /// Has no listeners to register; being a component on the pressed object is enough to be
    /// called.
    /// </summary>
    private sealed class Receiver : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Seen { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Seen.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Seen.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Seen.Add("click");
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler bug");
    }
}
