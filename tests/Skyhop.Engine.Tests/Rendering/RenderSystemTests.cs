/*
 * Checks what the render system draws, in which order and where, through the calls recorded by a
 * null backend. Most tests build a small UI tree with UiTestScene, give each image a tint made
 * from a number, run a frame and read the numbers back from the quads in draw order. The others
 * compare a quad's area, texture or material, look at the clear and the log, or measure the memory
 * a frame allocates. The recorded calls and counts are those of the latest frame, so a test that
 * runs several frames judges the last one.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// Tags are the creation indexes. Sort orders 5, -1, 5, 0 put canvas 1 first and canvas 3
    /// second; canvases 0 and 2 tie at 5 and keep the order they were created in, which gives 1, 3,
    /// 0, 2.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_then_in_hierarchy_order()
    {
        var scene = new UiTestScene();
        int[] sortOrders = [5, -1, 5, 0];
        for (var i = 0; i < sortOrders.Length; i++)
        {
            scene.FillImage($"image{i}", scene.Canvas($"canvas{i}", sortOrders[i]), UiTestScene.Tag(i));
        }

        scene.RenderFrame();

        Assert.Equal([1, 3, 0, 2], scene.Quads().Select(UiTestScene.TagOf));
    }

    /// <summary>
    /// The order is depth first: a, its children a1 and a2, then b.
    /// </summary>
    [Fact]
    public void Inside_a_canvas_parents_draw_before_children_and_siblings_in_order()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var a = scene.FillImage("a", canvas, UiTestScene.Tag(1));
        scene.FillImage("a1", a, UiTestScene.Tag(2));
        scene.FillImage("a2", a, UiTestScene.Tag(3));
        var b = scene.FillImage("b", canvas, UiTestScene.Tag(4));

        scene.RenderFrame();
        Assert.Equal([1, 2, 3, 4], scene.Quads().Select(UiTestScene.TagOf));

        // The move happens after a frame has been drawn, so an order kept from that frame would
        // fail here. Now b leads and the whole subtree of a follows it, giving 4, 1, 2, 3.
        b.Transform.SetAsFirstSibling();
        scene.RenderFrame();
        Assert.Equal([4, 1, 2, 3], scene.Quads().Select(UiTestScene.TagOf));
    }

    /// <summary>
    /// Each row changes the tree and lists the tags still drawn. Deactivating an object takes its
    /// descendants with it, so hiding the panel (2) also loses the label (3). Disabling an image or
    /// making it transparent removes just its own quad. A disabled nested canvas hides the badge
    /// (4), which is not taken over by the outer canvas.
    /// </summary>
    public static TheoryData<string, Action<HiddenCaseTree>, int[]> HiddenCases => new()
    {
        { "everything shown", _ => { }, [1, 2, 3, 4] },
        { "inactive object hides its subtree", t => t.Panel.SceneObject.SetActive(false), [1, 4] },
        { "disabled image hides only itself", t => t.Panel.Enabled = false, [1, 3, 4] },
        { "inactive leaf", t => t.Label.SceneObject.SetActive(false), [1, 2, 4] },
        { "disabled canvas hides all of it", t => t.Canvas.Enabled = false, [] },
        { "inactive canvas object hides all of it", t => t.Canvas.SceneObject.SetActive(false), [] },
        { "disabled nested canvas hides its part", t => t.Nested.Enabled = false, [1, 2, 3] },
        { "fully transparent image is skipped", t => t.Background.color = t.Background.color.WithAlpha(0), [2, 3, 4] },
        { "destroyed object", t => t.Panel.World.Destroy(t.Panel.SceneObject), [1, 4] },
    };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void Only_active_objects_with_enabled_graphics_are_drawn(string situation, Action<HiddenCaseTree> change, int[] drawn)
    {
        var scene = new UiTestScene();
        var tree = new HiddenCaseTree(scene);

        change(tree);
        // The quads compared are those of the second frame, so a change may take one frame to
        // settle but must then hold.
        scene.RenderFrame();
        scene.RenderFrame();

        Assert.True(drawn.SequenceEqual(scene.Quads().Select(UiTestScene.TagOf)), $"{situation}: drew [{string.Join(", ", scene.Quads().Select(UiTestScene.TagOf))}]");
    }

    [Fact]
    public void Images_outside_any_canvas_are_not_drawn()
    {
        var scene = new UiTestScene();
        // A SceneObject is made without naming a world, so the scene's world has to be the current
        // one first.
        scene.World.MakeCurrent();
        var loose = new SceneObject("loose");
        loose.AddComponent<RectTransform>();
        loose.AddComponent<Image>();

        scene.RenderFrame();

        Assert.Empty(scene.Quads());
        // The backend still gets its frame when there is nothing to draw.
        Assert.Equal(1, scene.Backend.Frames);
    }

    /// <summary>
    /// Camera depth outranks canvas sort order: the near camera at -1 draws its canvas of order 50
    /// before the far camera's canvas of order 0. The overlay comes last in spite of its order of
    /// -10. There is a single clear, in the near camera's blue, and it is the first call of the
    /// frame.
    /// </summary>
    [Fact]
    public void The_lowest_depth_camera_clears_and_camera_canvases_draw_before_overlays()
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var far = new SceneObject("far camera").AddComponent<Camera>();
        far.depth = 2;
        far.backgroundColor = Color.Green;
        var near = new SceneObject("near camera").AddComponent<Camera>();
        near.depth = -1;
        near.backgroundColor = Color.Blue;

        scene.FillImage("overlay", scene.Canvas("overlay", sortOrder: -10), UiTestScene.Tag(1));
        var withFar = scene.Canvas("far canvas", sortOrder: 0, CanvasRenderMode.ScreenSpaceCamera);
        withFar.worldCamera = far;
        scene.FillImage("far image", withFar, UiTestScene.Tag(2));
        var withNear = scene.Canvas("near canvas", sortOrder: 50, CanvasRenderMode.ScreenSpaceCamera);
        withNear.worldCamera = near;
        scene.FillImage("near image", withNear, UiTestScene.Tag(3));

        scene.RenderFrame();

        var clear = Assert.Single(scene.Backend.Calls, c => c.Kind == DrawKind.Clear);
        Assert.Equal(Color.Blue, clear.Color);
        Assert.Equal(DrawKind.Clear, scene.Backend.Calls[0].Kind);
        Assert.Equal([3, 2, 1], scene.Quads().Select(UiTestScene.TagOf));
    }

    /// <summary>
    /// Neither canvas has a camera to be seen through. The world-space one (tag 1) is dropped,
    /// while the screen-space camera one (tag 2) is still drawn.
    /// </summary>
    [Fact]
    public void Without_a_camera_the_frame_is_cleared_with_the_default_colour_and_world_canvases_are_skipped()
    {
        var scene = new UiTestScene();
        scene.FillImage("world", scene.Canvas("world", mode: CanvasRenderMode.WorldSpace), UiTestScene.Tag(1));
        scene.FillImage("screen", scene.Canvas("screen camera", mode: CanvasRenderMode.ScreenSpaceCamera), UiTestScene.Tag(2));

        scene.RenderFrame();

        Assert.Equal(Color.Black, scene.Backend.Calls[0].Color);
        Assert.Equal([2], scene.Quads().Select(UiTestScene.TagOf));
    }

    /// <summary>
    /// The orthographic size is half the visible height, so on the 960 pixel high target 480 gives
    /// one pixel per unit and 240 gives two. A 200x100 canvas at the origin is centred on (270,
    /// 480), so its corner is at (170, 430); at two pixels per unit it is 400x200 from (70, 380).
    /// World y points up and target y down, so moving the canvas up by 50 takes the corner from 430
    /// to 380.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 480, 170, 430, 200, 100)]
    [InlineData(100, 0, 1, 480, 270, 430, 200, 100)]
    [InlineData(0, 50, 1, 480, 170, 380, 200, 100)]
    [InlineData(0, 0, 1, 240, 70, 380, 400, 200)]
    [InlineData(0, 0, 2, 480, 70, 380, 400, 200)]
    public void World_space_canvases_are_seen_through_the_camera(float canvasX, float canvasY, float canvasScale, float orthographicSize, float x, float y, float w, float h)
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        var canvas = scene.Canvas("sign", mode: CanvasRenderMode.WorldSpace);
        canvas.referenceResolution = new Vector2(200, 100);
        canvas.Transform.LocalPosition = new Vector2(canvasX, canvasY);
        canvas.Transform.LocalScale = new Vector2(canvasScale);
        scene.FillImage("board", canvas, Color.White);

        scene.RenderFrame();

        Assert.Equal(new Rect(x, y, w, h), Assert.Single(scene.Quads()).Area);
    }

    /// <summary>
    /// With a zero reference size the image still fills the 540x960 target. Two frames are run to
    /// show that the warning is logged once and not again in the next frame.
    /// </summary>
    [Fact]
    public void An_unusable_reference_resolution_falls_back_to_the_default_with_a_warning()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        canvas.referenceResolution = Vector2.Zero;
        scene.FillImage("fill", canvas, Color.White);

        scene.RenderFrame();
        scene.RenderFrame();

        Assert.Equal(new Rect(0, 0, 540, 960), Assert.Single(scene.Quads()).Area);
        Assert.Single(scene.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("reference resolution", StringComparison.Ordinal));
    }

    [Fact]
    public void Sprites_bring_their_texture_region_and_material_to_the_draw()
    {
        var scene = new UiTestScene();
        // Four bytes a pixel: 4 x 4 x 4 = 64.
        var texture = new Skyhop.Engine.Content.Texture { Width = 4, Height = 4, Pixels = new byte[64] };
        var sprite = new Skyhop.Engine.Content.Sprite { Texture = texture, Rect = new Skyhop.Engine.Content.PixelRect(2, 0, 2, 4) };
        var material = new Skyhop.Engine.Content.Material { Shader = new Skyhop.Engine.Content.Shader { FragmentSource = "void main() {}" } };
        var image = scene.FillImage("icon", scene.Canvas("ui"), Color.Red);
        image.sprite = sprite;
        image.material = material;

        scene.RenderFrame();

        var quad = Assert.Single(scene.Quads());
        // Compared by reference: the draw must carry the very texture and material objects that
        // were set, not equal copies.
        Assert.Same(texture, quad.Texture);
        Assert.Same(material, quad.Material);
        Assert.Equal(Color.Red, quad.Color);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var scene = new UiTestScene();
        // Recording is off so that the list of calls does not count as memory used by the frame;
        // the backend still counts its quads.
        scene.Backend.Record = false;
        var canvas = scene.Canvas("ui");
        for (var i = 0; i < 20; i++)
        {
            var image = scene.FillImage($"image{i}", canvas, UiTestScene.Tag(i));
            var label = image.SceneObject.AddComponent<Text>();
            label.text = $"label number {i} with a few words to wrap";
        }

        scene.Canvas("second", sortOrder: 1);
        scene.RenderFrame();


        // The first calls pay for one-time runtime work (type set-up, tiering); steady frames come after.
        scene.Render.Render();
        // Calls the render system directly instead of running host frames, so the rest of the
        // frame is not measured. The counter covers this thread only, and even one small
        // allocation in the ten renders makes the difference non-zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            scene.Render.Render();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames really drew the 20 images, so a renderer that did nothing
        // could not pass.
        Assert.Equal(20, scene.Backend.QuadCount);
    }

    /// <summary>canvas → background(1) → panel(2) → label(3); nested canvas → badge(4).</summary>
    public sealed class HiddenCaseTree
    {
        /// <summary>
        /// The order of these calls fixes the draw order of the tags. The nested object is added to
        /// the root canvas after the background, so the badge (4) draws after the label (3).
        /// </summary>
        public HiddenCaseTree(UiTestScene scene)
        {
            Canvas = scene.Canvas("ui");
            Background = scene.FillImage("background", Canvas, UiTestScene.Tag(1));
            Panel = scene.FillImage("panel", Background, UiTestScene.Tag(2));
            Label = scene.FillImage("label", Panel, UiTestScene.Tag(3));
            var nestedObject = scene.Rect("nested", Canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
            Nested = nestedObject.SceneObject.AddComponent<Canvas>();
            scene.FillImage("badge", nestedObject, UiTestScene.Tag(4));
        }

        public Canvas Canvas { get; }

        public Image Background { get; }

        public Image Panel { get; }

        public Image Label { get; }

        public Canvas Nested { get; }

        public override string ToString() => "ui tree";
    }
}
