/*
 * Guards the per-frame path of the UI against heap allocations. It builds a scene with masked and
 * fading buttons, a key pointer, text and a post-process, runs a few frames so that first-use work
 * is done, then measures the thread's allocations over 120 more. The draw counts at the end prove
 * that the measured frames really drew the scene.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class UiSteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_buttons_masks_fades_and_key_pointers_allocates_nothing()
    {
        var scene = new UiTestScene();
        // Recording each draw call would itself allocate; QuadCount and PostProcessCount are kept
        // without it.
        scene.Backend.Record = false;
        scene.World.MakeCurrent();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.SceneObject.AddComponent<PostProcess>().material = new Skyhop.Engine.Content.Material { Shader = new Skyhop.Engine.Content.Shader { FragmentSource = "x" } };
        var canvas = scene.Canvas("ui");
        var window = scene.FillImage("window", scene.Rect("area", canvas, Vector2.Zero, Vector2.One, new Vector2(-40, -40)), Color.White);
        window.SceneObject.AddComponent<Mask>();
        for (var i = 0; i < 50; i++)
        {
            var button = scene.Button($"button {i}", window, new Vector2(40, 40), new Vector2((i % 10 * 50) - 225, (i / 10 * 50) - 100));
            button.onClick.AddListener(() => { });
            // A fade of 100 seconds is still running when the last frame is measured, so its work
            // is part of every frame.
            button.GetComponent<Image>()!.CrossFadeAlpha(0.5f, 100f, ignoreTimeScale: true);
        }

        var jump = scene.Button("jump", canvas, new Vector2(100, 100));
        jump.SceneObject.AddComponent<KeyToPointer>();
        var label = scene.Rect("label", canvas, Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.text = "已獲得 100";
        scene.Host.RunFrames(5);
        scene.Pointers.SetFocus(jump);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The 52 are fifty buttons, the window and the jump button. The count is that of one
        // frame, not a sum over the run.
        Assert.Equal(0, allocated);
        // The scene's 52, and the eight sides of the focused button's two-tone frame.
        Assert.Equal(60, scene.Backend.QuadCount);
        Assert.Equal(1, scene.Backend.PostProcessCount);
    }
}
