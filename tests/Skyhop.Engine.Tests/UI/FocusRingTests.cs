using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;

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
}
