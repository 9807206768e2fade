using Skyhop.Runs.Replay;

namespace Skyhop.Difficulty;

/// <summary>
/// Plays every stretch of the chapters asked for: <see cref="Tries"/> tries of the player model
/// and <see cref="BotRuns"/> random-bot runs each, spread over threads. Tries go in blocks, one
/// world per block; every try's noise comes from the seed, the chapter, the stretch and the try's
/// number, so the figures are the same whatever the threads.
/// </summary>
internal sealed class Measure(string contentPath, string hero, string language, int seed)
{
    // Tries per world: enough that building the world is a small part of the time, few enough to keep all threads busy.
    private const int Block = 2;

    public int Tries { get; init; } = 16;

    public int BotRuns { get; init; } = 4;

    public int BotFrames { get; init; } = 18_000;

    public int Threads { get; init; } = 8;

    public TextWriter Progress { get; init; } = TextWriter.Null;

    public IReadOnlyList<ChapterFigures> Run(IReadOnlyList<string> chapters)
    {
        var figures = chapters.Select(c => new ChapterFigures(c, Tower.Read(contentPath, Header(c)))).ToList();
        var blocks = new List<(int Chapter, int Stretch, int First, int Count)>();
        var bots = new List<(int Chapter, int Stretch, int Run)>();
        for (var c = 0; c < figures.Count; c++)
        {
            for (var s = 0; s < figures[c].Stretches.Count; s++)
            {
                for (var t = 0; t < Tries; t += Block)
                {
                    blocks.Add((c, s, t, Math.Min(Block, Tries - t)));
                }

                for (var r = 0; r < BotRuns; r++)
                {
                    bots.Add((c, s, r));
                }
            }
        }

        var tries = new TryResult[blocks.Count][];
        var botResults = new BotResult[bots.Count];
        var done = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Threads };

        // The longest work first: model blocks, then the bot's runs.
        var work = blocks.Count + bots.Count;
        Parallel.For(0, work, options, i =>
        {
            if (i < blocks.Count)
            {
                var (c, s, first, count) = blocks[i];
                tries[i] = PlayBlock(figures[c], s, first, count);
            }
            else
            {
                var (c, s, r) = bots[i - blocks.Count];
                var stretch = figures[c].Stretches[s].Stretch;
                var bot = new RandomBot(contentPath, Header(figures[c].Chapter), BotFrames);
                botResults[i - blocks.Count] = bot.Play(SeedOf(figures[c].Chapter, stretch.Number, 1000 + r), stretch.From, stretch.Until);
            }

            var n = Interlocked.Increment(ref done);
            lock (Progress)
            {
                Progress.WriteLine($"difficulty: {n} of {work} blocks and bot runs done");
            }
        });

        for (var i = 0; i < blocks.Count; i++)
        {
            foreach (var result in tries[i])
            {
                figures[blocks[i].Chapter].Add(blocks[i].Stretch, result);
            }
        }

        for (var i = 0; i < bots.Count; i++)
        {
            figures[bots[i].Chapter].Add(botResults[i]);
        }

        return figures;
    }

    /// <summary>Tries <paramref name="first"/> onward of one stretch, in one world of their own.</summary>
    private TryResult[] PlayBlock(ChapterFigures chapter, int stretch, int first, int count)
    {
        var figures = chapter.Stretches[stretch];
        using var world = new StretchWorld(contentPath, Header(chapter.Chapter), figures.Stretch);
        var model = new PlayerModel(world);
        var results = new TryResult[count];
        for (var t = 0; t < count; t++)
        {
            var r = results[t] = model.Try(SeedOf(chapter.Chapter, figures.Stretch.Number, first + t));
            var end = r.Passed ? "through" : r.Died ? $"died at {r.DeathHeight:0} in {chapter.Tower.Pieces[chapter.Tower.PieceIndex(r.DeathHeight)].Name} on '{r.Killer}'" : $"stalled below {r.Highest:0}";
            lock (Progress)
            {
                Progress.WriteLine($"difficulty: chapter {chapter.Chapter} stretch {figures.Stretch.Number} try {first + t + 1}: {end} after {r.Frames} frames and {r.Presses} presses");
            }
        }

        return results;
    }

    private InputTrack Header(string chapter) => new(chapter, hero, language);

    // The process's own hash codes change from run to run; this mix does not.
    private int SeedOf(string chapter, int stretch, int attempt)
    {
        var x = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL);
        foreach (var part in new[] { chapter[0], hero[0], stretch, attempt })
        {
            x = unchecked((x ^ (ulong)part) * 0xBF58476D1CE4E5B9UL);
            x ^= x >> 31;
        }

        return (int)(x & int.MaxValue);
    }
}
