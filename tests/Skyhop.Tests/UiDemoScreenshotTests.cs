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
        var image = Screenshot.Take("ui_demo", 30, folder);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The tint pass pulls the corners far towards blue and the middle only a little; the overlay footer is drawn after it, untouched.
        var corner = image.Pixel(5, 5);
        var middle = image.Pixel(270, 500);
        Assert.True(corner.B > 140 && middle.B < 120 && middle.B > 79, $"corner {corner}, middle {middle}");
        Assert.Equal((0xF2, 0xF2, 0xF2), image.Pixel(270, 920));

        // The held button is the same red as the other one times the pressed tint.
        var normal = image.Pixel(100, 600);
        var held = image.Pixel(440, 600);
        Assert.True(held.R < normal.R * 0.8 && held.R > normal.R * 0.6, $"normal {normal}, held {held}");

        // The ball shows inside its masked window and is cut off below it.
        Assert.True(image.Pixel(470, 470).G > 120, $"inside the window {image.Pixel(470, 470)}");
        Assert.True(image.Pixel(470, 540).G < 90, $"below the window {image.Pixel(470, 540)}");

        // 已选 in yellow, 已獲得 in white: strokes of real glyphs, not empty boxes.
        Assert.True(image.Count(170, 140, 370, 220, p => p.R > 180 && p.G > 150 && p.B < 140) > 800);
        Assert.True(image.Count(170, 235, 300, 290, p => p.R > 200 && p.G > 200 && p.B > 200) > 600);
    }
}
