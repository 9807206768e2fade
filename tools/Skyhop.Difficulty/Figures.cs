namespace Skyhop.Difficulty;

/// <summary>A stretch's tries: how many got through, died, or stalled, and in which piece the failed ones ended.</summary>
internal sealed class StretchFigures(Stretch stretch)
{
    public Stretch Stretch { get; } = stretch;

    public int Tries { get; private set; }

    public int Passes { get; private set; }

    public int Deaths { get; private set; }

    public int Stalls { get; private set; }

    /// <summary>Failed tries by the piece the hero had climbed to.</summary>
    public Dictionary<int, int> FailedIn { get; } = [];

    /// <summary>The chance to get through on one try.</summary>
    public double PassChance => Tries == 0 ? 0 : (double)Passes / Tries;

    /// <summary>No pass in any try: the chance is then taken as half a try's worth, and the expected deaths are a floor.</summary>
    public bool NeverPassed => Passes == 0;

    /// <summary>Deaths expected before getting through: failed tries per pass, (1 − p) / p.</summary>
    public double ExpectedDeaths
    {
        get
        {
            var p = NeverPassed ? 0.5 / Math.Max(1, Tries) : PassChance;
            return (1 - p) / p;
        }
    }

    public void Add(TryResult result, Tower tower)
    {
        Tries++;
        if (result.Passed)
        {
            Passes++;
            return;
        }

        Deaths += result.Died ? 1 : 0;
        Stalls += result.Died ? 0 : 1;
        var piece = tower.PieceIndex(result.Highest);
        FailedIn[piece] = FailedIn.GetValueOrDefault(piece) + 1;
    }
}

/// <summary>A piece's figures over all tries that came into it: got through it (above its top) or failed in it, and the deaths in it.</summary>
internal sealed class PieceFigures(Piece piece)
{
    public Piece Piece { get; } = piece;

    public int Through { get; set; }

    public int Failed { get; set; }

    public int Deaths { get; set; }

    /// <summary>The model's deaths in this piece by the hazard they were on.</summary>
    public Dictionary<string, int> Killers { get; } = [];

    /// <summary>The hazard of the piece the model died on most, the first named of equals; "-" for none.</summary>
    public string WorstHazard => Killers.Count == 0 ? "-" : Killers.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal).First().Key;

    /// <summary>Random-bot deaths in this piece.</summary>
    public int BotDeaths { get; set; }

    public int Attempts => Through + Failed;

    public double PassChance => Attempts == 0 ? double.NaN : (double)Through / Attempts;

    public double DeathsPerAttempt => Attempts == 0 ? double.NaN : (double)Deaths / Attempts;
}

/// <summary>A chapter's figures: the model's by stretch and by piece, the random bot's beside them.</summary>
internal sealed class ChapterFigures
{
    public ChapterFigures(string chapter, Tower tower)
    {
        Chapter = chapter;
        Tower = tower;
        Stretches = [.. tower.Stretches.Select(s => new StretchFigures(s))];
        Pieces = [.. tower.Pieces.Select(p => new PieceFigures(p))];
    }

    public string Chapter { get; }

    public Tower Tower { get; }

    public IReadOnlyList<StretchFigures> Stretches { get; }

    public IReadOnlyList<PieceFigures> Pieces { get; }

    public BotFigures Bot { get; } = new();

    /// <summary>Deaths expected to finish the chapter: the sum over its stretches.</summary>
    public double ExpectedDeaths => Stretches.Sum(s => s.ExpectedDeaths);

    /// <summary>Whether the expected deaths are only a floor, because some stretch was never passed.</summary>
    public bool AtLeast => Stretches.Any(s => s.NeverPassed);

    /// <summary>The stretch least often got through, the later of equals.</summary>
    public StretchFigures Hardest => Stretches.OrderBy(s => s.PassChance).ThenByDescending(s => s.Stretch.Number).First();

    /// <summary>Takes one try of stretch <paramref name="stretch"/> into the figures.</summary>
    public void Add(int stretch, TryResult result)
    {
        var figures = Stretches[stretch];
        figures.Add(result, Tower);
        var first = Tower.PieceIndex(figures.Stretch.From);
        var last = Tower.PieceIndex(result.Highest);
        for (var i = first; i <= last; i++)
        {
            if (result.Highest >= Tower.Pieces[i].Top)
            {
                Pieces[i].Through++;
            }
            else if (!result.Passed)
            {
                Pieces[i].Failed++;
            }
        }

        if (result.Died)
        {
            var piece = Pieces[Tower.PieceIndex(result.DeathHeight)];
            piece.Deaths++;
            piece.Killers[result.Killer] = piece.Killers.GetValueOrDefault(result.Killer) + 1;
        }
    }

    public void Add(BotResult result)
    {
        Bot.Add(result);
        foreach (var height in result.DeathHeights)
        {
            Pieces[Tower.PieceIndex(height)].BotDeaths++;
        }
    }
}

/// <summary>The random bot's runs of a chapter together.</summary>
internal sealed class BotFigures
{
    public int Runs { get; private set; }

    public int Deaths { get; private set; }

    public float Climbed { get; private set; }

    public int Passed { get; private set; }

    /// <summary>Deaths per 1000 units climbed.</summary>
    public double DeathsPer1000 => Deaths * 1000.0 / Math.Max(1f, Climbed);

    public void Add(BotResult result)
    {
        Runs++;
        Deaths += result.Deaths;
        Climbed += result.Climbed;
        Passed += result.Passed ? 1 : 0;
    }
}
