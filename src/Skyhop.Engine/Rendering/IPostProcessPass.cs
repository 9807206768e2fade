using Skyhop.Engine.Content;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// A component on a camera's object that runs a full-screen pass on what the camera has drawn.
/// It is asked at render time, right after the canvases seen through the camera, so it can
/// make its material when first needed and set the inputs for this very frame. The frame goes
/// to the material's texture input named by <c>frameInput</c>.
/// </summary>
public interface IPostProcessPass
{
    /// <summary>The material to draw the frame through now, or null to leave this frame as it is.</summary>
    Material? PreparePass(out string frameInput);
}
