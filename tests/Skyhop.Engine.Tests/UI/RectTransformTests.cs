/*
 * Checks the rectangle a RectTransform gets from its anchors, pivot, size and position, first by
 * calling ComputeRect directly and then through whole rendered scenes. Direct results use y up,
 * like the canvas, while ScreenRect is in pixels with y down, so the expected numbers of the two
 * kinds cannot be compared as they stand. Each comparison goes through AssertRect, which allows
 * for rounding.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class RectTransformTests
{
    // The parent sits away from the origin so that a layout that forgets the parent's corner shows.
    private static readonly Rect Parent = new(100, 50, 400, 800);

    /// <summary>
    /// Columns are name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition and the result.
    /// Size is the anchor span times the parent size plus sizeDelta; the pivot point sits at its
    /// share of the anchor span, moved by anchoredPosition. For the pinned top-right row the pivot
    /// is at x = 100 + 400 - 10 = 490, and taking off the width of 100 gives 390. For the band
    /// across the top, y is 50 + 800 - 200 = 650.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        { "pinned to the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(250, 425, 100, 50) },
        { "pinned bottom-left, pivot at its corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(110, 70, 100, 50) },
        { "pinned top-right, pivot at its corner, moved inwards", Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new(390, 780, 100, 50) },
        { "pinned centre, pivot bottom-left", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), Vector2.Zero, new(300, 450, 100, 50) },
        { "stretched over the parent", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50, 400, 800) },
        { "stretched with a 10 and 20 unit inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new(110, 70, 380, 760) },
        { "stretched, pivot bottom-left, narrower", Vector2.Zero, Vector2.One, Vector2.Zero, new(-100, 0), Vector2.Zero, new(100, 50, 300, 800) },
        { "stretched, moved", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(30, -40), new(130, 10, 400, 800) },
        { "band across the top", new(0, 1), Vector2.One, new(0.5f, 1), new(0, 200), Vector2.Zero, new(100, 650, 400, 200) },
        { "middle half horizontally, pinned vertically", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0), new(0, 100), Vector2.Zero, new(200, 450, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangle_follows_anchors_pivot_size_and_position(string layout, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition, Rect expected)
    {
        var rt = new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, sizeDelta = sizeDelta, anchoredPosition = anchoredPosition };

        var rect = rt.ComputeRect(Parent);

        AssertRect(expected, rect, layout);
    }

    // Window sizes: the same, wider, and twice as large. The canvas scales by height, so a
    // wider window gives more canvas units across and a taller one bigger pixels.
    [Theory]
    [InlineData(540, 960, 20, 20, 500, 920, 370, 20, 150, 50)]
    [InlineData(1080, 960, 20, 20, 1040, 920, 910, 20, 150, 50)]
    [InlineData(1080, 1920, 40, 40, 1000, 1840, 740, 40, 300, 100)]
    public void Nested_rectangles_are_laid_out_again_when_the_window_size_changes(
        int width, int height, float panelX, float panelY, float panelW, float panelH, float buttonX, float buttonY, float buttonW, float buttonH)
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        // Stretched with a size of -40, so it is inset by 20 units on each side. At 1080 by 1920
        // the scale is 2, which makes that 40 pixels.
        var panel = scene.Rect("panel", canvas, Vector2.Zero, Vector2.One, new Vector2(-40, -40));
        // Pinned by its own top-right corner to the panel's. At 1080 by 960 the panel's right edge
        // is at 1060, so the button starts at 1060 - 150 = 910.
        var button = scene.Rect("button", panel, Vector2.One, Vector2.One, new Vector2(150, 50), new Vector2(0, 0), pivot: Vector2.One);

        // First at the default size, so the layout under test is a second one, not the first.
        scene.RenderFrame();
        scene.Render.SetTargetSize(width, height);
        scene.RenderFrame();

        AssertRect(new Rect(panelX, panelY, panelW, panelH), panel.ScreenRect, "panel");
        AssertRect(new Rect(buttonX, buttonY, buttonW, buttonH), button.ScreenRect, "button");
        // Shows that the rectangle was computed in the latest frame and is not left from the first
        // layout.
        Assert.Equal(scene.World.Time.FrameCount, button.LayoutFrame);
    }

    [Fact]
    public void Scale_of_the_object_scales_its_rectangle_and_children_about_the_pivot()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var box = scene.Rect("box", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), pivot: Vector2.Zero);
        // Doubles the width and halves the height, so mixing up the axes would show. The box
        // becomes 200 by 50 and grows up and right from its pivot, which puts its top at 480 - 50
        // = 430 in pixels.
        box.Transform.LocalScale = new Vector2(2, 0.5f);
        // Inset by 10 units before scaling, which becomes 20 pixels across and 5 up. Its left edge
        // is therefore 270 + 20 = 290, and its 80 by 80 size turns into 160 by 40.
        var child = scene.Rect("child", box, Vector2.Zero, Vector2.One, new Vector2(-20, -20));

        scene.RenderFrame();

        // The box's corner (its pivot) stays at the canvas centre (270, 480) in pixels, y down.
        AssertRect(new Rect(270, 430, 200, 50), box.ScreenRect, "box");
        AssertRect(new Rect(290, 435, 160, 40), child.ScreenRect, "child");
        AssertRect(new Rect(270, 480, 100, 100), box.Rect, "box before scaling, canvas space");
    }

    /// <summary>
    /// Compares the four values one by one, since scaling and anchor fractions can leave small
    /// float errors. The test is a strict less-than, so a NaN in the result fails. The text in what
    /// names the rectangle or table row in the failure message.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, string what)
    {
        const float Tolerance = 0.01f;
        var close = MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
