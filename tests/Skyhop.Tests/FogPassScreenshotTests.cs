/*
 * Renders a plain green scene in a real window with the camera's fog switched on, then checks
 * single pixels of the saved screenshot. Both tests go through Shoot, which builds the world, runs
 * it for three frames and decodes the PNG; they differ only in the fog mask they hand it. Pixel
 * then reads a colour and AssertNear compares it with a small tolerance. The screenshots go to a
 * temporary folder that belongs to one test instance and is deleted with it.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using StbImageSharp;
using Camera = Skyhop.Engine.Rendering.Camera;

namespace Skyhop.Tests;

[Collection(ScreenshotCollection.Name)]
public sealed class FogPassScreenshotTests(VirtualDisplay display) : IDisposable
{
    // The fog shader's haze colour, in bytes.
    private static readonly (int R, int G, int B) Haze = (237, 245, 255);
    private static readonly (int R, int G, int B) Grass = (51, 128, 51);

    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-fog-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A camera with the game's fog over a full-screen grass-green image, the mask white in a
    /// 8-texel frame round a black middle: the edges come out hazy, the middle as it was.
    /// </summary>
    [WindowFact]
    public void The_fog_pass_pulls_the_frames_edges_towards_the_haze_and_leaves_the_middle_alone()
    {
        // Stretched over a 540 by 960 picture, 8 of 64 texels make a band about 67 pixels wide at
        // the sides, and 8 of 128 make one 60 pixels high at top and bottom.
        var shot = Shoot(_ => FramedMask(64, 128, border: 8), "framed");

        // The 0.75 has to match the fog.Lerp set in Shoot. It gives (190, 216, 204): green, for
        // one, is 128 + 117 * 0.75 = 215.75, rounded to 216.
        var expectedEdge = Mix(Grass, Haze, 0.75f);
        // Four corners and the middle of each side, all within 9 pixels of the border and so far
        // from the seam where white meets black.
        foreach (var (x, y) in new[] { (5, 5), (534, 5), (5, 954), (534, 954), (270, 8), (270, 951), (8, 480), (531, 480) })
        {
            AssertNear(expectedEdge, Pixel(shot, x, y), $"edge pixel ({x}, {y})");
        }

        foreach (var (x, y) in new[] { (270, 480), (150, 300), (390, 700) })
        {
            AssertNear(Grass, Pixel(shot, x, y), $"middle pixel ({x}, {y})");
        }
    }

    [WindowFact]
    public void The_shipped_fog_mask_hazes_the_corners_and_keeps_the_middle_clear()
    {
        var shot = Shoot(content => content.Load<Texture>("art/bg/fog_mask"), "shipped");

        foreach (var (x, y) in new[] { (3, 3), (536, 3), (3, 956), (536, 956) })
        {
            var p = Pixel(shot, x, y);
            // Red and blue are 51 in the grass, so passing 150 takes about half the way to the
            // haze. Green is left out because the grass already has 128 of it.
            Assert.True(p.R > 150 && p.B > 150, $"corner ({x}, {y}) is not hazy: {p}");
        }

        AssertNear(Grass, Pixel(shot, 270, 480), "middle");
    }

    /// <summary>
    /// The mask comes as a function because a shipped texture can be loaded only from the content
    /// store that is opened in here.
    /// </summary>
    private ImageResult Shoot(Func<ContentStore, Texture> mask, string name)
    {
        display.Ensure();
        var world = new World();
        // The scene objects below are constructed without naming a world, so this one has to be
        // current before the first of them.
        world.MakeCurrent();
        var content = world.UseContent(Path.Combine(AppContext.BaseDirectory, "content"));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 480;
        var fog = camera.SceneObject.AddComponent<CameraFog>();
        fog.ScreanShader = content.Load<Shader>("shaders/fog");
        fog.MaskTex = mask(content);
        fog.Lerp = 0.75f;

        var canvasObject = new SceneObject("play ui");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.referenceResolution = new Vector2(540, 960);
        canvasObject.AddComponent<RectTransform>();
        var grass = new SceneObject("grass");
        grass.Transform.SetParent(canvasObject.Transform);
        var rect = grass.AddComponent<RectTransform>();
        // Anchors in opposite corners with no extra size make the image fill the whole canvas, so
        // every sampled pixel starts out as grass.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        grass.AddComponent<Image>().color = new Color(Grass.R / 255f, Grass.G / 255f, Grass.B / 255f);

        var path = Path.Combine(folder, name + ".png");
        var result = new WindowHost(world, new WindowOptions { FrameLimit = 3, ScreenshotPath = path }).Run();
        // Checked before the file is read, so a window that failed reports its own error and not a
        // missing screenshot.
        Assert.True(result.Succeeded, result.Error);
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    private static Texture FramedMask(int width, int height, int border)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // With width 64 and border 8, columns 0 to 7 and 56 to 63 are white. The frame is
                // symmetric, so it does not matter which row counts as the top.
                var edge = x < border || y < border || x >= width - border || y >= height - border;
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = edge ? (byte)255 : (byte)0;
                pixels[i + 3] = 255;
            }
        }

        return new Texture { Path = "test/framed_mask", Width = width, Height = height, Pixels = pixels };
    }

    /// <summary>
    /// MathF.Round takes halves to the even number, so red, at exactly 190.5, becomes 190.
    /// </summary>
    private static (int R, int G, int B) Mix((int R, int G, int B) a, (int R, int G, int B) b, float t) =>
        ((int)MathF.Round(a.R + ((b.R - a.R) * t)), (int)MathF.Round(a.G + ((b.G - a.G) * t)), (int)MathF.Round(a.B + ((b.B - a.B) * t)));

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Three bytes a pixel, as Shoot decodes to RGB without alpha; FramedMask steps by four.
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Each channel may be off by 3 on its own: an expected 190 accepts 187 to 193.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3, $"{what}: expected about {expected}, got {actual}");
}
