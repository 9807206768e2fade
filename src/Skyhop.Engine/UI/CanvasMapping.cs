using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// Maps canvas units (y up) to target pixels (y down) without rotation:
/// pixel = <see cref="Offset"/> + point × <see cref="Scale"/>, with a negative y scale
/// doing the flip. Nested scales compose into a new mapping.
/// </summary>
public readonly record struct CanvasMapping(Vector2 Offset, Vector2 Scale)
{
    /// <summary>Target pixels per canvas unit, vertically; font sizes follow it.</summary>
    public float PixelsPerUnit => MathF.Abs(Scale.Y);

    public Vector2 ToScreen(Vector2 canvasPoint) => Offset + (canvasPoint * Scale);

    public Vector2 ToCanvas(Vector2 screenPoint) => new(
        Scale.X == 0 ? 0 : (screenPoint.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (screenPoint.Y - Offset.Y) / Scale.Y);

    public Rect ToScreen(Rect canvasRect)
    {
        var a = ToScreen(canvasRect.Min);
        var b = ToScreen(canvasRect.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This mapping after scaling canvas space by <paramref name="scale"/> about <paramref name="center"/>.</summary>
    public CanvasMapping ScaledAbout(Vector2 center, Vector2 scale) =>
        new(Offset + (Scale * center * (Vector2.One - scale)), Scale * scale);
}
