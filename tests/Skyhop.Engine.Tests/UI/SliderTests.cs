/*
 * Drives a Slider with pointer and key events and checks its value, the rectangles that follow it
 * and the ValueChanged notifications. Bar builds the scene, subscribes a list to the event and
 * renders once before handing everything over, so pointer positions meet a bar that is already
 * laid out. Input reported through the event is told apart from values set in code, which are not.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>A 200-wide bar in the middle of the screen (x 170 to 370 in pixels) with a fill and a knob, and a button below it.</summary>
    private static (UiTestScene Scene, Slider Slider, Button Below, List<float> Told) Bar()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("menu");
        // The slider sits on the same object as the track's Button, which is why the focus test
        // can fetch that button from the slider.
        var track = scene.Button("track", canvas, new Vector2(200, 30));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.fillRect = scene.Rect("fill", track, Vector2.Zero, Vector2.One, Vector2.Zero);
        slider.handleRect = scene.Rect("knob", track, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(30, 30));
        var below = scene.Button("below", canvas, new Vector2(160, 80), new Vector2(0, -200));
        var told = new List<float>();
        // Subscribed before the first frame, so a notification raised by layout alone would also
        // show up in the list.
        slider.ValueChanged += told.Add;
        scene.RenderFrame();
        return (scene, slider, below, told);
    }

    /// <summary>
    /// The value is (x - 170) / 200, so 220 gives 50 / 200 = 0.25.
    /// </summary>
    [Theory]
    // pointer x in pixels -> value: the press sets the value where it lands
    [InlineData(270f, 0.5f)]
    [InlineData(220f, 0.25f)]
    [InlineData(175f, 0.025f)]
    [InlineData(365f, 0.975f)]
    public void A_press_on_the_bar_sets_the_value_under_the_pointer_and_moves_fill_and_knob(float x, float value)
    {
        var (scene, slider, _, told) = Bar();

        scene.Send(InputEvent.PointerDown(new Vector2(x, 480)));

        Assert.Equal(value, slider.Value, 3);
        Assert.Equal(value, slider.fillRect!.anchorMax.X, 3);
        Assert.Equal(value, slider.handleRect!.anchorMin.X, 3);
        // Exactly one notification per press, carrying the new value.
        Assert.Equal([value], told);
    }

    [Fact]
    public void Dragging_follows_the_pointer_off_the_bar_and_stops_at_the_end()
    {
        var (scene, slider, _, told) = Bar();
        scene.Send(InputEvent.PointerDown(new Vector2(360, 480)));
        scene.Send(InputEvent.PointerMove(new Vector2(320, 490)));
        scene.Send(InputEvent.PointerMove(new Vector2(60, 560)));
        scene.Send(InputEvent.PointerMove(new Vector2(40, 560)));
        scene.Send(InputEvent.PointerUp(new Vector2(40, 560)));

        Assert.Equal(0f, slider.Value);
        // 360 gives 0.95 and 320 gives 0.75; 60 lies left of the bar and is held at 0. The move on
        // to 40 leaves the value at 0, so it adds no fourth entry.
        Assert.Equal([0.95f, 0.75f, 0f], told);
    }

    [Fact]
    public void With_the_focus_left_and_right_step_the_value_and_up_and_down_still_move_the_focus()
    {
        var (scene, slider, below, told) = Bar();
        scene.Pointers.SetFocus(slider.GetComponent<Button>());

        foreach (var key in new[] { Key.Left, Key.Left, Key.Left, Key.Right, Key.GamepadLeft })
        {
            scene.Send(InputEvent.Down(key));
            scene.Send(InputEvent.Up(key));
        }

        Assert.Equal(0.7f, slider.Value, 3);
        // The bar starts at 1 and each key steps it by 0.1. Repeated float steps gather small
        // errors, hence the rounding before the comparison.
        Assert.Equal([0.9f, 0.8f, 0.7f, 0.8f, 0.7f], told.Select(v => MathF.Round(v, 3)));
        scene.Send(InputEvent.Down(Key.Down));
        Assert.Same(below, scene.Pointers.Focused);
    }

    [Fact]
    public void Setting_the_value_from_code_is_kept_within_0_and_1_and_tells_nobody()
    {
        var (_, slider, _, told) = Bar();
        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        // NaN would pass through Math.Clamp unchanged, so the 0 expected here needs handling
        // beyond a plain clamp.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
        Assert.Empty(told);
    }
}
