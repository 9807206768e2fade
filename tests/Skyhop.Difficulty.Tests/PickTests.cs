namespace Skyhop.Difficulty.Tests;

/// <summary>The rule by which the player model picks a press out of what it tried.</summary>
public sealed class PickTests
{
    // Grids of waits (rows, sooner first) by two holds (columns, shorter first); a cell is "d" (dead), "-" (not tried) or the height the hero rests at.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // A better press whose neighbour in time kills is passed over for one with room either side.
        { "100", "140 120 / d 120", "0 1", "the safe one with room" },

        // With none that has room, a merely safe press is taken.
        { "100", "140 d / d 150", "1 1", "the best safe one" },

        // Pressing that gets the hero no higher than leaving him alone is not done.
        { "100", "102 101 / 103 -", "wait", "waiting" },

        // Of near-equal presses, the soonest and shortest.
        { "100", "150 152 / 153 153", "0 0", "the soonest" },

        // When everything kills, the press that keeps the hero alive longest; here leaving him alone does.
        { "d30", "d10 d20 / d12 d25", "wait", "waiting, which lasts longest" },
        { "d5", "d10 d20 / d12 d25", "1 1", "the press that lasts longest" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Picks(string idle, string grid, string expected, string what)
    {
        var rows = grid.Split('/', StringSplitOptions.TrimEntries);
        var trials = new Trial?[rows.Length, 2];
        for (var w = 0; w < rows.Length; w++)
        {
            var cells = rows[w].Split(' ');
            for (var h = 0; h < cells.Length; h++)
            {
                trials[w, h] = cells[h] == "-" ? null : Parse(cells[h], new Candidate(w, h + 1));
            }
        }

        var pick = Planner.Rank(Parse(idle, null), trials)[0];

        var got = pick is { } p ? $"{p.Wait} {p.Hold - 1}" : "wait";
        Assert.True(expected == got, $"expected {what} ({expected}), got {got}");
    }

    // "d" then frames survived is a death; a number is where the hero rests, alive after 60 frames.
    private static Trial Parse(string cell, Candidate? press) =>
        cell.StartsWith('d')
            ? new Trial(press, true, cell.Length > 1 ? int.Parse(cell[1..]) : 10, false, 0f, 0f)
            : new Trial(press, false, 60, false, float.Parse(cell), float.Parse(cell));
}
