using Skyhop.Engine.Tests.Platform;
using StbImageSharp;

namespace Skyhop.Tests;

[Collection(ScreenshotCollection.Name)]
public sealed class UiDemoScreenshotTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-ui-shot-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_ui_demo_shows_chinese_text_a_clipped_image_a_pressed_button_and_the_screen_tint()
    {
        display.Ensure();
        var shot = Path.Combine(folder, "ui.png");

        var (code, _, err) = GameProcess.Run("--scene", "ui_demo", "--frames", "30", "--screenshot", shot, "--data-dir", folder);

        Assert.True(code == 0, err);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The tint pass pulls the corners far towards blue and the middle only a little; the overlay footer is drawn after it, untouched.
        var corner = Pixel(image, 5, 5);
        var middle = Pixel(image, 270, 500);
        Assert.True(corner.B > 140 && middle.B < 120 && middle.B > 79, $"corner {corner}, middle {middle}");
        Assert.Equal((0xF2, 0xF2, 0xF2), Pixel(image, 270, 920));

        // The held button is the same red as the other one times the pressed tint.
        var normal = Pixel(image, 100, 600);
        var held = Pixel(image, 440, 600);
        Assert.True(held.R < normal.R * 0.8 && held.R > normal.R * 0.6, $"normal {normal}, held {held}");

        // The ball shows inside its masked window and is cut off below it.
        Assert.True(Pixel(image, 470, 470).G > 120, $"inside the window {Pixel(image, 470, 470)}");
        Assert.True(Pixel(image, 470, 540).G < 90, $"below the window {Pixel(image, 470, 540)}");

        // 已选 in yellow, 已獲得 in white: strokes of real glyphs, not empty boxes.
        Assert.True(Count(image, 170, 140, 370, 220, p => p.R > 180 && p.G > 150 && p.B < 140) > 800);
        Assert.True(Count(image, 170, 235, 300, 290, p => p.R > 200 && p.G > 200 && p.B > 200) > 600);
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
