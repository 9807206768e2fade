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
        var image = Screenshot.Take("demo", 30, folder);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The header band, a red swatch, the star's yellow, and white title glyphs.
        Assert.Equal((0x2E, 0x3B, 0x6B), image.Pixel(20, 20));
        Assert.True(image.Count(0, 250, 540, 460, p => p == (0xE8, 0x50, 0x5B)) > 3000);
        Assert.True(image.Count(270, 500, 540, 700, p => p.R > 240 && p.G > 190 && p.B < 90) > 1000);
        Assert.True(image.Count(0, 30, 540, 110, p => p.R > 230 && p.G > 230 && p.B > 230) > 200);

        // The game's icon is found in its content and taken by the window.
        Assert.DoesNotContain("No window icon", File.ReadAllText(Path.Combine(folder, "logs", "skyhop.log")), StringComparison.Ordinal);
    }
}
