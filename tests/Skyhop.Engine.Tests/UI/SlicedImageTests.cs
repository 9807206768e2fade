/*
 * Draws one image with a bordered sprite and checks which quads it is cut into. Each call of
 * DrawnAreas builds its own UiTestScene, gives the image a sprite from Plate, renders one frame
 * and turns the recorded quads into strings in draw order. The tests therefore check order as well
 * as position, size and flip: rows run from top to bottom and cells from left to right.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class SlicedImageTests
{
    // A 64x32 plate whose border is 16 left and right, 8 top and bottom.
    private static Sprite Plate(Vector4 border) => new()
    {
        Path = "plate",
        Texture = new Texture { Path = "plate", Width = 64, Height = 32, Pixels = new byte[64 * 32 * 4] },
        Rect = new PixelRect(0, 0, 64, 32),
        Border = border,
    };

    private static List<string> DrawnAreas(Vector2 size, Vector4 border, bool mirrored = false)
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var area = scene.Rect("plate area", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        var image = area.SceneObject.AddComponent<Image>();
        image.sprite = Plate(border);
        if (mirrored)
        {
            // The negative scale mirrors the plate about its centre, so it still covers x
            // 170..370.
            area.SceneObject.Transform.LocalScale = new Vector2(-1, 1);
        }

        scene.RenderFrame();
        return [.. scene.Backend.Calls.Where(c => c.Kind == DrawKind.Quad).Select(c => $"{c.Area.X},{c.Area.Y} {c.Area.Width}x{c.Area.Height}{(c.FlipX ? " flip" : "")}")];
    }

    [Fact]
    public void A_bordered_sprite_keeps_its_corners_and_stretches_its_edges_and_middle()
    {
        // 200x100 at the centre of 540x960: x 170..370, y 430..530 (screen, y down).
        Assert.Equal(
            [
                "170,430 16x8", "186,430 168x8", "354,430 16x8",
                "170,438 16x84", "186,438 168x84", "354,438 16x84",
                "170,522 16x8", "186,522 168x8", "354,522 16x8",
            ],
            DrawnAreas(new Vector2(200, 100), new Vector4(16, 8, 16, 8)));
    }

    /// <summary>
    /// The border is given as left, bottom, right, top. With top and bottom at 0 only the middle
    /// row has any height, which leaves its three cells.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(16f, 0f, 16f, 0f, 3)]
    public void Without_a_border_it_is_one_quad_and_a_border_on_two_sides_gives_three(float left, float bottom, float right, float top, int quads)
    {
        Assert.Equal(quads, DrawnAreas(new Vector2(200, 100), new Vector4(left, bottom, right, top)).Count);
    }

    [Fact]
    public void Corners_that_do_not_fit_shrink_evenly_and_the_middle_vanishes()
    {
        // 20 wide for 32 of corners: every corner shrinks to 20/32 of its size.
        var areas = DrawnAreas(new Vector2(20, 100), new Vector4(16, 8, 16, 8));
        // Both corners together take the whole 20, so the middle column has no width and its three
        // quads are not drawn: 9 - 3 = 6.
        Assert.Equal(6, areas.Count);
        // 16 * 20/32 = 10 wide and 8 * 20/32 = 5 high; the height shrinks by the same factor
        // although 100 has room for it.
        Assert.Equal("260,430 10x5", areas[0]);
        Assert.Equal("270,430 10x5", areas[1]);
    }

    [Fact]
    public void Mirrored_plates_flip_every_part_and_swap_their_side_edges()
    {
        var mirrored = DrawnAreas(new Vector2(200, 100), new Vector4(10, 8, 20, 8), mirrored: true);
        Assert.Equal(9, mirrored.Count);
        Assert.All(mirrored, a => Assert.EndsWith(" flip", a, StringComparison.Ordinal));

        // The sprite's wide right edge now stands on the left.
        Assert.StartsWith("170,430 20x8", mirrored[0], StringComparison.Ordinal);
    }
}
