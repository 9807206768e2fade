/*
 * Checks how a Camera turns a window size into a visible piece of world, and where canvases land
 * on the window as a result. The drawing tests build a UiTestScene, make its world current so that
 * new objects join it, render a frame and compare the areas of the quads drawn. The tests of the
 * height settings need no drawing and ask HalfHeight and PixelsPerUnit directly. Quad areas are in
 * window pixels with y counted down from the top.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>A camera that keeps a width across any window, one that follows a target, and canvases that count in pixels.</summary>
public class CameraFitTests
{
    [Theory]
    // window, what a 720-unit wide piece of the world centred on the camera covers on it
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    public void A_camera_fitting_a_width_shows_exactly_that_width_on_any_window(int width, int height)
    {
        var scene = new UiTestScene(width, height);
        scene.World.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.fitWidth = 720;
        // Would give a view only 20 units high; fitWidth has to win over it.
        camera.orthographicSize = 10;
        var tower = scene.Canvas("tower", mode: CanvasRenderMode.WorldSpace);
        // In world space the canvas measures 720 by 100 world units, exactly as wide as the camera
        // should show, so its filled band must span the window from edge to edge.
        tower.referenceResolution = new Vector2(720, 100);
        scene.FillImage("band", tower, Color.White);

        scene.RenderFrame();

        var band = Assert.Single(scene.Quads()).Area;
        Assert.Equal(0, band.X, 3);
        Assert.Equal(width, band.Width, 3);
        // Height scales with width: a 540 pixel window has 0.75 pixels per unit and draws the band
        // 75 pixels high. The half height there is 720 * 960 / 540 / 2 = 640.
        Assert.Equal(100f * width / 720f, band.Height, 3);
        Assert.Equal(720f * height / width / 2f, camera.HalfHeight(width, height), 3);
    }

    // A floor on the height: portrait windows still fit the width; flatter ones show the floor.
    [Theory]
    [InlineData(540, 960, 640f)]
    [InlineData(1000, 1000, 500f)]
    [InlineData(1200, 700, 500f)]
    [InlineData(720, 1000, 500f)]
    public void A_height_floor_keeps_a_wide_window_from_flattening_the_view(int width, int height, float halfHeight)
    {
        new World().MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.fitWidth = 720;
        // The view height is the larger of 720 * height / width and 1000. A 540x960 window needs
        // 1280 units, above the floor, so half is 640. A 1200x700 window would need only 420, so
        // the floor gives 500. At 720x1000 both come to 1000.
        camera.minHeight = 1000;

        Assert.Equal(halfHeight, camera.HalfHeight(width, height), 3);
        Assert.Equal(height / (2f * halfHeight), camera.PixelsPerUnit(width, height), 3);
    }

    [Fact]
    public void Without_a_width_to_fit_the_camera_keeps_its_height()
    {
        new World().MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // With no fitWidth set this is the half height whatever the window's shape: 1280 units in
        // all, so 960 pixels give 0.75 per unit.
        camera.orthographicSize = 640;

        Assert.Equal(640, camera.HalfHeight(1920, 1080));
        Assert.Equal(960f / 1280f, camera.PixelsPerUnit(540, 960));
    }

    [Fact]
    public void A_following_camera_is_on_its_target_when_the_frame_is_drawn_however_late_the_target_moved()
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var target = new SceneObject("target");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Half of 960, so one world unit is one pixel in a 540x960 window.
        camera.orthographicSize = 480;
        camera.follow = target.Transform;
        camera.followOffset = new Vector2(0, 200);
        var tower = scene.Canvas("tower", mode: CanvasRenderMode.WorldSpace);
        tower.referenceResolution = new Vector2(10, 10);
        scene.FillImage("dot", tower, Color.White);

        // Moved in the after-frame calls, the last thing before drawing; the dot stays in view.
        target.AddComponent<MoveLate>().To = new Vector2(30, 100);
        scene.RenderFrame();

        // Target (30, 100) plus offset (0, 200). A camera that read its target before the late
        // updates would still be at (0, 200).
        Assert.Equal(new Vector2(30, 300), camera.Transform.Position);
        var dot = Assert.Single(scene.Quads()).Area;
        // The dot sits at the world origin, 30 units left of the camera and 300 below it, within
        // the 270 by 480 half view.
        Assert.Equal(camera.WorldToScreen(Vector2.Zero, 540, 960), dot.Center);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void A_pixel_canvas_on_the_camera_draws_the_same_in_camera_space_and_in_world_space(int width, int height)
    {
        var scene = new UiTestScene(width, height);
        scene.World.MakeCurrent();
        var cameraObject = new SceneObject("camera");
        // Away from the origin, so a pane placed without regard to the camera would be drawn
        // elsewhere in one of the two modes.
        cameraObject.Transform.LocalPosition = new Vector2(40, 3000);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fitWidth = 720;
        var pane = scene.Canvas("pane", mode: CanvasRenderMode.ScreenSpaceCamera);
        pane.constantPixelSize = true;
        pane.worldCamera = camera;
        // As a child of the camera the pane stays centred on it in world space too, where its own
        // transform decides its place.
        pane.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);

        // A root scaled so that 720 of its units fill the width, as the play screen's roots are.
        var scale = width / 720f;
        // Dividing the height by the scale cancels the scaling below: at 540x960 the scale is 0.75
        // and the root 720x1280, which comes back to 540x960 pixels.
        var root = scene.Rect("root", pane, new Vector2(0.5f), new Vector2(0.5f), new Vector2(720, height / scale));
        root.Transform.LocalScale = new Vector2(scale);
        scene.FillImage("backdrop", root, Color.White);
        scene.Rect("tree", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(100, 50), new Vector2(0, 25))
            .SceneObject.AddComponent<Image>();

        scene.RenderFrame();
        // ToList takes the areas now, before the second frame is drawn; the two lists are compared
        // later.
        var onScreen = scene.Quads().Select(q => q.Area).ToList();
        pane.renderMode = CanvasRenderMode.WorldSpace;
        scene.RenderFrame();
        var inWorld = scene.Quads().Select(q => q.Area).ToList();

        Assert.Equal(new Rect(0, 0, width, height), onScreen[0]);
        // Exact equality, order included: only the render mode changed between the frames.
        Assert.Equal(onScreen, inWorld);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 1024)]
    public void In_a_pinned_pixel_pane_an_object_kept_in_place_across_a_change_of_parent_is_drawn_where_it_was(int width, int height)
    {
        var scene = new UiTestScene(width, height);
        scene.World.MakeCurrent();
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fitWidth = 720;
        cameraObject.Transform.LocalPosition = new Vector2(0, 2000);
        var tower = scene.Canvas("tower", mode: CanvasRenderMode.WorldSpace);
        tower.referenceResolution = new Vector2(720, 1280);
        var coin = scene.Rect("coin", tower, new Vector2(0.5f), new Vector2(0.5f), new Vector2(40, 40));
        // 200 units below the camera's centre, which stays in view even at 1280x1024, where the
        // half height is 288.
        coin.Transform.LocalPosition = new Vector2(-150, 1800);
        coin.SceneObject.AddComponent<Image>();
        var pane = scene.Canvas("pane", mode: CanvasRenderMode.WorldSpace);
        pane.constantPixelSize = true;
        pane.worldCamera = camera;
        pane.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        var scale = width / 720f;
        var root = scene.Rect("root", pane, new Vector2(0.5f), new Vector2(0.5f), new Vector2(720, height / scale));
        root.Transform.LocalScale = new Vector2(scale);
        var counters = scene.Rect("counters", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 60)).SceneObject;
        // Puts the counters at the root's top left corner. They have no image, so the coin remains
        // the only quad.
        counters.AddComponent<TransformAnchor>().anchor = new Vector2(0, 1);

        scene.RenderFrame();
        var before = Assert.Single(scene.Quads()).Area;
        // Keeping the world position means working out a new local position and scale through
        // counters, root, pane and camera, whose combined scale differs from the tower's.
        coin.Transform.SetParent(counters.Transform, worldPositionStays: true);
        scene.RenderFrame();

        var after = Assert.Single(scene.Quads()).Area;
        // Two decimals leave room for float rounding along that chain of transforms.
        Assert.Equal(before.Center.X, after.Center.X, 2);
        Assert.Equal(before.Center.Y, after.Center.Y, 2);
        Assert.Equal(before.Width, after.Width, 2);
        // The corner in root units: half of 720 to the left and half the root's height up, 640 for
        // 540x960.
        Assert.Equal(new Vector2(-360, height / scale / 2f), counters.Transform.LocalPosition);
    }

    [Fact]
    public void A_pixel_overlay_canvas_is_the_window_in_pixels()
    {
        var scene = new UiTestScene(1080, 2400);
        var hud = scene.Canvas("hud");
        hud.constantPixelSize = true;
        scene.Rect("plate", hud, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(50, 25)).SceneObject.AddComponent<Image>();

        scene.RenderFrame();

        // Anchored at the bottom left with its centre at (50, 25), the plate touches both edges;
        // its top is 2400 - 50 = 2350 pixels from the window's top.
        Assert.Equal(new Rect(0, 2350, 100, 50), Assert.Single(scene.Quads()).Area);
        Assert.Equal(new Rect(0, 0, 1080, 2400), hud.RectFor(1080, 2400));
    }

    private sealed class MoveLate : Component, ILateUpdatable
    {
        public Vector2 To { get; set; }

        public void LateUpdate() => Transform.LocalPosition = To;
    }
}
