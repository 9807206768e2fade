using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

public enum DrawKind
{
    Clear,
    Quad,
    Text,
    PushScissor,
    PopScissor,
}

/// <summary>One call the null backend saw: the rectangle (scissor area, quad destination, or text origin with zero size), colour and what was drawn.</summary>
public readonly record struct RecordedDraw(
    DrawKind Kind,
    Rect Area,
    Color Color,
    Texture? Texture = null,
    Material? Material = null,
    FontAsset? Font = null,
    int PixelSize = 0,
    string? Text = null);
