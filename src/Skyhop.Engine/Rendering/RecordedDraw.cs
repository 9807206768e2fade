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
    PostProcess,
}

/// <summary>One call the null backend saw: the rectangle (scissor area, quad destination, text origin with zero size, or the whole target for a post-process pass), colour and what was drawn (a pass's frame input name is in <see cref="Text"/>), a quad's turn in degrees and whether it was mirrored.</summary>
public readonly record struct RecordedDraw(
    DrawKind Kind,
    Rect Area,
    Color Color,
    Texture? Texture = null,
    Material? Material = null,
    FontAsset? Font = null,
    int PixelSize = 0,
    string? Text = null,
    float Rotation = 0f,
    bool FlipX = false);
