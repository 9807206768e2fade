using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class FocusRingTests
{
    [Fact]
    public void The_focused_button_gets_a_frame_over_everything_and_losing_the_focus_takes_it_away()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var play = scene.Button("play", canvas, new Vector2(200, 80));
        scene.Button("over", canvas, new Vector2(600, 600));
        scene.RenderFrame();
        var plain = scene.Backend.QuadCount;

        scene.Pointers.SetFocus(play);
        scene.RenderFrame();
        var quads = scene.Backend.Calls.Where(c => c.Kind == DrawKind.Quad).ToList();

        // Drawn last, after the big button that covers it: a dark frame, then a white one inside it.
        var frame = quads[^8..];
        Assert.Equal(plain + 8, quads.Count);
        Assert.All(frame[4..], q => Assert.Equal(new Color(1f, 1f, 1f), q.Color));

        // 200x80 at the centre (170..370, 440..520), 6 clear, then 5 of white.
        Assert.Equal(new Rect(159, 429, 222, 5), frame[4].Area);
        Assert.Equal(new Rect(157, 427, 226, 9), frame[0].Area);

        scene.Pointers.SetFocus(null);
        scene.RenderFrame();
        Assert.Equal(plain, scene.Backend.QuadCount);
    }

    [Fact]
    public void A_focus_style_draws_its_sliced_sprite_around_the_button_in_place_of_the_plain_frame()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("ui");
        var play = scene.Button("play", canvas, new Vector2(200, 80));
        var texture = new Texture { Path = "glow", Width = 32, Height = 32, Pixels = new byte[32 * 32 * 4] };
        var style = canvas.SceneObject.AddComponent<FocusStyle>();
        style.sprite = new Sprite { Path = "glow", Texture = texture, Rect = new PixelRect(0, 0, 32, 32), Border = new Vector4(8, 8, 8, 8) };
        style.margin = 10;
        scene.RenderFrame();
        var plain = scene.Backend.QuadCount;

        scene.Pointers.SetFocus(play);
        scene.RenderFrame();
        var frame = scene.Quads()[plain..];

        // Nine parts of the glow, last of all; together they span the button grown by the margin (170..370, 440..520 grown by 10).
        Assert.Equal(9, frame.Count);
        Assert.All(frame, q => Assert.Same(texture, q.Texture));
        Assert.Equal(new Rect(160, 430, 220, 100), Rect.FromMinMax(
            new Vector2(frame.Min(q => q.Area.X), frame.Min(q => q.Area.Y)),
            new Vector2(frame.Max(q => q.Area.X + q.Area.Width), frame.Max(q => q.Area.Y + q.Area.Height))));

        // Without the style the plain frame is back.
        style.Enabled = false;
        scene.RenderFrame();
        Assert.Equal(plain + 8, scene.Backend.QuadCount);
    }
}
