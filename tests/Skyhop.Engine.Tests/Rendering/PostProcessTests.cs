/*
 * Checks where a camera's post-process pass falls among the draws of a frame and what it is given,
 * by reading back the calls the scene's null backend records. The tests start from a new scene
 * with two cameras and three tagged canvases, change it, then run frames. The table cases turn the
 * calls into short strings such as "quad 1" and "pass tint _MainTex" and compare their order. The
 * other tests look at the material that reaches the backend and at a component that hands over its
 * own material frame by frame.
 */
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

public class PostProcessTests
{
    /// <summary>
    /// Gives a new material on each call, so no case sees inputs set by another. The path "tint" is
    /// what the expected strings show after "pass".
    /// </summary>
    private static Material Tinting() => new() { Path = "tint", Shader = new Shader { FragmentSource = "#version 330\nvoid main() {}" } };

    /// <summary>Cameras at depths 0 and 1, each with a camera canvas (tags 1 and 2), and an overlay canvas (tag 3).</summary>
    private static (UiTestScene Scene, Camera Back, Camera Front) TwoCameras()
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var back = new SceneObject("back camera").AddComponent<Camera>();
        var front = new SceneObject("front camera").AddComponent<Camera>();
        front.depth = 1;
        // The canvases are made in the reverse of the order they must draw in, and the overlay has
        // the lowest sort order. The expected 1, 2, 3 can therefore come only from camera depth,
        // with overlays last, and not from creation or sort order.
        scene.FillImage("overlay", scene.Canvas("hud", sortOrder: -10), UiTestScene.Tag(3));
        var frontCanvas = scene.Canvas("front ui", mode: CanvasRenderMode.ScreenSpaceCamera);
        frontCanvas.worldCamera = front;
        scene.FillImage("front", frontCanvas, UiTestScene.Tag(2));
        var backCanvas = scene.Canvas("back ui", mode: CanvasRenderMode.ScreenSpaceCamera);
        backCanvas.worldCamera = back;
        scene.FillImage("back", backCanvas, UiTestScene.Tag(1));
        return (scene, back, front);
    }

    /// <summary>
    /// Each row holds a description, a change to the back and front cameras, and the calls expected
    /// afterwards. In the last row depth 5 puts the back camera after the front one at 1, so quad 2
    /// comes first and the pass still directly follows quad 1.
    /// </summary>
    public static TheoryData<string, Action<Camera, Camera>, string[]> PassCases => new()
    {
        { "no pass", (_, _) => { }, ["quad 1", "quad 2", "quad 3"] },
        { "pass on the back camera runs before the front camera draws", (b, _) => b.SceneObject.AddComponent<PostProcess>().material = Tinting(), ["quad 1", "pass tint _MainTex", "quad 2", "quad 3"] },
        { "pass on the front camera leaves the overlay alone", (_, f) => f.SceneObject.AddComponent<PostProcess>().material = Tinting(), ["quad 1", "quad 2", "pass tint _MainTex", "quad 3"] },
        { "a pass without a material is skipped", (b, _) => b.SceneObject.AddComponent<PostProcess>(), ["quad 1", "quad 2", "quad 3"] },
        { "a disabled pass is skipped", (b, _) => { var p = b.SceneObject.AddComponent<PostProcess>(); p.material = Tinting(); p.Enabled = false; }, ["quad 1", "quad 2", "quad 3"] },
        { "the frame input can be renamed", (b, _) => { var p = b.SceneObject.AddComponent<PostProcess>(); p.material = Tinting(); p.frameInput = "frame"; }, ["quad 1", "pass tint frame", "quad 2", "quad 3"] },
        { "a camera with no canvas still runs its pass", (b, _) => { b.SceneObject.AddComponent<PostProcess>().material = Tinting(); b.depth = 5; }, ["quad 2", "quad 1", "pass tint _MainTex", "quad 3"] },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void A_camera_pass_runs_after_the_canvases_seen_through_it(string situation, Action<Camera, Camera> setup, string[] expected)
    {
        var (scene, back, front) = TwoCameras();
        setup(back, front);

        scene.RenderFrame();

        // Other kinds, such as the clear, are left out so that only the order of quads and passes
        // counts. For a pass, the recorded text is the name of its frame input, "_MainTex" unless
        // the component changes it.
        var seen = scene.Backend.Calls.Where(c => c.Kind is DrawKind.Quad or DrawKind.PostProcess)
            .Select(c => c.Kind == DrawKind.Quad ? $"quad {UiTestScene.TagOf(c)}" : $"pass {c.Material!.Path} {c.Text}").ToList();
        Assert.True(expected.SequenceEqual(seen), $"{situation}: [{string.Join(", ", seen)}]");
    }

    [Fact]
    public void The_material_inputs_set_between_frames_are_what_the_pass_gets()
    {
        var (scene, back, _) = TwoCameras();
        var pass = back.SceneObject.AddComponent<PostProcess>();
        pass.material = Tinting();
        var mask = new Texture { Path = "mask", Width = 1, Height = 1, Pixels = new byte[4] };

        // The inputs are set after the material was given to the component, so the pass must see
        // later changes to it.
        pass.material.SetFloat("_Lerp", 0.25f);
        pass.material.SetTexture("_MaskTex", mask);
        scene.RenderFrame();

        var drawn = Assert.Single(scene.Backend.Calls, c => c.Kind == DrawKind.PostProcess).Material!;
        Assert.Equal(0.25f, drawn.GetFloat("_Lerp"));
        Assert.Same(mask, drawn.Textures["_MaskTex"]);
        // The pass covers the full 540x960 target.
        Assert.Equal(new Rect(0, 0, 540, 960), scene.Backend.Calls.Single(c => c.Kind == DrawKind.PostProcess).Area);
    }

    [Fact]
    public void A_component_of_its_own_supplies_the_pass_each_frame_and_can_skip_one()
    {
        var (scene, back, _) = TwoCameras();
        var pass = back.SceneObject.AddComponent<CountingPass>();
        var drawn = new List<string>();
        // Collects the passes straight after each frame, because the backend's calls are those of
        // the latest frame and the component writes the frame number into one shared material.
        // Read later, the first frame's value would be lost.
        void Frame()
        {
            scene.RenderFrame();
            drawn.AddRange(scene.Backend.Calls.Where(c => c.Kind == DrawKind.PostProcess).Select(c => $"{c.Material!.Path} {c.Text} {c.Material.GetFloat("_Frame")}"));
        }

        Frame();
        pass.Skip = true;
        Frame();
        pass.Skip = false;
        pass.Enabled = false;
        Frame();

        // Asked in both enabled frames, after the frame's late updates; drawn only when it gave a material.
        Assert.Equal([1, 2], pass.AskedInFrames);
        Assert.True(pass.LateUpdatedBeforeAsked);
        Assert.Equal(["own frame 1"], drawn);
    }

    private sealed class CountingPass : Component, IPostProcessPass, ILateUpdatable
    {
        private readonly Material material = new() { Path = "own", Shader = new Shader { FragmentSource = "#version 330\nvoid main() {}" } };
        /// <summary>
        /// No frame has the number -1, so a pass asked for before any late update would fail the
        /// check.
        /// </summary>
        private int lateUpdatedFrame = -1;

        public bool Skip { get; set; }

        public List<int> AskedInFrames { get; } = [];

        public bool LateUpdatedBeforeAsked { get; private set; } = true;

        public void LateUpdate() => lateUpdatedFrame = World.Time.FrameCount;

        /// <summary>
        /// Records the request before deciding on Skip, so a skipped frame still counts as asked.
        /// One early request turns LateUpdatedBeforeAsked false for good, as it is only ever
        /// combined with and.
        /// </summary>
        public Material? PreparePass(out string frameInput)
        {
            var frame = World.Time.FrameCount;
            AskedInFrames.Add(frame);
            LateUpdatedBeforeAsked &= lateUpdatedFrame == frame;
            frameInput = "frame";
            material.SetFloat("_Frame", frame);
            return Skip ? null : material;
        }
    }
}
