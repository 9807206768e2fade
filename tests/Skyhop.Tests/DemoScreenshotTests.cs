using Skyhop.Engine.Tests.Platform;
using StbImageSharp;

namespace Skyhop.Tests;

[Collection(ScreenshotCollection.Name)]
public sealed class DemoScreenshotTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-shot-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_demo_in_a_window_saves_a_screenshot_of_its_rectangles_images_and_text()
    {
        display.Ensure();
        var shot = Path.Combine(folder, "shot.png");

        var (code, _, err) = GameProcess.Run("--scene", "demo", "--frames", "30", "--screenshot", shot, "--data-dir", folder);

        Assert.True(code == 0, err);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The header band, a red swatch, the star's yellow, and white title glyphs.
        Assert.Equal((0x2E, 0x3B, 0x6B), Pixel(image, 20, 20));
        Assert.True(Count(image, 0, 250, 540, 460, p => p == (0xE8, 0x50, 0x5B)) > 3000);
        Assert.True(Count(image, 270, 500, 540, 700, p => p.R > 240 && p.G > 190 && p.B < 90) > 1000);
        Assert.True(Count(image, 0, 30, 540, 110, p => p.R > 230 && p.G > 230 && p.B > 230) > 200);
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int Count(ImageResult image, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(Pixel(image, x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
