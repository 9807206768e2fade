/*
 * Checks how pointer input reaches buttons and how their state shows on screen: which of several
 * overlapping graphics takes a press, when a press counts as a click, how listeners are run and
 * how the target graphic is tinted. The tests build a UiTestScene, render a frame so that the
 * layout is in place, send taps or single pointer events, and then look at recorded clicks or
 * drawn quads. Overlap supplies the two stacked buttons, and the theory tables supply a change to
 * make together with the expected result.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>Two buttons on top of each other: "low" drawn first, "high" over it.</summary>
    public sealed class Overlap
    {
        /// <summary>
        /// Both buttons share a centre, so a tap there lies within both, and Clicks tells which one
        /// took it. With one canvas the sibling order decides who is on top; with two, the order of
        /// the canvases does.
        /// </summary>
        public Overlap(bool separateCanvases)
        {
            Scene = new UiTestScene();
            var lowCanvas = Scene.Canvas("low canvas");
            var highCanvas = separateCanvases ? Scene.Canvas("high canvas") : lowCanvas;
            Low = Scene.Button("low", lowCanvas, new Vector2(200, 200));
            High = Scene.Button("high", highCanvas, new Vector2(100, 100));
            Low.onClick.AddListener(() => Clicks.Add("low"));
            High.onClick.AddListener(() => Clicks.Add("high"));
        }

        public UiTestScene Scene { get; }

        public Button Low { get; }

        public Button High { get; }

        public List<string> Clicks { get; } = [];
    }

    /// <summary>
    /// Each row holds a description, whether to use two canvases, a change made before the first
    /// frame, and the expected clicks. An empty list means that the top button took the press
    /// without clicking and did not pass it down.
    /// </summary>
    public static TheoryData<string, bool, Action<Overlap>, string[]> OverlapCases => new()
    {
        { "later sibling is on top", false, _ => { }, ["high"] },
        { "moved first, it goes under", false, o => o.High.Transform.SetAsFirstSibling(), ["low"] },
        { "higher canvas sort order wins", true, o => o.Low.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.sortOrder = 5, ["low"] },
        { "later canvas wins a tie", true, _ => { }, ["high"] },
        { "non-interactable top button swallows the press", false, o => o.High.interactable = false, [] },
        { "inactive top button is not there", false, o => o.High.SceneObject.SetActive(false), ["low"] },
        { "top graphic that is not a raycast target lets it through", false, o => o.High.GetComponent<Image>()!.raycastTarget = false, ["low"] },
        { "disabled top graphic is not hit", false, o => o.High.GetComponent<Image>()!.Enabled = false, ["low"] },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void A_press_reaches_the_topmost_raycast_target(string situation, bool separateCanvases, Action<Overlap> change, string[] clicked)
    {
        var o = new Overlap(separateCanvases);
        // The change comes before the frame is rendered, so the tap meets a scene that already
        // takes it into account.
        change(o);
        o.Scene.RenderFrame();

        o.Scene.Tap(UiTestScene.Screen(Vector2.Zero));

        // Assert.True is used for its message, which names the situation and the clicks that came
        // instead.
        Assert.True(clicked.SequenceEqual(o.Clicks), $"{situation}: clicked [{string.Join(", ", o.Clicks)}]");
    }

    [Fact]
    public void A_press_outside_the_small_button_reaches_the_big_one()
    {
        var o = new Overlap(separateCanvases: false);
        o.Scene.RenderFrame();

        // The big button reaches 100 from the centre and the small one 50, so (80, 80) lies on the
        // big one alone and (120, 0) on neither. One click in total is therefore expected.
        o.Scene.Tap(UiTestScene.Screen(new Vector2(80, 80)));
        o.Scene.Tap(UiTestScene.Screen(new Vector2(120, 0)));

        Assert.Equal(["low"], o.Clicks);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var clicks = new List<string>();
        var left = scene.Button("left", canvas, new Vector2(100, 100), new Vector2(-150, 0));
        var right = scene.Button("right", canvas, new Vector2(100, 100), new Vector2(150, 0));
        left.onClick.AddListener(() => clicks.Add("left"));
        right.onClick.AddListener(() => clicks.Add("right"));
        scene.RenderFrame();

        // The buttons span -200 to -100 and 100 to 200 across. The first tap goes from one to the
        // other, the second from the right button to empty space; both releases must also clear
        // the pressed state.
        scene.Tap(UiTestScene.Screen(new Vector2(-150, 0)), UiTestScene.Screen(new Vector2(150, 0)));
        scene.Tap(UiTestScene.Screen(new Vector2(150, 0)), UiTestScene.Screen(new Vector2(400, 400)));

        Assert.Empty(clicks);
        Assert.False(left.IsPressed);
        Assert.False(right.IsPressed);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_bubbles_to_the_button()
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", scene.Canvas("ui"), new Vector2(200, 100));
        // Fills the button and lies over it, so it is the graphic that gets hit; having no
        // handler, it leaves the press to its parent.
        scene.FillImage("label backdrop", button, Color.Black);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.RenderFrame();

        scene.Tap(UiTestScene.Screen(Vector2.Zero));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_can_be_added_and_removed_even_while_the_click_runs()
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", scene.Canvas("ui"), new Vector2(100, 100));
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        // Assigned first because the lambda below refers to the variable itself, and C# requires a
        // captured local to have a value by then.
        Action second = null!;
        second = () =>
        {
            calls.Add("second");
            button.onClick.RemoveListener(second);
        };
        button.onClick.AddListener(first);
        button.onClick.AddListener(second);
        // Its exception must be logged and not come out of Tap, or the test would end at the first
        // tap.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener bug"));
        scene.RenderFrame();

        scene.Tap(UiTestScene.Screen(Vector2.Zero));
        Assert.Equal(["first", "second"], calls);
        Assert.True(scene.LogLines.Contains(LogLevel.Error, "listener bug"));

        scene.Tap(UiTestScene.Screen(Vector2.Zero));
        // The second listener removed itself during the first tap, so this tap adds "first" alone.
        Assert.Equal(["first", "second", "first"], calls);

        button.onClick.RemoveListener(first);
        button.onClick.RemoveAllListeners();
        scene.Tap(UiTestScene.Screen(Vector2.Zero));
        // Still the three earlier entries, so the third tap reached no listener.
        Assert.Equal(3, calls.Count);
        Assert.Equal(0, button.onClick.ListenerCount);
    }

    /// <summary>
    /// Each row's colour is the tint alone, before it is multiplied by the image's own colour.
    /// Being non-interactable wins over being held, and a disabled button component leaves the
    /// graphic untinted.
    /// </summary>
    public static TheoryData<string, Action<Button, UiTestScene>, Color> TintCases => new()
    {
        { "normal", (_, _) => { }, Color.White },
        { "held down", (b, s) => s.Send(InputEvent.PointerDown(UiTestScene.Screen(Vector2.Zero))), new Color(0.7f, 0.7f, 0.7f) },
        { "released again", (b, s) => s.Tap(UiTestScene.Screen(Vector2.Zero)), Color.White },
        { "not interactable", (b, _) => b.interactable = false, new Color(0.6f, 0.6f, 0.6f, 0.5f) },
        { "held, then made non-interactable", (b, s) => { s.Send(InputEvent.PointerDown(UiTestScene.Screen(Vector2.Zero))); b.interactable = false; }, new Color(0.6f, 0.6f, 0.6f, 0.5f) },
        { "button component disabled", (b, _) => b.Enabled = false, Color.White },
    };

    [Theory]
    [MemberData(nameof(TintCases))]
    public void The_target_graphic_is_tinted_by_the_button_state(string situation, Action<Button, UiTestScene> change, Color expected)
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", scene.Canvas("ui"), new Vector2(100, 100), color: new Color(1f, 0.5f, 1f));
        // Rendered once before the change, so that the pointer events in some rows find a button
        // already laid out; the frame after it draws the new tint.
        scene.RenderFrame();

        change(button, scene);
        scene.RenderFrame();

        var drawn = Assert.Single(scene.Quads()).Color;
        // Tint and own colour are multiplied per channel: held down, (0.7, 0.7, 0.7) times (1,
        // 0.5, 1) gives (0.7, 0.35, 0.7).
        Assert.True(Close(expected * new Color(1f, 0.5f, 1f), drawn), $"{situation}: drew {drawn}");
        // The tint must stay apart from the image's colour property, or repeated state changes
        // would multiply into it.
        Assert.Equal(new Color(1f, 0.5f, 1f), button.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_second_finger_keeps_the_button_held_until_both_are_up()
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", scene.Canvas("ui"), new Vector2(100, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.RenderFrame();
        var at = UiTestScene.Screen(Vector2.Zero);

        scene.Send(InputEvent.PointerDown(at, pointerId: 1));
        scene.Send(InputEvent.PointerDown(at, pointerId: 2));
        scene.Send(InputEvent.PointerUp(at, pointerId: 1));
        Assert.True(button.IsPressed);

        scene.Send(InputEvent.PointerUp(at, pointerId: 2));
        Assert.False(button.IsPressed);
        // Each finger that goes down and up on the button makes its own click, though the button
        // stays pressed in between.
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// An orthographic size of 480 shows 960 units of height, so the 100-unit button reaches 50
    /// pixels from the centre at a height of 960 and 100 at 1920. The misses lie 60 and 120 pixels
    /// out. In the third row the extra width moves the centre to 540 but leaves the scale alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 480, 330, 480)]
    [InlineData(1080, 1920, 540, 960, 660, 960)]
    [InlineData(1080, 960, 540, 480, 600, 480)]
    public void A_world_space_button_is_hit_where_the_camera_shows_it_also_after_a_resize(int width, int height, float hitX, float hitY, float missX, float missY)
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 480;
        var canvas = scene.Canvas("sign", mode: CanvasRenderMode.WorldSpace);
        canvas.referenceResolution = new Vector2(100, 100);
        var button = scene.Button("button", canvas, new Vector2(100, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // A frame at the first size comes before the resize, so a hit area kept from that frame
        // would fail the rows with another size.
        scene.RenderFrame();

        scene.Render.SetTargetSize(width, height);
        scene.RenderFrame();
        scene.Tap(new Vector2(missX, missY));
        scene.Tap(new Vector2(hitX, hitY));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Allows for rounding in the multiplied channels, with the limit applied to each channel,
    /// alpha included.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;
}
