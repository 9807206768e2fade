/*
 * Checks that a held action key acts on a button as a pointer press, with its own down, up and
 * click. Setup puts KeyToPointer and a recording PointerTrigger on one button and renders frame 1,
 * so scripted input starts at frame 2. Each entry in the seen list carries the frame count at
 * which it arrived, which lets the tests pin the timing as well as the order.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class KeyToPointerTests
{
    private static (UiTestScene Scene, List<string> Seen, Button Jump) Setup()
    {
        var scene = new UiTestScene();
        // The button is as large as the default 540 by 960 window, so a real pointer at (270,
        // 480), its centre, hits it too.
        var jump = scene.Button("jump", scene.Canvas("ui"), new Vector2(540, 960));
        jump.SceneObject.AddComponent<KeyToPointer>();
        var trigger = jump.SceneObject.AddComponent<PointerTrigger>();
        var seen = new List<string>();
        trigger.onPointerDown.AddListener(d => seen.Add($"down@{scene.World.Time.FrameCount}"));
        trigger.onPointerUp.AddListener(d => seen.Add($"up@{scene.World.Time.FrameCount}"));
        scene.RenderFrame();
        return (scene, seen, jump);
    }

    public static TheoryData<Key> JumpKeys => [Key.Space, Key.W, Key.Up, Key.GamepadA];

    [Theory]
    [MemberData(nameof(JumpKeys))]
    public void A_held_jump_key_arrives_as_pointer_down_then_up_on_the_button(Key key)
    {
        var (scene, seen, jump) = Setup();
        var clicks = 0;
        jump.onClick.AddListener(() => clicks++);

        // Down comes in frame 2 and up three frames later, in frame 5. The first run covers frames
        // 2 and 3, so the button is read in the middle of the hold; the second covers frames 4 to
        // 6 and includes the release.
        scene.Host.Tap(2, key, holdFrames: 3);
        scene.Host.RunFrames(2);
        Assert.True(jump.IsPressed);
        scene.Host.RunFrames(3);

        Assert.Equal(["down@2", "up@5"], seen);
        Assert.Equal(1, clicks);
        Assert.False(jump.IsPressed);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_down_and_an_up()
    {
        var (scene, seen, _) = Setup();

        // Both events are queued before frame 2. The button still gets the down in frame 2 and the
        // up in frame 3, so a quick tap is not lost.
        scene.World.Input.Queue(InputEvent.Down(Key.Space));
        scene.World.Input.Queue(InputEvent.Up(Key.Space));
        scene.Host.RunFrames(3);

        Assert.Equal(["down@2", "up@3"], seen);
    }

    [Fact]
    public void Two_jump_keys_held_over_each_other_are_one_press()
    {
        var (scene, seen, _) = Setup();

        // Space goes up in frame 4 while W is still down, so the press goes on until W is released
        // in frame 6.
        scene.Host.At(2, InputEvent.Down(Key.Space)).At(3, InputEvent.Down(Key.W)).At(4, InputEvent.Up(Key.Space)).At(6, InputEvent.Up(Key.W));
        scene.Host.RunFrames(6);

        Assert.Equal(["down@2", "up@6"], seen);
    }

    [Fact]
    public void A_key_pointer_and_a_real_pointer_hold_the_button_independently()
    {
        var (scene, seen, jump) = Setup();

        scene.Send(InputEvent.Down(Key.Space));
        scene.Send(InputEvent.PointerDown(new Vector2(270, 480)));
        scene.Send(InputEvent.Up(Key.Space));
        // The key has let go but the real pointer still holds. The four entries at the end are one
        // down and one up from each of the two.
        Assert.True(jump.IsPressed);
        scene.Send(InputEvent.PointerUp(new Vector2(270, 480)));

        Assert.False(jump.IsPressed);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Deactivated_while_held_it_lets_go_without_a_click()
    {
        var (scene, seen, jump) = Setup();
        var clicks = 0;
        jump.onClick.AddListener(() => clicks++);

        scene.Send(InputEvent.Down(Key.Space));
        // Disabling releases the button at once: the up is stamped with frame 2, before the next
        // Send advances to frame 3. That later key up then adds nothing.
        jump.GetComponent<KeyToPointer>()!.Enabled = false;
        scene.Send(InputEvent.Up(Key.Space));

        Assert.Equal(["down@2", "up@2"], seen);
        Assert.Equal(0, clicks);
        Assert.False(jump.IsPressed);
    }

    [Fact]
    public void Another_action_can_drive_a_button()
    {
        var (scene, seen, jump) = Setup();
        jump.GetComponent<KeyToPointer>()!.action = InputActions.Pause;

        // With the action changed, the Space tap in frame 2 leaves no entry and only Escape
        // presses the button.
        scene.Host.Tap(2, Key.Space);
        scene.Host.Tap(4, Key.Escape);
        scene.Host.RunFrames(5);

        Assert.Equal(["down@4", "up@5"], seen);
    }
}
