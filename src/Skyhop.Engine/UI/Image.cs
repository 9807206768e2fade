using Skyhop.Engine.Content;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>A sprite stretched over the rectangle, tinted by its colour; without a sprite, a plain rectangle of the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public Material? material;

    internal override void Draw(IRenderBackend backend, Rect screenRect, float pixelsPerUnit, float rotation, bool mirrored)
    {
        // Fully transparent images still take pointer hits; they just cost no draw call.
        var tint = DrawColor;
        if (tint.A <= 0f || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return;
        }

        var sprite = this.sprite;
        backend.DrawQuad(new QuadDraw(screenRect, tint, sprite?.Texture, sprite?.Rect ?? default, material, rotation, mirrored));
    }
}
