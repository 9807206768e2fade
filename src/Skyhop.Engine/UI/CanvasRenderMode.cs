namespace Skyhop.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, filling the window.</summary>
    ScreenSpaceOverlay,

    /// <summary>Fills the window but is drawn with its camera, before the overlay canvases.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, seen through a camera like any other world object.</summary>
    WorldSpace,
}
