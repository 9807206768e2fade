using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// A sprite stretched over the rectangle, tinted by its colour; without a sprite, a plain
/// rectangle of the colour. A sprite with a border (its sidecar's "border") is nine-sliced:
/// its corners keep their size, one sprite pixel to one design unit, its edges stretch along
/// one side and its middle along both, so a panel or a button plate keeps round corners at
/// any size. Corners that would not fit are shrunk evenly.
/// </summary>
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

        DrawSprite(backend, sprite, screenRect, tint, pixelsPerUnit, rotation, mirrored, material);
    }

    /// <summary>Draws <paramref name="sprite"/> (or a plain rectangle without one) over <paramref name="screenRect"/>, nine-sliced when it has a border.</summary>
    internal static void DrawSprite(IRenderBackend backend, Sprite? sprite, Rect screenRect, Core.Color tint, float pixelsPerUnit, float rotation, bool mirrored, Material? material)
    {
        // A turned picture is drawn whole: its nine parts would each turn about their own centre.
        if (sprite is null || sprite.Border == Vector4.Zero || rotation != 0f)
        {
            backend.DrawQuad(new QuadDraw(screenRect, tint, sprite?.Texture, sprite?.Rect ?? default, material, rotation, mirrored));
            return;
        }

        DrawSliced(backend, sprite, screenRect, tint, pixelsPerUnit, mirrored, material);
    }

    private static void DrawSliced(IRenderBackend backend, Sprite sprite, Rect screen, Core.Color tint, float pixelsPerUnit, bool mirrored, Material? material)
    {
        // Border is (left, bottom, right, top) in sprite pixels; the source rectangle counts from the top.
        var source = sprite.Rect;
        var b = sprite.Border;
        var left = mirrored ? b.Z : b.X;
        var right = mirrored ? b.X : b.Z;
        var sourceLeft = b.X;
        var sourceRight = b.Z;

        var scale = MathF.Max(pixelsPerUnit, 0f);
        var fitX = left + right > 0f ? MathF.Min(1f, screen.Width / ((left + right) * scale)) : 1f;
        var fitY = b.W + b.Y > 0f ? MathF.Min(1f, screen.Height / ((b.W + b.Y) * scale)) : 1f;
        var fit = MathF.Min(fitX, fitY);

        Span<float> xs = [screen.X, screen.X + (left * scale * fit), screen.X + screen.Width - (right * scale * fit), screen.X + screen.Width];
        Span<float> ys = [screen.Y, screen.Y + (b.W * scale * fit), screen.Y + screen.Height - (b.Y * scale * fit), screen.Y + screen.Height];
        Span<float> us = [source.X, source.X + sourceLeft, source.X + source.Width - sourceRight, source.X + source.Width];
        Span<float> vs = [source.Y, source.Y + b.W, source.Y + source.Height - b.Y, source.Y + source.Height];

        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var width = xs[column + 1] - xs[column];
                var height = ys[row + 1] - ys[row];
                if (width <= 0f || height <= 0f)
                {
                    continue;
                }

                // Mirrored, the screen's first column shows the sprite's last one.
                var sourceColumn = mirrored ? 2 - column : column;
                var part = new PixelRect(us[sourceColumn], vs[row], us[sourceColumn + 1] - us[sourceColumn], vs[row + 1] - vs[row]);
                if (part.Width <= 0f || part.Height <= 0f)
                {
                    continue;
                }

                backend.DrawQuad(new QuadDraw(new Rect(xs[column], ys[row], width, height), tint, sprite.Texture, part, material, 0f, mirrored));
            }
        }
    }
}
