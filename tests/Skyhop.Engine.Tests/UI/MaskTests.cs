/*
 * Checks that masks limit both what is drawn and where a pointer can hit. Nested builds one scene
 * with two overlapping mask areas and renders it; the tests then read the recorded draw calls or
 * tap points given relative to the canvas centre. Drawing is compared as text made by Describe,
 * and hits are counted through ContentClicks or a trigger on the outer image.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class MaskTests
{
    /// <summary>A 200x200 masked window at the centre, a 100x100 inner mask at its top-right corner, and a big image inside both.</summary>
    private sealed class Nested
    {
        /// <summary>
        /// The flag picks the component on the outer area only; the inner area has a RectMask2D
        /// either way. The same expected draw list can therefore be used for both kinds.
        /// </summary>
        public Nested(bool rectMask)
        {
            Scene = new UiTestScene();
            var canvas = Scene.Canvas("ui");
            Outer = Scene.FillImage("outer", Scene.Rect("outer area", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 200)), UiTestScene.Tag(1));
            if (rectMask)
            {
                Outer.SceneObject.AddComponent<RectMask2D>();
            }
            else
            {
                Outer.SceneObject.AddComponent<Mask>();
            }

            // The offset (100, 100) puts the inner centre on the outer area's top-right corner.
            // From the canvas centre the outer area spans -100 to 100 and the inner one 50 to 150
            // on both axes, so content shows only from 50 to 100.
            var innerArea = Scene.Rect("inner area", Outer, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(100, 100));
            innerArea.SceneObject.AddComponent<RectMask2D>();
            Content = Scene.FillImage("content", Scene.Rect("content area", innerArea, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 600)), UiTestScene.Tag(2));
            // Drawn after the masked tree and outside it, so its quad shows whether the scissor
            // areas were popped again.
            Scene.Button("after", canvas, new Vector2(40, 40), new Vector2(0, -300), UiTestScene.Tag(3));
            Clicks = Content.SceneObject.AddComponent<PointerTrigger>();
            Clicks.onPointerClick.AddListener(_ => ContentClicks++);
            Scene.RenderFrame();
        }

        public UiTestScene Scene { get; }

        public Image Outer { get; }

        public Image Content { get; }

        public PointerTrigger Clicks { get; }

        public int ContentClicks { get; set; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Masks_clip_their_children_in_scissor_areas_that_nest(bool rectMask)
    {
        // The outer image is drawn before its own push, so it is not clipped by itself. In pixels
        // with y down the centre is (270, 480), which puts the outer corner at (170, 380) and the
        // inner one at (320, 330). Pushed areas are recorded as each mask's own rectangle, not as
        // the overlap.
        var n = new Nested(rectMask);

        var calls = n.Scene.Backend.Calls.Where(c => c.Kind != DrawKind.Clear).Select(Describe).ToList();

        Assert.Equal(
            [
                "quad 1",
                "push 170,380 200x200",
                "push 320,330 100x100",
                "quad 2",
                "pop",
                "pop",
                "quad 3",
            ],
            calls);
    }

    [Fact]
    public void A_mask_that_hides_its_graphic_still_clips_and_takes_hits()
    {
        var n = new Nested(rectMask: false);
        n.Outer.GetComponent<Mask>()!.showMaskGraphic = false;
        var outerHits = n.Outer.SceneObject.AddComponent<PointerTrigger>();
        var hits = 0;
        outerHits.onPointerDown.AddListener(_ => hits++);
        n.Scene.RenderFrame();

        Assert.DoesNotContain(n.Scene.Quads(), q => UiTestScene.TagOf(q) == 1);
        Assert.Equal(2, n.Scene.Backend.Calls.Count(c => c.Kind == DrawKind.PushScissor));
        // This point is inside the outer area but outside the inner one, so the content cannot
        // take the press and it falls to the outer image, although that is no longer drawn.
        n.Scene.Tap(UiTestScene.Screen(new Vector2(-50, -50)));
        Assert.Equal(1, hits);
    }

    public static TheoryData<string, Vector2, int> HitCases => new()
    {
        { "inside both masks", new Vector2(80, 80), 1 },
        { "inside the inner mask but outside the outer one", new Vector2(130, 130), 0 },
        { "inside the outer mask but outside the inner one", new Vector2(-50, -50), 0 },
        { "on the content far outside both masks", new Vector2(-250, 250), 0 },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Pointer_hits_only_where_every_mask_lets_the_child_show(string situation, Vector2 at, int clicks)
    {
        var n = new Nested(rectMask: true);

        n.Scene.Tap(UiTestScene.Screen(at));

        Assert.True(clicks == n.ContentClicks, $"{situation}: {n.ContentClicks} clicks");
    }

    [Fact]
    public void A_disabled_mask_clips_nothing()
    {
        var n = new Nested(rectMask: true);
        // Only the inner mask is left, so one push remains. The point (130, 130) is within its 50
        // to 150 range and now clicks, where the enabled outer mask would have blocked it.
        n.Outer.GetComponent<RectMask2D>()!.Enabled = false;
        n.Scene.RenderFrame();

        Assert.Single(n.Scene.Backend.Calls, c => c.Kind == DrawKind.PushScissor);
        n.Scene.Tap(UiTestScene.Screen(new Vector2(130, 130)));
        Assert.Equal(1, n.ContentClicks);
    }

    private static string Describe(RecordedDraw call) => call.Kind switch
    {
        DrawKind.Quad => $"quad {UiTestScene.TagOf(call)}",
        DrawKind.PushScissor => $"push {call.Area.X},{call.Area.Y} {call.Area.Width}x{call.Area.Height}",
        DrawKind.PopScissor => "pop",
        _ => call.Kind.ToString(),
    };
}
