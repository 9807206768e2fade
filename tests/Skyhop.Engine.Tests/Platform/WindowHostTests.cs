/*
 * Runs WindowHost for a few frames and checks what it leaves behind: the run's result, the log and
 * a screenshot read back pixel by pixel. A drawing test builds a scene in a world made current,
 * gives the host a frame limit so that Run returns, then decodes the PNG and samples it.
 * BuildScene and Child lay the scene out in a 540x960 reference space, from which the sampled
 * coordinates follow. Two small components act from inside the loop at a set frame, and two tests
 * change the display variables to see the run fail.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;
using StbImageSharp;
using Camera = Skyhop.Engine.Rendering.Camera;
using Shader = Skyhop.Engine.Content.Shader;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>
/// The collection does not run in parallel with other tests, which matters because two of these
/// change environment variables for the whole process.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowHostTests(VirtualDisplay display)
{
    private static readonly Color Sky = new(0.2f, 0.4f, 0.8f);

    [WindowFact]
    public void A_few_frames_in_a_window_give_a_screenshot_of_what_was_drawn()
    {
        display.Ensure();
        var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        BuildScene(world);
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-window-{Guid.NewGuid():N}.png");
        var host = new WindowHost(world, new WindowOptions { FrameLimit = 5, ScreenshotPath = path });

        try
        {
            var result = host.Run();

            Assert.True(result.Succeeded, result.Error);
            Assert.Equal(5, result.Frames);
            Assert.Equal(5, world.Time.FrameCount);
            // Forced to four bytes a pixel, the layout by which AssertPixel and LightPixels index.
            var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (shot.Width, shot.Height));

            // Background, the red banner across the top, and the four quadrants of the generated texture.
            AssertPixel(shot, 50, 400, Sky, "background");
            // The banner covers y 0 to 200. This point misses the 20x20 broken image, which is
            // centred on (270, 100).
            AssertPixel(shot, 400, 150, Color.Red, "banner");
            // The 200x200 picture covers x 170 to 370 and y 380 to 580, so a quadrant is 100 px
            // wide and the sampled points are the quadrants' centres.
            AssertPixel(shot, 220, 430, Color.Green, "texture, top-left quadrant");
            AssertPixel(shot, 320, 430, new Color(1, 1, 0), "texture, top-right quadrant");
            AssertPixel(shot, 220, 530, new Color(1, 0, 1), "texture, bottom-left quadrant");
            AssertPixel(shot, 320, 530, new Color(0, 1, 1), "texture, bottom-right quadrant");

            // The label: light pixels in its band, centred; none in the empty band above it.
            var (count, minX, maxX) = LightPixels(shot, 0, 760, 540, 960);
            Assert.True(count > 800, $"only {count} light pixels where the label is");
            Assert.InRange((minX + maxX) / 2f, 260f, 280f);
            Assert.True(maxX - minX > 200, $"label only {maxX - minX} px wide");
            // y 600 to 740 lies between the picture's lower edge at 580 and the label's upper edge
            // at 760, so light pixels here would be text drawn outside its band.
            Assert.Equal(0, LightPixels(shot, 0, 600, 540, 740).Count);

            // Broken content is reported and skipped; the frame is drawn anyway.
            Assert.True(log.Contains(LogLevel.Error, "Texture 'broken/texture' is not drawn"));
            Assert.True(log.Contains(LogLevel.Error, "Font 'broken/font' could not be read"));
            Assert.True(log.Contains(LogLevel.Info, "Screenshot saved"));
        }
        finally
        {
            // Delete does nothing when the file is not there, so a run that failed before the
            // screenshot still shows its own error.
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_resized_window_draws_at_its_new_size_with_the_layout_redone()
    {
        display.Ensure();
        var world = new World();
        BuildScene(world);
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-resized-{Guid.NewGuid():N}.png");
        // The resize is asked for in frame 2, which leaves frames to draw at the new size before
        // the limit of 6 ends the run.
        var host = new WindowHost(world, new WindowOptions { FrameLimit = 6, ScreenshotPath = path });
        world.MakeCurrent();
        new SceneObject("resizer").AddComponent<ResizeAtFrame>().Host = host;

        try
        {
            var result = host.Run();

            Assert.True(result.Succeeded, result.Error);
            var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((720, 480), (shot.Width, shot.Height));

            // Half the height: the 200-unit banner is 100 px and still spans the full, wider window.
            AssertPixel(shot, 5, 50, Color.Red, "banner, left end");
            AssertPixel(shot, 714, 50, Color.Red, "banner, right end");
            AssertPixel(shot, 360, 120, Sky, "below the banner");
            // At half scale the picture is 100 px square around (360, 240), covering x 310 to 410
            // and y 190 to 290. The two points are the centres of opposite quadrants.
            AssertPixel(shot, 335, 215, Color.Green, "texture, top-left quadrant, centred");
            AssertPixel(shot, 385, 265, new Color(0, 1, 1), "texture, bottom-right quadrant, centred");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Without_any_display_the_run_fails_with_one_line()
    {
        // A plain Fact, since this test does not need a display to be there. Both variables are
        // cleared, so neither X11 nor Wayland is offered, and the finally block puts them back for
        // the tests that follow.
        var savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var result = new WindowHost(new World()).Run();

            Assert.False(result.Succeeded);
            Assert.Contains("no display", result.Error);
            Assert.DoesNotContain('\n', result.Error!);
            Assert.Equal(0, result.Frames);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", savedDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }

    [WindowFact]
    public void A_display_that_does_not_answer_fails_with_one_line()
    {
        display.Ensure();
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // A display is named but does not answer, which is a different failure from having none
        // named: the message must quote the name.
        VirtualDisplay.SetDisplay(":4242");
        try
        {
            var result = new WindowHost(new World()).Run();

            Assert.False(result.Succeeded);
            Assert.Equal("cannot open a window: the X display ':4242' does not answer", result.Error);
        }
        finally
        {
            VirtualDisplay.SetDisplay(saved);
        }
    }

    /// <summary>Asks the host for a landscape window at the second frame.</summary>
    [WindowFact]
    public async Task Background_work_begun_in_the_first_frame_waits_until_that_frame_is_on_the_screen()
    {
        display.Ensure();
        var world = new World();
        var host = new WindowHost(world, new WindowOptions { FrameLimit = 3 });
        world.MakeCurrent();
        var starter = new SceneObject("starter").AddComponent<BackgroundAtFirstFrame>();
        // Needed before Run, because the background job reads the number of frames through it.
        starter.Host = host;

        var result = host.Run();

        Assert.True(result.Succeeded, result.Error);
        // The run may end before the job does, so the job is waited for before its number is read.
        await starter.Work!.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(starter.FramesShownWhenItRan >= 1, $"the work ran with {starter.FramesShownWhenItRan} frames on the screen");
    }

    private sealed class BackgroundAtFirstFrame : Component, IUpdatable
    {
        public WindowHost? Host { get; set; }

        public Task? Work { get; private set; }

        /// <summary>
        /// Stays -1 until the job has run, which tells a job that did not run from one that ran
        /// with 0 frames shown.
        /// </summary>
        public int FramesShownWhenItRan { get; private set; } = -1;

        public void Update()
        {
            // True in one frame only, so a single job is queued, from inside the very frame it has
            // to wait for.
            if (World.Time.FrameCount == 1)
            {
                Work = World.MainThread.RunInBackground(() => FramesShownWhenItRan = Host!.FramesRun);
            }
        }
    }

    private sealed class ResizeAtFrame : Component, IUpdatable
    {
        public WindowHost? Host { get; set; }

        public void Update()
        {
            // Equality makes this a single request; later frames leave the new size alone.
            if (World.Time.FrameCount == 2)
            {
                Host?.RequestWindowSize(720, 480);
            }
        }
    }

    /// <summary>
    /// A 540x960 overlay canvas (one unit a pixel): a red banner over the top 200 px, a
    /// 200x200 image of a four-colour texture in the middle, and a label over the bottom
    /// 200 px. A broken texture and a label in a broken font sit in the banner.
    /// </summary>
    [WindowFact]
    public void Materials_switch_only_where_they_change_and_a_camera_pass_redraws_what_its_canvases_drew()
    {
        display.Ensure();
        var world = new World();
        world.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.backgroundColor = Sky;
        // Each colour channel c becomes 1 - c, so a pixel that went through the camera pass can be
        // told from one that did not.
        var invert = new Material { Shader = Frag("vec4 f = texture(_MainTex, fragTexCoord); finalColor = vec4(1.0 - f.rgb, 1.0);", "uniform sampler2D _MainTex;") };
        camera.SceneObject.AddComponent<PostProcess>().material = invert;
        var green = new Material { Shader = Frag("finalColor = vec4(0.0, _Level, 0.0, 1.0);", "uniform float _Level;") };
        // If this value did not reach the shader, the uniform would be 0 and the quads black,
        // which is white once inverted.
        green.SetFloat("_Level", 1f);

        var seen = new SceneObject("seen");
        var canvas = seen.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.referenceResolution = new Vector2(540, 960);
        seen.AddComponent<RectTransform>();
        // Covers a switch away from a material, a switch back to it, and two quads in a row that
        // share it.
        string[] order = ["green", "plain", "green", "green"];
        for (var i = 0; i < order.Length; i++)
        {
            var image = Child(seen, order[i], Vector2.Zero, Vector2.Zero, new Vector2(100, 100), pivot: Vector2.Zero).AddComponent<Image>();
            // Measured from the bottom left, as anchors and pivot are zero: 700 to 800 up is y 160
            // to 260 in the 960 px high screenshot. The quads start at x 20, 140, 260 and 380, so
            // their centres are x 70, 190, 310 and 430 at y 210.
            image.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(20 + (i * 120), 700);
            // The green shader ignores this colour, so a quad that lost its material would come
            // out red, and cyan after the inversion, instead of magenta.
            image.color = Color.Red;
            image.material = order[i] == "green" ? green : null;
        }

        var overlay = new SceneObject("overlay");
        overlay.AddComponent<Canvas>().referenceResolution = new Vector2(540, 960);
        overlay.AddComponent<RectTransform>();
        // Stretched across the bottom 100 px, y 860 to 960 in the screenshot. Had the pass
        // inverted it, the white would be black.
        Child(overlay, "footer", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 100), pivot: new Vector2(0.5f, 0)).AddComponent<Image>().color = Color.White;

        var path = Path.Combine(Path.GetTempPath(), $"skyhop-pass-{Guid.NewGuid():N}.png");
        var host = new WindowHost(world, new WindowOptions { FrameLimit = 3, ScreenshotPath = path });
        try
        {
            var result = host.Run();
            Assert.True(result.Succeeded, result.Error);
            var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

            // Everything seen through the camera comes out inverted; the overlay is drawn after the pass.
            AssertPixel(shot, 270, 500, new Color(0.8f, 0.6f, 0.2f), "inverted background");
            AssertPixel(shot, 70, 210, new Color(1, 0, 1), "green material, inverted");
            AssertPixel(shot, 190, 210, new Color(0, 1, 1), "plain red between two material quads, inverted");
            AssertPixel(shot, 310, 210, new Color(1, 0, 1), "material again after the plain quad");
            AssertPixel(shot, 430, 210, new Color(1, 0, 1), "second quad of a run with the same material");
            AssertPixel(shot, 270, 930, Color.White, "overlay footer");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// fragTexCoord and fragColor are the names that raylib's default vertex shader writes; inputs
    /// under other names would not be linked to it. The doubled braces come out as the braces of
    /// main.
    /// </summary>
    private static Shader Frag(string body, string uniforms) => new()
    {
        FragmentSource = $"#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\n{uniforms}\nout vec4 finalColor;\nvoid main() {{ {body} }}\n",
    };

    private static void BuildScene(World world)
    {
        // Has to come first, because the scene objects below are created without being told which
        // world they belong to.
        world.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.backgroundColor = Sky;

        var canvasObject = new SceneObject("ui");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        canvasObject.AddComponent<RectTransform>();

        // Anchored along the top edge: the width is the parent's plus 0 and the height is 200. The
        // pivot at its top makes it hang down from that edge.
        var banner = Child(canvasObject, "banner", new Vector2(0, 1), Vector2.One, new Vector2(0, 200), pivot: new Vector2(0.5f, 1));
        banner.AddComponent<Image>().color = Color.Red;

        var brokenImage = Child(banner, "broken image", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20, 20));
        // 8x8 pixels at four bytes each need 256 bytes and only 10 are given, which brings up the
        // "is not drawn" error the first test looks for.
        brokenImage.AddComponent<Image>().sprite = new Sprite
        {
            Path = "broken/sprite",
            Texture = new Texture { Path = "broken/texture", Width = 8, Height = 8, Pixels = new byte[10] },
            Rect = new PixelRect(0, 0, 8, 8),
        };

        var fallback = Child(banner, "fallback label", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Text>();
        // Eight bytes that do not make a font, for the "could not be read" error.
        fallback.font = new FontAsset { Path = "broken/font", Data = [1, 2, 3, 4, 5, 6, 7, 8] };
        fallback.text = "fallback";
        fallback.fontSize = 20;
        fallback.alignment = TextAlignment.TopLeft;

        var picture = Child(canvasObject, "picture", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        picture.AddComponent<Image>().sprite = new Sprite { Texture = Quadrants(), Rect = new PixelRect(0, 0, 64, 64) };

        var label = Child(canvasObject, "label", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 200), pivot: new Vector2(0.5f, 0)).AddComponent<Text>();
        // This label needs real glyphs, since the first test counts its light pixels and measures
        // its width.
        label.font = new FontAsset { Path = "fonts/DejaVuSans", Data = File.ReadAllBytes(Path.Combine(ContentFolder(), "fonts", "DejaVuSans.ttf")) };
        label.text = "SKYHOP";
        label.fontSize = 96;
        label.color = Color.White;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // Added to the span between the anchors: with equal anchors it is the size itself, with
        // stretched ones a difference from the parent's size.
        rt.sizeDelta = sizeDelta;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return obj;
    }

    /// <summary>64x64: green top-left, yellow top-right, magenta bottom-left, cyan bottom-right (rows top first).</summary>
    private static Texture Quadrants()
    {
        var pixels = new byte[64 * 64 * 4];
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var (r, g, b) = (x < 32, y < 32) switch
                {
                    (true, true) => (0, 255, 0),
                    (false, true) => (255, 255, 0),
                    (true, false) => (255, 0, 255),
                    _ => (0, 255, 255),
                };
                // Rows run from the top at four bytes a pixel, so x 32, y 0 starts at byte 128,
                // the first yellow pixel.
                var i = ((y * 64) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }

        return new Texture { Path = "generated/quadrants", Width = 64, Height = 64, Pixels = pixels };
    }

    private static string ContentFolder()
    {
        // Climbs from the test binaries until a folder holds Skyhop.slnx, so the depth of the
        // build output does not matter. Parent is null at the file system's root, which ends the
        // loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyhop.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("the repository root (Skyhop.slnx) is not above the test binaries");
    }

    private static void AssertPixel(ImageResult image, int x, int y, Color expected, string what)
    {
        // x must be below the width: a larger one would land in a following row and compare the
        // wrong pixel.
        var i = ((y * image.Width) + x) * 4;
        var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        var (r, g, b, _) = expected.ToBytes();
        // A channel may be 8 steps off either way, so an expected 51 accepts 43 to 59. Alpha has
        // no such slack and must be 255.
        var close = Math.Abs(actual.Item1 - r) <= 8 && Math.Abs(actual.Item2 - g) <= 8 && Math.Abs(actual.Item3 - b) <= 8 && actual.Item4 == 255;
        Assert.True(close, $"{what} at ({x}, {y}): expected {expected.ToHex()}, got {actual}");
    }

    private static (int Count, int MinX, int MaxX) LightPixels(ImageResult image, int x0, int y0, int x1, int y1)
    {
        // With no light pixel the extents stay at these extremes and mean nothing, so Count has to
        // be checked before they are used. x1 and y1 are exclusive.
        var (count, minX, maxX) = (0, int.MaxValue, int.MinValue);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * image.Width) + x) * 4;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200)
                {
                    count++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
            }
        }

        return (count, minX, maxX);
    }
}
