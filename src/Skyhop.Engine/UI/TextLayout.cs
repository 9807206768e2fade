using Skyhop.Engine.Content;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// Breaks a run of codepoints into lines no wider than a limit, greedily: a line may end
/// after a space, or before or after an East Asian glyph (those scripts do not separate
/// words); a word longer than a whole line is cut between glyphs. '\n' always ends a line.
/// The lines are kept in a list that is reused from one layout to the next.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = [];

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Pixels from the top of one line to the top of the next.</summary>
    public float LineHeight { get; private set; }

    public float Height => lines.Count * LineHeight;

    /// <summary>Lays out <paramref name="codepoints"/>; <paramref name="maxWidth"/> of infinity means no wrapping.</summary>
    public void Build(ReadOnlySpan<int> codepoints, ITextMeasurer measurer, FontAsset? font, int pixelSize, float maxWidth, float lineSpacing = 1f)
    {
        lines.Clear();
        measurer.Prepare(font, pixelSize, codepoints);
        LineHeight = measurer.LineHeight(font, pixelSize) * (lineSpacing > 0 && float.IsFinite(lineSpacing) ? lineSpacing : 1f);
        if (codepoints.IsEmpty)
        {
            return;
        }

        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1;
        var i = 0;
        while (i < codepoints.Length)
        {
            var c = codepoints[i];
            if (c == '\n')
            {
                AddLine(codepoints, lineStart, i, measurer, font, pixelSize);
                lineStart = i + 1;
                lineWidth = 0;
                lastBreak = -1;
                i++;
                continue;
            }

            if (i > lineStart && (codepoints[i - 1] == ' ' || IsWideScript(codepoints[i - 1]) || IsWideScript(c)))
            {
                lastBreak = i;
            }

            var advance = measurer.Advance(font, pixelSize, c);

            // Spaces may hang past the edge; they are not drawn visibly and are trimmed from the width.
            if (c != ' ' && i > lineStart && lineWidth + advance > maxWidth)
            {
                var end = lastBreak > lineStart ? lastBreak : i;
                AddLine(codepoints, lineStart, end, measurer, font, pixelSize);
                lineStart = end;
                while (lineStart < codepoints.Length && codepoints[lineStart] == ' ')
                {
                    lineStart++;
                }

                // Measure again from the new line's start: its break chances are still ahead.
                i = lineStart;
                lineWidth = 0;
                lastBreak = -1;
                continue;
            }

            lineWidth += advance;
            i++;
        }

        AddLine(codepoints, lineStart, codepoints.Length, measurer, font, pixelSize);
    }

    private void AddLine(ReadOnlySpan<int> codepoints, int start, int end, ITextMeasurer measurer, FontAsset? font, int pixelSize)
    {
        var visibleEnd = end;
        while (visibleEnd > start && codepoints[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }

        var width = 0f;
        for (var i = start; i < visibleEnd; i++)
        {
            width += measurer.Advance(font, pixelSize, codepoints[i]);
        }

        lines.Add(new TextLine(start, end - start, width));
    }

    /// <summary>Scripts written without spaces between words: CJK, kana, Hangul and full-width forms.</summary>
    private static bool IsWideScript(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
