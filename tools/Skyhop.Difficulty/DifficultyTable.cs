using System.Globalization;
using System.Text;

namespace Skyhop.Difficulty;

/// <summary>
/// The figures as one tab-separated table: for each chapter a <c>chapter</c> row, then a
/// <c>stretch</c> row for each stretch between revival points, then a <c>piece</c> row for each
/// piece of its tower, bottom first. Lines starting with '#' say what the columns are.
/// </summary>
internal static class DifficultyTable
{
    /// <summary>
    /// The names stand in the order of the cells Write passes to Row, starting with the row kind,
    /// so a column added or moved here must change there too.
    /// </summary>
    public const string ChapterColumns =
        "# chapter\tnumber\texpected_deaths\tat_least\thardest_stretch\thardest_from\thardest_pass_chance\thardest_piece\tstretches\ttries_per_stretch\tbot_deaths_per_1000\tbot_runs_through\tbot_runs";

    public const string StretchColumns =
        "# stretch\tchapter\tnumber\tfrom\tuntil\tpass_chance\texpected_deaths\ttries\tdeaths\tstalls";

    public const string PieceColumns =
        "# piece\tchapter\tname\tbase\tpass_chance\tdeaths_per_attempt\tattempts\tdeaths\tbot_deaths\tworst_hazard";

    /// <summary>
    /// Each chapter needs at least one stretch: Hardest and the Max over tries both throw on an
    /// empty list.
    /// </summary>
    public static string Write(IEnumerable<ChapterFigures> chapters, string hero, int seed)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# Difficulty by the player model, hero {hero}, seed {seed}; expected deaths = sum over stretches of (1 - p) / p, p the chance to pass a stretch on one try (a stretch never passed counts p = 0.5 / tries, and at_least is 1).\n");
        text.Append(ChapterColumns).Append('\n');
        text.Append(StretchColumns).Append('\n');
        text.Append(PieceColumns).Append('\n');
        foreach (var chapter in chapters)
        {
            var hardest = chapter.Hardest;
            // FailedIn is keyed by piece index and counts stalls as well as deaths.
            var worstPiece = hardest.FailedIn.Count == 0 ? "-" : chapter.Tower.Pieces[hardest.FailedIn.MaxBy(p => p.Value).Key].Name;
            Row(text, "chapter", chapter.Chapter, F(chapter.ExpectedDeaths), chapter.AtLeast ? "1" : "0", I(hardest.Stretch.Number), F(hardest.Stretch.From),
                F(hardest.PassChance), worstPiece, I(chapter.Stretches.Count), I(chapter.Stretches.Max(s => s.Tries)),
                F(chapter.Bot.DeathsPer1000), I(chapter.Bot.Passed), I(chapter.Bot.Runs));
            foreach (var s in chapter.Stretches)
            {
                // A stretch never passed in 16 tries shows pass_chance 0 but expected_deaths 31,
                // since p is then 0.5 / 16 = 0.03125.
                Row(text, "stretch", chapter.Chapter, I(s.Stretch.Number), F(s.Stretch.From), s.Stretch.IsLast ? "end" : F(s.Stretch.Until),
                    F(s.PassChance), F(s.ExpectedDeaths), I(s.Tries), I(s.Deaths), I(s.Stalls));
            }

            foreach (var p in chapter.Pieces)
            {
                Row(text, "piece", chapter.Chapter, p.Piece.Name, F(p.Piece.Base), F(p.PassChance), F(p.DeathsPerAttempt), I(p.Attempts), I(p.Deaths), I(p.BotDeaths), p.WorstHazard);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Nothing is escaped, so a cell must hold no tab or line break.
    /// </summary>
    private static void Row(StringBuilder text, params string[] cells) => text.AppendJoin('\t', cells).Append('\n');

    // Pieces no try came into have no chance to show: "-".
    private static string F(double value) => double.IsNaN(value) ? "-" : value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
