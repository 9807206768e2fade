using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// An orthographic view of the world. Its object's position is the centre of the view;
/// <see cref="orthographicSize"/> is half the visible height in world units (y up), and the
/// visible width follows the target's aspect. The camera with the lowest
/// <see cref="depth"/> clears the frame with its <see cref="backgroundColor"/>.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 480f;

    public Color backgroundColor = new(0.1f, 0.12f, 0.2f);

    public int depth;

    /// <summary>Target pixels per world unit, for a target <paramref name="targetHeight"/> pixels tall.</summary>
    public float PixelsPerUnit(int targetHeight) =>
        orthographicSize > 0 ? targetHeight / (2f * orthographicSize) : 1f;

    /// <summary>Where a world point lands on a target of the given size (pixels, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world, int targetWidth, int targetHeight)
    {
        var ppu = PixelsPerUnit(targetHeight);
        var offset = world - Transform.Position;
        return new Vector2((targetWidth / 2f) + (offset.X * ppu), (targetHeight / 2f) - (offset.Y * ppu));
    }

    public Vector2 ScreenToWorld(Vector2 screen, int targetWidth, int targetHeight)
    {
        var ppu = PixelsPerUnit(targetHeight);
        return Transform.Position + new Vector2((screen.X - (targetWidth / 2f)) / ppu, ((targetHeight / 2f) - screen.Y) / ppu);
    }
}
