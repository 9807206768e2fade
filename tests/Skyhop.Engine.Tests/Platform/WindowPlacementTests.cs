using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // x, y, width, height as stored -> as opened on a 1920x1080 screen with a 1280x1024 one to its right
    [InlineData("100,50,540,960", "100,50,540,960")]
    [InlineData("2000,40,540,960", "2000,40,540,960")]
    // Hanging over the right edge of the second screen: pulled back inside it.
    [InlineData("3000,40,540,960", "2660,40,540,960")]
    // On a screen that is gone: the middle of the first one.
    [InlineData("5000,3000,540,960", "690,60,540,960")]
    // Taller than its screen: cut to the screen's height.
    [InlineData("1950,0,540,2000", "1950,0,540,1024")]
    // Above the top: moved down so its title bar can be reached.
    [InlineData("200,-50,540,960", "200,0,540,960")]
    public void A_stored_window_opens_whole_on_a_visible_screen(string stored, string opened)
    {
        var n = stored.Split(',').Select(int.Parse).ToArray();
        var kept = new WindowPlacement(n[0], n[1], n[2], n[3]).KeepOnScreens(TwoScreens);
        Assert.Equal(opened, $"{kept.X},{kept.Y},{kept.Width},{kept.Height}");
    }
}
