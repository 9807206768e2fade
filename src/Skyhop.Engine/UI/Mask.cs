using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Clips this object's children to its rectangle, both what they draw and where the
/// pointer can hit them; masks inside masks clip to the overlap. Clipping is by rectangle
/// (a scissor), not by the shape of the graphic's sprite. With <see cref="showMaskGraphic"/>
/// off, the object's own graphic is not drawn but still takes pointer hits.
/// </summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}
