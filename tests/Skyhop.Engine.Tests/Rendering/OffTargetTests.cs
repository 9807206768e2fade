using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>
/// Pictures that cannot show cost no draw call, and a backend that takes no draws is sent
/// none; neither may change what the player can press or what the layout says.
/// </summary>
public class OffTargetTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // A 100x100 image whose centre is the given offset from the 540x960 target's centre (1 unit = 1 pixel).
    [Theory]
    [InlineData("in the middle", 0, 0, true)]
    [InlineData("left, its right edge on the target's", -320, 0, false)]
    [InlineData("left, 20 pixels in", -300, 0, true)]
    [InlineData("right of it", 330, 0, false)]
    [InlineData("above it", 0, 530, false)]
    [InlineData("below it", 0, -530, false)]
    [InlineData("over the bottom-right corner", 300, -510, true)]
    public void Only_images_that_reach_the_target_are_drawn(string where, float x, float y, bool drawn)
    {
        var scene = new UiTestScene();
        var image = scene.FillImage("picture", scene.Rect("place", scene.Canvas("ui"), Centre, Centre, new Vector2(100, 100), new Vector2(x, y)), Color.White);

        scene.RenderFrame();

        Assert.True(drawn == (scene.Quads().Count == 1), $"{where}: {scene.Quads().Count} quads");

        // Drawn or not, it is where the player would press it.
        Assert.Contains(CanvasLayer.Of(scene.World).HitTargets, h => h.Graphic == image);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    public void A_turned_picture_whose_corner_reaches_in_is_drawn(float degrees, bool drawn)
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        new SceneObject("camera").AddComponent<Camera>().orthographicSize = 480;
        var sign = scene.Canvas("sign", mode: CanvasRenderMode.WorldSpace);

        // Its box spans x -100..0 on the target, so only a turn brings a corner (at +20.7) onto it.
        var board = scene.FillImage("board", scene.Rect("place", sign, Centre, Centre, new Vector2(100, 100), new Vector2(-320, 0)), Color.White);
        board.Transform.LocalRotation = degrees;

        scene.RenderFrame();

        Assert.Equal(drawn ? 1 : 0, scene.Quads().Count);
    }

    [Theory]
    [InlineData("inside the mask", 0, true)]
    [InlineData("on the target but outside the mask", 150, false)]
    [InlineData("half inside the mask", 60, true)]
    public void Inside_a_mask_only_what_reaches_the_clip_is_drawn(string where, float x, bool drawn)
    {
        var scene = new UiTestScene();
        var window = scene.Rect("window", scene.Canvas("ui"), Centre, Centre, new Vector2(100, 100));
        window.SceneObject.AddComponent<RectMask2D>();
        scene.FillImage("content", scene.Rect("content place", window, Centre, Centre, new Vector2(50, 50), new Vector2(x, 0)), Color.White);

        scene.RenderFrame();

        Assert.True(drawn == (scene.Quads().Count == 1), $"{where}: {scene.Quads().Count} quads");
    }

    [Fact]
    public void A_backend_that_takes_no_draws_gets_none_yet_layout_and_presses_work()
    {
        var scene = new UiTestScene();
        scene.Backend.TakesDraws = false;
        scene.World.MakeCurrent();
        new SceneObject("camera").AddComponent<Camera>();
        var canvas = scene.Canvas("ui");
        var button = scene.Button("play", canvas, new Vector2(200, 80), new Vector2(0, -100));
        button.SceneObject.AddComponent<Text>().text = "play";
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.RenderFrame();

        scene.Tap(UiTestScene.Screen(new Vector2(0, -100)));

        Assert.Empty(scene.Backend.Calls);
        Assert.Equal(0, scene.Backend.QuadCount + scene.Backend.TextCount);
        Assert.Equal(3, scene.Backend.Frames);
        Assert.Equal(new Rect(170, 540, 200, 80), button.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(1, clicks);
    }
}
