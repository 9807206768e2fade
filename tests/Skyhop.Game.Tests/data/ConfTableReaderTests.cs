/*
 * Pins down how ConfTableReader splits text into records and cells, and which line it reports for
 * each record. Each test calls Next with one list until it returns false, and gathers what it
 * finds after every call. Line breaks inside quotes come out as CR LF whatever they were in the
 * text.
 */
using KivoGame;

namespace Skyhop.Game.Tests.Data;

public class ConfTableReaderTests
{
    // Expected records are written one per entry, cells joined by '|'; "∅" is a record with no cells.
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "plain cells", "a,b,c", ["a|b|c"] },
        { "LF between lines", "a,b\nc,d", ["a|b", "c|d"] },
        { "CR between lines", "a,b\rc,d", ["a|b", "c|d"] },
        { "CR LF between lines", "a,b\r\nc,d", ["a|b", "c|d"] },
        { "final line break adds no record", "a\nb\n", ["a", "b"] },
        { "final CR LF adds no record", "a\r\n", ["a"] },
        { "two breaks at the end make one empty record", "a\n\n", ["a", "∅"] },
        { "empty line in the middle", "a\n\nb", ["a", "∅", "b"] },
        { "CR then LF then CR is two breaks", "a\r\n\rb", ["a", "∅", "b"] },
        { "spaces are kept", " a , b ", [" a | b "] },
        { "comma at the end makes an empty cell", "a,", ["a|"] },
        { "a lone comma is two empty cells", ",", ["|"] },
        { "empty cells between commas", "a,,b", ["a||b"] },
        { "quoted cell holds commas", "\"a,b\",c", ["a,b|c"] },
        { "doubled quotes stand for one", "\"a,\"\"b\"\"\"", ["a,\"b\""] },
        { "empty quoted cell", "\"\",x", ["|x"] },
        { "quote inside a plain cell is ordinary", "ab\"c,d", ["ab\"c|d"] },
        { "text after the closing quote joins the cell", "\"ab\"c\",d", ["abc|d"] },
        { "text after the closing quote keeps the cell open over commas and lines", "\"ab\"c,d\ne\",f", ["abc,d\r\ne|f"] },
        { "LF inside quotes is kept as CR LF", "\"a\nb\",c", ["a\r\nb|c"] },
        { "CR inside quotes is kept as CR LF", "\"a\rb\"", ["a\r\nb"] },
        { "empty line inside quotes", "\"a\n\nb\"", ["a\r\n\r\nb"] },
        { "closing quote then line break ends the record", "\"a\"\nb", ["a", "b"] },
        { "closing quote at the end of the text", "x,\"a\"", ["x|a"] },
        { "unterminated quote keeps its lines", "\"a,b\nc", ["a,b\r\nc"] },
        { "unterminated quote ending with a break", "\"a\n", ["a"] },
        { "nothing at all", "", [] },
        { "Chinese text", "章节,第一章", ["章节|第一章"] },
    };

    /// <summary>
    /// A quote followed by anything but a comma, a line break, another quote or the end does not
    /// close the cell. In "ab"c",d the second quote is dropped, c joins the cell and the third
    /// quote closes it, giving abc and d.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_records_and_cells_by_the_table_rules(string name, string text, string[] expected)
    {
        var reader = new ConfTableReader(text);
        var cells = new List<string>();
        var records = new List<string>();
        while (reader.Next(cells))
        {
            // The list is filled anew by each Next, so its cells are joined before the next call.
            // A record without cells gets its own mark because joining it would give the same
            // empty text as one empty cell.
            records.Add(cells.Count == 0 ? "∅" : string.Join('|', cells));
        }

        // The name serves only to tell which case failed, and line endings are made visible so
        // that a wrong break can be seen in the message.
        Assert.True(expected.SequenceEqual(records), $"{name}: got [{string.Join(", ", records.Select(r => r.ReplaceLineEndings("⏎")))}]");
    }

    [Fact]
    public void Knows_the_line_each_record_starts_on()
    {
        var reader = new ConfTableReader("h\n\"a\nb\"\n\nc");
        var cells = new List<string>();
        var lines = new List<int>();
        while (reader.Next(cells))
        {
            lines.Add(reader.RecordLine);
        }

        Assert.Equal([1, 2, 4, 5], lines);
    }
}
