using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>A raycast-target graphic as last drawn: its rectangle on the target and the mask area it was clipped to, if any (pixels, y down).</summary>
internal readonly record struct HitTarget(Graphic Graphic, Rect ScreenRect, Rect? Clip)
{
    public bool Contains(System.Numerics.Vector2 point) =>
        ScreenRect.Contains(point) && (Clip is not { } clip || clip.Contains(point));
}
