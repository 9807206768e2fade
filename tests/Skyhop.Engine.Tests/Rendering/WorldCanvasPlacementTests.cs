/*
 * Checks that a world-space canvas draws an image centred on its object's transform and turned
 * with it, while a screen canvas ignores that transform. Both tests build a UiTestScene, set local
 * positions and turns, render one frame and read back the single quad that was drawn. The
 * transforms must be set before RenderFrame, because the assertions look at what that frame drew.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>In a world-space canvas the picture of an object sits where its transform (and so its collider) is.</summary>
public class WorldCanvasPlacementTests
{
    /// <summary>
    /// The expected centres follow x = 270 + worldX and y = 480 - worldY on a 540 by 960 target. In
    /// the second case the world position is (0 - 100, 300 + 20) = (-100, 320), which gives (170,
    /// 160).
    /// </summary>
    [Theory]
    // piece position, piece turn, child position, child turn, child has a rectangle, expected centre on screen, expected turn
    [InlineData(0, 0, 0, 0, 0, 0, true, 270, 480, 0)]
    [InlineData(0, 300, 0, -100, 20, 0, true, 170, 160, 0)]
    [InlineData(50, -200, 0, 10, 0, 180, true, 330, 680, 180)]
    [InlineData(0, 0, 90, 0, 0, 0, true, 270, 480, 90)]
    [InlineData(0, 100, 0, 40, 0, -90, false, 310, 380, -90)]
    public void An_image_is_drawn_centred_on_its_transform_and_turned_with_it(
        float pieceX, float pieceY, float pieceTurn, float childX, float childY, float childTurn, bool childHasRect, float screenX, float screenY, float turn)
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var canvas = scene.Canvas("tower", mode: CanvasRenderMode.WorldSpace);
        // The expected centres move one pixel per world unit although 540 / 720 is 0.75, so this
        // resolution must not scale a world-space canvas.
        canvas.referenceResolution = new Vector2(720, 1280);

        var piece = scene.Rect("piece", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 60));
        piece.Transform.LocalPosition = new Vector2(pieceX, pieceY);
        piece.Transform.LocalRotation = pieceTurn;
        SceneObject child;
        if (childHasRect)
        {
            child = scene.Rect("spike", piece, new Vector2(0.5f), new Vector2(0.5f), new Vector2(40, 24)).SceneObject;
        }
        else
        {
            // Without a rectangle of its own the object takes its parent's, moved by its position.
            child = new SceneObject("spike");
            child.Transform.SetParent(piece.Transform, worldPositionStays: false);
        }

        child.Transform.LocalPosition = new Vector2(childX, childY);
        child.Transform.LocalRotation = childTurn;
        child.AddComponent<Image>().color = Color.White;

        scene.RenderFrame();

        var quad = Assert.Single(scene.Quads());
        Assert.Equal(new Vector2(screenX, screenY), quad.Area.Min + (quad.Area.Size / 2f));
        // Ties the picture to the camera's own projection of the transform, so the hand-worked
        // numbers and the engine's mapping have to agree.
        Assert.Equal(camera.WorldToScreen(child.Transform.Position, 540, 960), quad.Area.Min + (quad.Area.Size / 2f));
        Assert.Equal(turn, quad.Rotation);
    }

    [Fact]
    public void On_a_screen_canvas_the_transform_neither_moves_nor_turns_the_picture()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("hud");
        var image = scene.FillImage("plate", canvas, Color.White);
        // Both values would show if they were used: the plate would shift by 100 and tilt, instead
        // of covering exactly the whole target.
        image.Transform.LocalPosition = new Vector2(100, 100);
        image.Transform.LocalRotation = 45;

        scene.RenderFrame();

        var quad = Assert.Single(scene.Quads());
        Assert.Equal(new Rect(0, 0, 540, 960), quad.Area);
        Assert.Equal(0f, quad.Rotation);
    }
}
