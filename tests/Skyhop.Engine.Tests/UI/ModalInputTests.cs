/*
 * Checks how keys and pointer presses are withheld from the rest of the game while something modal
 * is up. Keys are taken with CaptureKeys, which returns a capture that reads them until it is
 * disposed; pointer presses are limited by setting scene.Pointers.Modal to a tree. In both cases
 * the tests look at the handover: what was held when control is taken, and what happens to it once
 * control is given back.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class ModalInputTests
{
    [Fact]
    public void Captured_keys_reach_only_the_capture_and_a_key_held_past_it_stays_hidden_until_it_comes_up()
    {
        var scene = new UiTestScene();
        var input = scene.World.Input;
        var capture = input.CaptureKeys();

        scene.Send(InputEvent.Down(Key.Space));
        // The first two values are the normal input and the last two the capture, so one key down
        // is hidden from the one and seen by the other in the same frame.
        Assert.Equal((false, false, true, true), (input.IsKeyHeld(Key.Space), input.WasKeyPressed(Key.Space), capture.IsKeyHeld(Key.Space), capture.WasKeyPressed(Key.Space)));
        Assert.False(input.Actions.IsHeld(InputActions.Jump));

        // Space is still physically down here. Normal input must report neither a hold now nor a
        // release on the key up; only the second key down counts as a press.
        capture.Dispose();
        Assert.False(capture.IsKeyHeld(Key.Space));
        Assert.False(input.IsKeyHeld(Key.Space));

        scene.Send(InputEvent.Up(Key.Space));
        Assert.False(input.WasKeyReleased(Key.Space));

        scene.Send(InputEvent.Down(Key.Space));
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.True(input.Actions.IsHeld(InputActions.Jump));
    }

    [Fact]
    public void The_newest_capture_reads_the_keys_and_the_older_one_reads_again_once_it_is_gone()
    {
        var scene = new UiTestScene();
        var older = scene.World.Input.CaptureKeys();
        var newer = scene.World.Input.CaptureKeys();
        scene.Send(InputEvent.Down(Key.Enter));

        Assert.Equal((false, true), (older.IsKeyHeld(Key.Enter), newer.IsKeyHeld(Key.Enter)));
        newer.Dispose();
        // Disposing again must change nothing. If it removed another capture, older would stop
        // reading and KeysCaptured would turn false.
        newer.Dispose();
        Assert.True(older.IsKeyHeld(Key.Enter));
        Assert.True(scene.World.Input.KeysCaptured);
    }

    [Fact]
    public void A_jump_key_held_when_the_keys_are_taken_lets_go_without_a_click_and_presses_only_after_a_new_press()
    {
        var scene = new UiTestScene();
        var jump = scene.Button("jump", scene.Canvas("ui"), new Vector2(540, 960));
        jump.SceneObject.AddComponent<KeyToPointer>();
        var clicks = 0;
        jump.onClick.AddListener(() => clicks++);
        scene.RenderFrame();

        scene.Send(InputEvent.Down(Key.Space));
        Assert.True(jump.IsPressed);
        // The key is held throughout. Taking the keys releases the button by the next frame
        // without a click, and giving them back does not press it again: it takes the up and the
        // new down that follow.
        var capture = scene.World.Input.CaptureKeys();
        scene.RenderFrame();
        Assert.False(jump.IsPressed);

        capture.Dispose();
        scene.Host.RunFrames(2);
        Assert.False(jump.IsPressed);

        scene.Send(InputEvent.Up(Key.Space));
        scene.Send(InputEvent.Down(Key.Space));
        Assert.True(jump.IsPressed);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_modal_tree_alone_gets_presses_and_what_was_held_under_it_is_let_go_without_a_click()
    {
        var scene = new UiTestScene();
        var under = scene.Button("under", scene.Canvas("game"), new Vector2(200, 200), new Vector2(0, -300));
        var layer = scene.Canvas("layer", sortOrder: 10);
        var inside = scene.Button("inside", layer, new Vector2(100, 100));
        // The layer starts inactive so that the first press goes to the button under it.
        layer.SceneObject.SetActive(false);
        var seen = new List<string>();
        under.onClick.AddListener(() => seen.Add("under"));
        inside.onClick.AddListener(() => seen.Add("inside"));
        scene.RenderFrame();

        scene.Send(InputEvent.PointerDown(UiTestScene.Screen(new Vector2(0, -300))));
        Assert.True(under.IsPressed);
        layer.SceneObject.SetActive(true);
        // Setting Modal releases the held button at once, before another frame is rendered. The
        // pointer up that follows therefore completes no click, and seen stays without an "under"
        // entry.
        scene.Pointers.Modal = layer.SceneObject;
        Assert.False(under.IsPressed);
        scene.Send(InputEvent.PointerUp(UiTestScene.Screen(new Vector2(0, -300))));

        // The layer has no graphic there: the press goes nowhere rather than through to the game.
        scene.Tap(UiTestScene.Screen(new Vector2(0, -300)));
        scene.Tap(UiTestScene.Screen(Vector2.Zero));
        Assert.Equal(["inside"], seen);

        // The layer is still active, so it is clearing Modal alone that lets the press through to
        // the game again.
        scene.Pointers.Modal = null;
        scene.Tap(UiTestScene.Screen(new Vector2(0, -300)));
        Assert.Equal(["inside", "under"], seen);
    }

    [Fact]
    public void A_modal_tree_that_is_destroyed_stops_holding_the_pointer()
    {
        var scene = new UiTestScene();
        var under = scene.Button("under", scene.Canvas("game"), new Vector2(540, 960));
        var layer = new SceneObject("layer");
        // The layer holds no button, so while it is modal nothing could be pressed. Once it is
        // destroyed and a frame has run, Modal reads null and the button under it works again.
        scene.Pointers.Modal = layer;
        scene.World.Destroy(layer);
        scene.RenderFrame();

        Assert.Null(scene.Pointers.Modal);
        scene.Send(InputEvent.PointerDown(UiTestScene.Screen(Vector2.Zero)));
        Assert.True(under.IsPressed);
    }
}
