using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// A label: text in a font at a size (canvas units), coloured, aligned and optionally
/// wrapped inside its rectangle. The text is decoded to codepoints once per new string
/// and laid out again only when the string, the font, the pixel size or the width changes,
/// so a label that stays the same costs no allocation per frame. A label whose text changes
/// often (a counter) is given characters with <see cref="SetText"/>, which makes no string.
/// Glyphs come from the label's own font only; a label that may show Chinese uses the CJK
/// font, which has Latin too.
/// </summary>
public sealed class Text : Graphic, IPersistenceCallbacks
{
    [Persist(Name = "text")]
    private string content = string.Empty;

    /// <summary>The font; none means the backend's built-in one.</summary>
    public FontAsset? font;

    public float fontSize = 32f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width; off, each line runs as long as it is.</summary>
    public bool wrap = true;

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float lineSpacing = 1f;

    private readonly TextLayout layout = new();
    private int[] codepoints = new int[16];
    private int codepointCount;
    private bool decoded;
    private int decodedVersion;
    private LayoutKey laidOutFor;

    // Characters given by SetText, newer than content until someone reads the text; sized for a
    // counter when the label is made, so its first change in play makes nothing.
    private char[] given = new char[16];
    private int givenLength;
    private bool givenIsNewer;

    /// <summary>The text shown; reading it after <see cref="SetText"/> makes its string then.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game code written for the component model reads it by this name.")]
    public string text
    {
        get
        {
            if (givenIsNewer)
            {
                content = new string(given, 0, givenLength);
                givenIsNewer = false;
            }

            return content;
        }

        set
        {
            if (!givenIsNewer && ReferenceEquals(value, content))
            {
                return;
            }

            content = value;
            givenIsNewer = false;
            Changed();
        }
    }

    /// <summary>Counts the changes of what the label shows, so code that sets it can tell whether someone else did since.</summary>
    public int Revision { get; private set; }

    /// <summary>The lines of the last layout, in pixels of the target it was drawn on.</summary>
    public IReadOnlyList<TextLine> Lines => layout.Lines;

    /// <summary>The text as the backend draws it.</summary>
    public ReadOnlySpan<int> Codepoints
    {
        get
        {
            Decode();
            return codepoints.AsSpan(0, codepointCount);
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> without making a string of it: the characters are kept in
    /// a buffer of the label's own. The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        var shown = givenIsNewer ? given.AsSpan(0, givenLength) : (content ?? string.Empty).AsSpan();
        if (value.SequenceEqual(shown))
        {
            return;
        }

        if (given.Length < value.Length)
        {
            given = new char[Math.Max(value.Length, given.Length * 2)];
        }

        value.CopyTo(given);
        givenLength = value.Length;
        givenIsNewer = true;
        Changed();
    }

    /// <summary>The font size in target pixels at <paramref name="pixelsPerUnit"/>; at least 1.</summary>
    public int PixelSize(float pixelsPerUnit)
    {
        var size = fontSize * pixelsPerUnit;
        return float.IsFinite(size) ? Math.Max(1, (int)MathF.Round(size)) : 1;
    }

    // Text always reads level and the right way round: a turned or mirrored sign would be hard to read, and the glyph path cannot turn.
    internal override void Draw(IRenderBackend backend, Rect screenRect, float pixelsPerUnit, float rotation, bool mirrored)
    {
        var tint = DrawColor;
        if (tint.A <= 0f)
        {
            return;
        }

        var glyphs = Codepoints;
        if (glyphs.IsEmpty)
        {
            return;
        }

        var pixelSize = PixelSize(pixelsPerUnit);
        var maxWidth = wrap ? screenRect.Width : float.PositiveInfinity;
        var key = new LayoutKey(decodedVersion, backend, font, pixelSize, maxWidth, lineSpacing);
        if (key != laidOutFor)
        {
            layout.Build(glyphs, backend, font, pixelSize, maxWidth, lineSpacing);
            laidOutFor = key;
        }

        var lines = layout.Lines;
        var vertical = (int)alignment / 3;
        var horizontal = (int)alignment % 3;
        var y = vertical switch
        {
            0 => screenRect.Y,
            1 => screenRect.Y + ((screenRect.Height - layout.Height) / 2f),
            _ => screenRect.Y + screenRect.Height - layout.Height,
        };

        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = horizontal switch
            {
                0 => screenRect.X,
                1 => screenRect.X + ((screenRect.Width - line.Width) / 2f),
                _ => screenRect.X + screenRect.Width - line.Width,
            };

            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Floor(x), MathF.Floor(y + (i * layout.LineHeight)));
            backend.DrawText(font, pixelSize, glyphs.Slice(line.Start, line.Length), at, tint);
        }
    }

    // Files and copies take the stored string, so characters given since are made one first.
    void IPersistenceCallbacks.OnBeforeSave() => _ = text;

    void IPersistenceCallbacks.OnAfterLoad()
    {
    }

    private void Changed()
    {
        decoded = false;
        Revision++;
    }

    private void Decode()
    {
        if (decoded)
        {
            return;
        }

        decoded = true;
        decodedVersion++;
        ReadOnlySpan<char> source = givenIsNewer ? given.AsSpan(0, givenLength) : content ?? string.Empty;
        if (codepoints.Length < source.Length)
        {
            codepoints = new int[Math.Max(source.Length, codepoints.Length * 2)];
        }

        codepointCount = 0;
        foreach (var rune in source.EnumerateRunes())
        {
            var value = rune.Value;
            if (value == '\r')
            {
                continue;
            }

            codepoints[codepointCount++] = value == '\t' ? ' ' : value;
        }
    }

    private readonly record struct LayoutKey(int Version, ITextMeasurer? Measurer, FontAsset? Font, int PixelSize, float MaxWidth, float LineSpacing);
}
