using Skyhop.Engine.Content;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// Glyph metrics of a font at a pixel size, as the backend that draws it sees them. Text
/// layout asks here so that lines break where the drawn glyphs really end. A null font
/// means the backend's built-in one.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Makes sure the glyphs of <paramref name="codepoints"/> are ready at this size; called before measuring or drawing new text.</summary>
    void Prepare(FontAsset? font, int pixelSize, ReadOnlySpan<int> codepoints);

    /// <summary>How far the pen moves after drawing <paramref name="codepoint"/>, in pixels.</summary>
    float Advance(FontAsset? font, int pixelSize, int codepoint);

    /// <summary>The distance between two baselines, in pixels.</summary>
    float LineHeight(FontAsset? font, int pixelSize);
}
