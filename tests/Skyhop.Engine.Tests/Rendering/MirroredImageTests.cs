using System.Numerics;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>A negative x scale turns a picture over, as a left-facing hero running right needs.</summary>
public class MirroredImageTests
{
    [Theory]
    // parent x scale, child x scale, child mirrored
    [InlineData(1f, 1f, false)]
    [InlineData(1f, -1f, true)]
    [InlineData(-1f, 1f, true)]
    [InlineData(-1f, -1f, false)]
    [InlineData(-2f, 0.5f, true)]
    public void An_image_is_mirrored_when_the_x_scales_above_it_multiply_to_a_negative_number(float parentScale, float childScale, bool mirrored)
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("canvas");
        var parent = scene.Rect("parent", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200));
        parent.Transform.LocalScale = new Vector2(parentScale, 1);
        var child = scene.Rect("child", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(64, 64));
        child.Transform.LocalScale = new Vector2(childScale, 1);
        child.SceneObject.AddComponent<Image>();

        scene.RenderFrame();

        var quad = Assert.Single(scene.Quads());
        Assert.Equal(mirrored, quad.FlipX);

        // Mirroring about the centre leaves the rectangle where it was, only its size follows the scale.
        var width = 64f * MathF.Abs(parentScale * childScale);
        Assert.Equal(new Vector2(270, 480), quad.Area.Min + (quad.Area.Size / 2f));
        Assert.Equal(width, quad.Area.Width, 0.01f);
    }
}
