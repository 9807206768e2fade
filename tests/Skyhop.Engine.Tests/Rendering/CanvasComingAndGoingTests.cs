/*
 * Checks that the render system's set of cameras and canvases, and the order it draws them in,
 * keeps up with changes to the scene. Each image is filled with a numbered tag in place of a plain
 * colour, and TagOf reads the number back from a drawn quad, so a list of tags is the drawing
 * order. Most tests render a frame, change something and render again, so that the change meets a
 * system which already knows the old state. Pair supplies the two-canvas scene that the table of
 * changes works on.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>
/// The render system knows its cameras and canvases as they are enabled and disabled, not by
/// walking every object: what it draws after any change must be what a fresh walk would find.
/// </summary>
public class CanvasComingAndGoingTests
{
    /// <summary>
    /// Each row holds a name for the failure message, the change, and the tags expected in drawing
    /// order. Rows that undo their change render a frame in between, so the system draws once
    /// without the canvas, or with it nested, before it comes back. A nested canvas draws after its
    /// parent's own image, hence 2 before 1; as a root again, its sort order of -1 puts it ahead.
    /// </summary>
    public static TheoryData<string, Action<Pair>, int[]> Changes => new()
    {
        { "as built", _ => { }, [1, 2] },
        { "disabled after a frame", p => p.First.Enabled = false, [2] },
        { "disabled and enabled again", p => { p.First.Enabled = false; p.Scene.RenderFrame(); p.First.Enabled = true; }, [1, 2] },
        { "object hidden and shown again", p => { p.First.SceneObject.SetActive(false); p.Scene.RenderFrame(); p.First.SceneObject.SetActive(true); }, [1, 2] },
        { "parent object hidden", p => p.Holder.SetActive(false), [2] },
        { "destroyed", p => p.Scene.World.Destroy(p.First.SceneObject), [2] },
        { "moved into the other canvas: drawn once, as part of it", p => p.First.Transform.SetParent(p.Second.Transform, worldPositionStays: false), [2, 1] },
        { "moved out again, its own sort order counts", p => { p.First.Transform.SetParent(p.Second.Transform, false); p.Scene.RenderFrame(); p.First.Transform.SetParent(null, false); p.First.sortOrder = -1; }, [1, 2] },
        { "a canvas added during play", p => p.Scene.FillImage("late", p.Scene.Canvas("late canvas", sortOrder: 5), UiTestScene.Tag(3)), [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Canvases_draw_as_a_walk_of_the_scene_would_find_them(string situation, Action<Pair> change, int[] drawn)
    {
        var pair = new Pair(new UiTestScene());
        // Draws once before the change, so the row tests an update and not a first discovery.
        pair.Scene.RenderFrame();

        change(pair);

        // Destroying takes effect at the end of the frame it was asked in.
        pair.Scene.RenderFrame();
        pair.Scene.RenderFrame();

        var tags = pair.Scene.Quads().Select(UiTestScene.TagOf).ToArray();
        Assert.True(drawn.SequenceEqual(tags), $"{situation}: drew [{string.Join(", ", tags)}]");
    }

    [Fact]
    public void Ties_in_sort_order_draw_in_hierarchy_order_whatever_order_the_canvases_were_enabled_in()
    {
        var scene = new UiTestScene();
        var first = scene.Canvas("first");
        scene.FillImage("a", first, UiTestScene.Tag(1));
        var second = scene.Canvas("second");
        scene.FillImage("b", second, UiTestScene.Tag(2));

        // A canvas deep below a later root still comes after the whole earlier root.
        scene.World.MakeCurrent();
        var holder = new SceneObject("holder");
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(holder.Transform, false);
        var deep = scene.Canvas("deep");
        deep.Transform.SetParent(middle.Transform, false);
        scene.FillImage("c", deep, UiTestScene.Tag(3));
        // Coming back last, this canvas is the most recently enabled, yet it must still draw first
        // because its root comes first.
        first.Enabled = false;
        scene.RenderFrame();
        first.Enabled = true;
        scene.RenderFrame();
        Assert.Equal([1, 2, 3], scene.Quads().Select(UiTestScene.TagOf));

        // The later call wins the front place, leaving the roots as second, holder, first. No
        // canvas is enabled or disabled here, so the new order can only come from the hierarchy.
        holder.Transform.SetAsFirstSibling();
        second.Transform.SetAsFirstSibling();
        scene.RenderFrame();
        Assert.Equal([2, 3, 1], scene.Quads().Select(UiTestScene.TagOf));
    }

    [Fact]
    public void The_persistent_scene_draws_after_the_active_one_on_a_tie()
    {
        var scene = new UiTestScene();
        var kept = scene.Canvas("kept");
        scene.FillImage("kept image", kept, UiTestScene.Tag(1));
        // This canvas was made first and has the same sort order as the other, so only its move to
        // the persistent scene can put it last.
        scene.World.Scenes.DontDestroyOnLoad(kept.SceneObject);
        scene.FillImage("scene image", scene.Canvas("scene"), UiTestScene.Tag(2));

        scene.RenderFrame();

        Assert.Equal([2, 1], scene.Quads().Select(UiTestScene.TagOf));
    }

    [Fact]
    public void Cameras_and_canvases_live_before_the_render_system_joined_the_world_are_drawn()
    {
        var host = new Skyhop.Engine.Platform.HeadlessHost();
        host.World.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.backgroundColor = Color.Blue;
        var canvas = new SceneObject("ui").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        var image = new SceneObject("fill");
        image.Transform.SetParent(canvas.Transform, false);
        image.AddComponent<RectTransform>().anchorMax = Vector2.One;
        image.AddComponent<Image>();
        var backend = new NullRenderBackend();
        // Joins after the camera and canvas were enabled, so it has to pick up those already live
        // and cannot rely on hearing them being enabled.
        host.World.AddSystem(new RenderSystem(host.World, backend));

        host.RunFrame();

        // The first call carries the camera's background colour, which shows the camera was found;
        // the single quad below shows the same for the canvas.
        Assert.Equal(Color.Blue, backend.Calls[0].Color);
        Assert.Single(backend.Calls, c => c.Kind == DrawKind.Quad);
    }

    [Fact]
    public void The_main_camera_follows_cameras_as_they_come_and_go()
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var low = new SceneObject("low").AddComponent<Camera>();
        low.depth = -5;
        var high = new SceneObject("high").AddComponent<Camera>();
        high.depth = 3;
        scene.RenderFrame();
        // The lowest depth is the main camera: -5 comes before 3.
        Assert.Same(low, scene.Render.MainCamera);

        // Hiding the object, not the component, must also take the camera out, leaving the one at
        // depth 3.
        low.SceneObject.SetActive(false);
        scene.RenderFrame();
        Assert.Same(high, scene.Render.MainCamera);

        low.SceneObject.SetActive(true);
        scene.RenderFrame();
        // Coming back after the other camera does not matter; depth alone decides again.
        Assert.Same(low, scene.Render.MainCamera);
    }

    /// <summary>Two overlay canvases of the same sort order, one image each (tags 1 and 2); the first sits under a holder object.</summary>
    public sealed class Pair
    {
        public Pair(UiTestScene scene)
        {
            Scene = scene;
            scene.World.MakeCurrent();
            // Created before the second canvas, so its root comes earlier and the tie in sort
            // order resolves to tag 1, then tag 2. The holder also lets a row hide the first
            // canvas through its parent.
            Holder = new SceneObject("holder");
            First = scene.Canvas("first");
            First.Transform.SetParent(Holder.Transform, worldPositionStays: false);
            scene.FillImage("one", First, UiTestScene.Tag(1));
            Second = scene.Canvas("second");
            scene.FillImage("two", Second, UiTestScene.Tag(2));
        }

        public UiTestScene Scene { get; }

        public SceneObject Holder { get; }

        public Canvas First { get; }

        public Canvas Second { get; }

        public override string ToString() => "two canvases";
    }
}
