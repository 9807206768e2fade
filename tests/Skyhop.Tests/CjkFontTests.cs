/*
 * Compares three sets of code points: those used in the content's texts, those in the glyph list,
 * and those the font file maps. The used characters must all be listed, and the listed ones all
 * mapped, so a failure tells whether the list or the font is behind. Texts come from loose JSON
 * and CSV files and from those inside zip packages. The font's cmap table is parsed by hand from
 * the raw bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skyhop.Tests;

/// <summary>The shipped CJK font against the texts the game ships: a character added to content without cutting the font again shows as an empty box.</summary>
public sealed class CjkFontTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Every_cjk_character_in_the_content_and_the_glyph_list_is_in_the_font()
    {
        var mapped = Codepoints(File.ReadAllBytes(Path.Combine(Content, "fonts", "cjk.ttf")));
        var listed = Cjk(File.ReadAllText(Path.Combine(Content, "fonts", "cjk-glyphs.txt")));
        var used = Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".csv", StringComparison.Ordinal))
            .SelectMany(f => Cjk(File.ReadAllText(f)))
            .Concat(PackageTexts().SelectMany(Cjk))
            .ToHashSet();

        // The first argument is the expected subset: the list may hold more characters than the
        // content uses, but not fewer.
        Assert.Superset(used, listed);

        // The shop's labels are written by its code.
        Assert.Superset(Cjk("已选 已選 已获得 已獲得"), listed);
        // Missing code points are turned back into characters, so the failure message shows the
        // ones to add.
        Assert.Empty(listed.Where(c => !mapped.Contains(c)).Select(char.ConvertFromUtf32));
        // These characters lie outside the ranges Cjk keeps, so the checks above would not notice
        // their loss.
        Assert.All("Score: 0123456789 ABC xyz ©".EnumerateRunes(), r => Assert.Contains(r.Value, mapped));
    }

    /// <summary>The texts inside the shipped content packages (the label translations among them); an assembly or a signature is no text.</summary>
    private static IEnumerable<string> PackageTexts()
    {
        foreach (var package in Directory.EnumerateFiles(Content, "*.zip", SearchOption.AllDirectories))
        {
            using var zip = ZipFile.OpenRead(package);
            // Entries are chosen by their extension, wherever they lie in the package.
            foreach (var entry in zip.Entries.Where(e => e.Name.EndsWith(".csv", StringComparison.Ordinal) || e.Name.EndsWith(".json", StringComparison.Ordinal)))
            {
                using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
                yield return reader.ReadToEnd();
            }
        }
    }

    /// <summary>
    /// Works on whole runes, not UTF-16 units, and keeps three blocks: CJK punctuation, kana and
    /// ideographs, then compatibility ideographs, then full-width forms. 选 (U+9009) is kept, while
    /// A (U+0041) is dropped.
    /// </summary>
    private static HashSet<int> Cjk(string text) =>
        [.. text.EnumerateRunes().Select(r => r.Value).Where(c => c is >= 0x3000 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF)];

    /// <summary>The codepoints a TrueType font maps to glyphs, from its Unicode cmap subtables (formats 4 and 12).</summary>
    private static HashSet<int> Codepoints(byte[] font)
    {
        var result = new HashSet<int>();
        // All numbers in a TrueType file are big-endian; the table count sits at byte 4.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header with 16 bytes a record, so record 2
            // starts at byte 44. Its tag comes first and the table's offset from the start of the
            // file is 8 bytes in.
            var record = 12 + (i * 16);
            if (Encoding.ASCII.GetString(font, record, 4) == "cmap")
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        Assert.True(cmap >= 0, "the font has no cmap table");
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < subtables; i++)
        {
            // Subtable records begin 4 bytes into cmap and take 8 bytes each. The last 4 hold an
            // offset counted from the start of cmap, not of the file.
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + (i * 8) + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
            if (format == 4)
            {
                // The field stores twice the number of segments, hence the halving.
                var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 6)) / 2;
                var ends = at + 14;
                // Two bytes of padding separate the end codes from the start codes. With 3
                // segments, the ends begin at at + 14 and the starts at at + 14 + 6 + 2 = at + 22.
                var starts = ends + (segments * 2) + 2;
                for (var s = 0; s < segments; s++)
                {
                    var end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + (s * 2)));
                    var start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + (s * 2)));
                    // The counter is a 16-bit ushort. Format 4 closes with a segment ending at
                    // 0xFFFF, where c++ would wrap to 0 and the loop would never end, so that code
                    // stops it.
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        result.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12));
                for (var g = 0; g < groups; g++)
                {
                    // Groups follow a 16-byte header and take 12 bytes each: first code, last code
                    // (inclusive), first glyph.
                    var group = at + 16 + (g * 12);
                    var start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group));
                    var end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 4));
                    for (var c = start; c <= end; c++)
                    {
                        result.Add((int)c);
                    }
                }
            }
        }

        return result;
    }
}
