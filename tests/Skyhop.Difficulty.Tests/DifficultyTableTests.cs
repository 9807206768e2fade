namespace Skyhop.Difficulty.Tests;

/// <summary>The table's shape and its sums, on figures made up for it.</summary>
public sealed class DifficultyTableTests
{
    // Three pieces; revival at 0 and 700, so two stretches.
    private static readonly Tower Tower = new(
        [new Piece("low", 0f, 500f), new Piece("mid", 500f, 1000f), new Piece("top", 1000f, float.PositiveInfinity)],
        [0f, 700f]);

    private static TryResult Through(float highest) => new(true, false, 0f, 0f, highest, 100, 3);

    private static TryResult Died(float at, string on = "Spikes") => new(false, true, at, 0f, at + 20f, 50, 2, on);

    private static TryResult Stalled(float highest) => new(false, false, 0f, 0f, highest, 1800, 9);

    [Fact]
    public void Each_chapter_has_its_row_then_its_stretches_and_pieces_under_the_named_columns()
    {
        var first = new ChapterFigures("1", Tower);

        // Stretch 1: three of four through (1/3 expected deaths); stretch 2: one of four ((1 - 1/4) / (1/4) = 3).
        foreach (var r in new[] { Through(700f), Through(710f), Died(300f), Through(705f) })
        {
            first.Add(0, r);
        }

        foreach (var r in new[] { Died(900f, "Laser"), Stalled(950f), Through(1200f), Died(1100f) })
        {
            first.Add(1, r);
        }

        // A stretch never passed in two tries counts half a pass: (1 - 1/4) / (1/4) = 3, a floor.
        var second = new ChapterFigures("2", Tower);
        second.Add(0, Through(700f));
        second.Add(1, Died(800f));
        second.Add(1, Died(820f));

        var lines = DifficultyTable.Write([first, second], "1", 7).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var columns = lines.Where(l => l.StartsWith("# ") && l.Contains('\t')).ToDictionary(l => l[2..l.IndexOf('\t')], l => l.Split('\t').Length);
        var rows = lines.Where(l => !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();

        Assert.Equal(["chapter", "piece", "stretch"], columns.Keys.Order());
        Assert.All(rows, r => Assert.Equal(columns[r[0]], r.Length));
        Assert.Equal(
            ["chapter", "stretch", "stretch", "piece", "piece", "piece", "chapter", "stretch", "stretch", "piece", "piece", "piece"],
            rows.Select(r => r[0]));

        // chapter, number, expected deaths, at least, hardest stretch, its start, its chance, the piece most tries failed in.
        Assert.Equal(["chapter", "1", "3.33", "0", "2", "700", "0.25", "mid"], rows[0][..8]);
        Assert.Equal(["chapter", "2", "3", "1", "2", "700", "0", "mid"], rows[6][..8]);

        // stretch, chapter, number, from, until, chance, expected deaths, tries, deaths, stalls.
        Assert.Equal(["stretch", "1", "2", "700", "end", "0.25", "3", "4", "2", "1"], rows[2]);

        // piece "mid": stretch 1's passes end in it and count for neither; of stretch 2's tries two
        // got above it (one of them to die higher up) and two failed in it, one of them dying.
        Assert.Equal(["piece", "1", "mid", "500", "0.5", "0.25", "4", "1", "0", "Laser"], rows[4]);
    }
}
