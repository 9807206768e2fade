/*
 * Checks how KivoScaleRoot fits a 720 by 1280 layout to the screen, by width for the play scene
 * tags and by height otherwise. Root builds one from a tag; the tests set the screen size on the
 * registered DeviceInfo, run a frame and read the scale and rectangle. The fitted size is the
 * screen divided by the scale, so one side keeps its design length unless a limit applies.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.scenes;

/// <summary>
/// KivoScaleRoot publishes Width, Height, Xscale and Yscale as statics. xUnit runs the classes of
/// one collection one after another, so they do not overwrite these for each other.
/// </summary>
[Collection(ScreenFitCollection.Name)]
public sealed class KivoScaleRootTests
{
    private readonly GameWorld game = new();
    private readonly DeviceInfo device = new(environment: _ => null, interfaces: () => []);

    public KivoScaleRootTests()
    {
        game.World.MakeCurrent();
        game.World.Registry.Set(device);
    }

    /// <summary>
    /// At 1080 by 2400, fitting by width gives 1080 / 720 = 1.5 and a height of 2400 / 1.5 = 1600.
    /// Fitting by height gives 2400 / 1280 = 1.875 and a width of 576.
    /// </summary>
    [Theory]
    // tag, screen, scale, fitted root size
    [InlineData("PlaySceneUI", 1080, 2400, 1.5f, 720f, 1600f)]
    [InlineData("PlaySceneCamera", 1080, 2400, 1.5f, 720f, 1600f)]
    [InlineData("Untagged", 1080, 2400, 1.875f, 576f, 1280f)]
    [InlineData("PlaySceneUI", 540, 960, 0.75f, 720f, 1280f)]
    // A square screen: by height the root is wider than designed, by width shorter.
    [InlineData("Untagged", 1000, 1000, 0.78125f, 1280f, 1280f)]
    [InlineData("PlaySceneUI", 1000, 1000, 1.3888888f, 720f, 720f)]
    public void A_root_keeps_the_width_on_the_play_screen_and_the_height_elsewhere(string tag, int width, int height, float scale, float rootWidth, float rootHeight)
    {
        device.SetScreenSize(width, height);

        var (root, rect) = Root(tag);
        game.Host.RunFrame();

        Assert.Equal(scale, root.scale, 4);
        Assert.Equal(rootWidth, rect.sizeDelta.X, 2);
        Assert.Equal(rootHeight, rect.sizeDelta.Y, 2);
        Assert.Equal(new Vector2(scale), rect.Transform.LocalScale);
        Assert.Equal((KivoScaleRoot.Width, KivoScaleRoot.Height), (rect.sizeDelta.X, rect.sizeDelta.Y));
        Assert.Equal((width / 720f, height / 1280f), (KivoScaleRoot.Xscale, KivoScaleRoot.Yscale));
        Assert.False(KivoScaleRoot.HasNorch());
    }

    [Fact]
    public void Roots_made_together_each_take_their_own_fitted_size()
    {
        device.SetScreenSize(1000, 1000);

        // Both fit themselves as they wake and apply the size at their first frame, one after the other.
        var (_, byHeight) = Root("Untagged");
        var (_, byWidth) = Root(KivoScaleRoot.PlaySceneUITag);
        game.Host.RunFrame();

        // The static Width and Height hold one size only, so roots that read them back when
        // applying would both end up with the same rectangle.
        Assert.Equal(new Vector2(1280f, 1280f), byHeight.sizeDelta);
        Assert.Equal(new Vector2(720f, 720f), byWidth.sizeDelta);
    }

    /// <summary>
    /// By height, 420 by 1000 gives 0.78125 and a width of 537.6, under the limit of 640, so the
    /// scale falls to 420 / 640 = 0.65625 and the height grows to 1523.81. At 540 by 960 the width
    /// is 720 and the limit changes nothing.
    /// </summary>
    [Theory]
    // tag, the limit (minWidth by height, minHeight by width), screen, scale, fitted root size
    [InlineData("Untagged", 640f, 420, 1000, 0.65625f, 640f, 1523.81f)]
    [InlineData("Untagged", 640f, 540, 960, 0.75f, 720f, 1280f)]
    [InlineData("PlaySceneUI", 1280f, 1280, 720, 0.5625f, 2275.56f, 1280f)]
    [InlineData("PlaySceneUI", 1280f, 540, 960, 0.75f, 720f, 1280f)]
    public void A_root_with_a_limit_shrinks_to_keep_it_on_windows_narrower_or_wider_than_any_phone(string tag, float limit, int width, int height, float scale, float rootWidth, float rootHeight)
    {
        var (root, rect) = Root(tag);
        game.Host.RunFrame();
        // The limit goes on the side that fitting does not keep: the height on the play screen,
        // the width elsewhere.
        if (tag == KivoScaleRoot.PlaySceneUITag)
        {
            root.minHeight = limit;
        }
        else
        {
            root.minWidth = limit;
        }

        device.SetScreenSize(width, height);
        game.Host.RunFrame();

        Assert.Equal(scale, root.scale, 4);
        Assert.Equal(rootWidth, rect.sizeDelta.X, 1);
        Assert.Equal(rootHeight, rect.sizeDelta.Y, 1);
    }

    [Fact]
    public void The_camera_facing_root_lays_out_on_the_screen_first_and_is_pinned_into_the_world_after_a_tenth_of_a_second_of_game_time()
    {
        var canvasObject = new SceneObject("PlayCameraCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // Starts as WorldSpace, so the ScreenSpaceCamera seen after the first frame must have been
        // set by the root.
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        var (_, rect) = Root(KivoScaleRoot.PlaySceneCameraTag, canvasObject);

        game.Host.RunFrame();
        var atStart = canvas.renderMode;
        game.World.Time.TimeScale = 0;
        // Thirty frames at time scale 0 add no game time, so the pinning must still be pending;
        // the seven that follow have to complete the tenth of a second.
        game.Host.RunFrames(30);
        var whilePaused = canvas.renderMode;
        game.World.Time.TimeScale = 1;
        game.Host.RunFrames(7);

        Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, CanvasRenderMode.ScreenSpaceCamera), (atStart, whilePaused));
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);
        Assert.Equal(new Vector2(720, 1280), rect.sizeDelta);
    }

    [Fact]
    public void A_resized_window_fits_the_root_again()
    {
        var (root, rect) = Root(KivoScaleRoot.PlaySceneUITag);
        game.Host.RunFrame();

        device.SetScreenSize(1440, 900);
        game.Host.RunFrame();

        // 1440 / 720 = 2, and 900 / 2 = 450.
        Assert.Equal(2f, root.scale);
        Assert.Equal(new Vector2(720, 450), rect.sizeDelta);
    }

    [Fact]
    public void A_root_without_a_rectangle_is_reported_and_left_alone()
    {
        var host = game.InactiveHost(nameof(KivoScaleRoot), "root");
        host.SceneObject.SetActive(true);
        game.Host.RunFrames(2);

        Assert.Contains("KivoScaleRoot on 'root' has no root rectangle; nothing is fitted", game.Errors);
    }

    /// <summary>
    /// The tag, parent and rectangle are set while the host is inactive, because the root fits
    /// itself as it wakes and its tag decides by which side. Logic is read only after activation.
    /// </summary>
    private (KivoScaleRoot Root, RectTransform Rect) Root(string tag, SceneObject? parent = null)
    {
        var host = game.InactiveHost(nameof(KivoScaleRoot), "root");
        host.SceneObject.Tag = tag;
        if (parent is not null)
        {
            host.SceneObject.Transform.SetParent(parent.Transform);
        }

        var rect = host.SceneObject.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(720, 1280);
        host.objectnames = ["recttransform"];
        host.objects = [rect];
        host.SceneObject.SetActive(true);
        return ((KivoScaleRoot)host.Logic, rect);
    }
}
