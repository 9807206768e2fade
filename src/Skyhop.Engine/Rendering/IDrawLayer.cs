using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// What the render system draws over the cameras' clear, from a folder above this one (the UI's
/// canvases): the part each camera sees, drawn before that camera's post-process pass, then what
/// no camera sees, last. A world has at most one, found among its systems.
/// </summary>
public interface IDrawLayer : IWorldSystem
{
    /// <summary>Gathers what this frame draws, once the render system knows the frame's cameras (<see cref="RenderSystem.Cameras"/>).</summary>
    void Prepare(RenderSystem render);

    /// <summary>Draws what the camera at <paramref name="cameraIndex"/> of <see cref="RenderSystem.Cameras"/> sees.</summary>
    void DrawSeenBy(RenderSystem render, IRenderBackend backend, int cameraIndex);

    /// <summary>Draws what is left, over everything else.</summary>
    void DrawRest(RenderSystem render, IRenderBackend backend);
}
