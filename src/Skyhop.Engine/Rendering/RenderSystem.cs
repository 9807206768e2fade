using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// Draws the loaded scenes at the render moment of the frame. The camera with the lowest
/// depth clears the target; then the world's <see cref="IDrawLayer"/> (the UI's canvases)
/// draws what each camera sees, in camera depth order, each camera's post-process pass
/// running right after what it sees, and last what no camera sees, so that is not touched
/// by any pass. Cameras that follow a target are moved after it before anything is drawn.
/// Cameras are known as they come and go, so a steady frame walks no objects for them.
/// </summary>
public sealed class RenderSystem : IWorldSystem
{
    private readonly World world;
    private readonly DrawRoots roots;
    private readonly List<Camera> cameras = [];

    public RenderSystem(World world, IRenderBackend backend)
    {
        this.world = world;
        Backend = backend;
        roots = new DrawRoots(world);
    }

    /// <summary>The backend frames go to; the window host puts its own here.</summary>
    public IRenderBackend Backend { get; set; }

    public int TargetWidth { get; private set; } = 540;

    public int TargetHeight { get; private set; } = 960;

    public Color DefaultClearColor { get; set; } = Color.Black;

    /// <summary>The size of the frames to draw, in pixels; the window host sets it every frame.</summary>
    public void SetTargetSize(int width, int height)
    {
        TargetWidth = Math.Max(1, width);
        TargetHeight = Math.Max(1, height);
    }

    /// <summary>The camera that clears the frame: the active one with the lowest depth, if any.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>The live cameras of the frame being drawn (or last drawn), lowest depth first.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The frame number the last drawn frame had; 0 before the first.</summary>
    public int LastRenderedFrame { get; private set; }

    public void Render()
    {
        roots.Cameras(cameras);
        var layer = world.GetSystem<IDrawLayer>();
        layer?.Prepare(this);
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].Follow(TargetWidth, TargetHeight, world.Time.DeltaTime);
        }

        var backend = Backend;
        backend.BeginFrame(TargetWidth, TargetHeight);
        if (backend.TakesDraws)
        {
            backend.Clear(MainCamera?.backgroundColor ?? DefaultClearColor);
        }

        for (var c = 0; c < cameras.Count; c++)
        {
            layer?.DrawSeenBy(this, backend, c);
            RunPostProcess(backend, cameras[c]);
        }

        layer?.DrawRest(this, backend);
        backend.EndFrame();
        LastRenderedFrame = world.Time.FrameCount;
    }

    /// <summary>The render system a component's world draws with, if it has one yet.</summary>
    internal static DrawRoots? RootsOf(Component component) => component.World.GetSystem<RenderSystem>()?.roots;

    private void RunPostProcess(IRenderBackend backend, Camera camera)
    {
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPostProcessPass pass and Component { IsActiveAndEnabled: true }
                && pass.PreparePass(out var frameInput) is { } material && backend.TakesDraws)
            {
                backend.PostProcess(material, string.IsNullOrEmpty(frameInput) ? PostProcess.DefaultFrameInput : frameInput);
            }
        }
    }
}
