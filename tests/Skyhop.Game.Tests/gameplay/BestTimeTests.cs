/*
 * Checks how a best time is stored and read back per chapter and hero, and how frame counts are
 * turned into text. The storage tests save through BestTime or put a raw value into storage, then
 * load it and look at the warnings in the world's log. The formatting tests need no storage and
 * compare the text of single values.
 */
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>Best times as stored and read back, and play times as the player reads them.</summary>
public sealed class BestTimeTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().Current().Prefs().Build();

    public void Dispose() => world.Dispose();

    private IEnumerable<string> Warnings => world.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    [Fact]
    public void A_best_is_kept_per_chapter_and_hero_and_reads_back_with_its_splits()
    {
        var best = new BestTime(5400, [new Split(1, 900), new Split(3, 2700), new Split(10, 5400)]);

        best.Save("2", "5");
        new BestTime(100, []).Save("2", "4");

        var read = BestTime.Load("2", "5")!;
        Assert.Equal(5400, read.Frames);
        Assert.Equal(best.Splits, read.Splits);
        // A split is looked up by its number, not its position: 3 is found, and 2, which was not
        // recorded, gives null.
        Assert.Equal((2700, (int?)null), (read.SplitAt(3), read.SplitAt(2)));
        Assert.Equal(100, BestTime.Load("2", "4")!.Frames);
        Assert.Null(BestTime.Load("5", "2"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A sound value is the total, a bar, then number:frames pairs parted by commas. Refused are a
    /// total of zero or below, split numbers or times that do not rise, a split past the total
    /// (6000 of 5400), a plus sign, a trailing separator, and a total that would still fit a long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fast")]
    [InlineData("5400")]
    [InlineData("0|")]
    [InlineData("-60|")]
    [InlineData("5400|1:900|")]
    [InlineData("5400|1:x")]
    [InlineData("5400|1:900,")]
    [InlineData("5400|3:900,2:1800")]
    [InlineData("5400|2:1800,3:900")]
    [InlineData("5400|2:900,2:1800")]
    [InlineData("5400|1:6000")]
    [InlineData("5400|1:+900")]
    [InlineData("99999999999|")]
    public void A_stored_best_that_is_no_sound_time_reads_as_no_best_with_a_warning(string stored)
    {
        // Slot 11 is the one that Load reads for chapter 1 and hero 1, as the warning confirms.
        StorageModule.Save(StorageKey.BestTime, 11, stored);

        Assert.Null(BestTime.Load("1", "1"));
        Assert.Single(Warnings, w => w.Contains("chapter 1 and hero 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_best_of_another_type_reads_as_no_best_with_a_warning()
    {
        StorageModule.Save(StorageKey.BestTime, 11, 5400);

        Assert.Null(BestTime.Load("1", "1"));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// Sixty frames make a second: 59 frames are 98.33 hundredths and show as 98. Minutes run on
    /// past an hour, so 396000 frames show as 110.
    /// </summary>
    [Theory]
    // frames, as shown
    [InlineData(0, "0:00.00")]
    [InlineData(1, "0:00.01")]
    [InlineData(59, "0:00.98")]
    [InlineData(60, "0:01.00")]
    [InlineData(3599, "0:59.98")]
    [InlineData(3600, "1:00.00")]
    [InlineData(3661, "1:01.01")]
    [InlineData(36000 * 11, "110:00.00")]
    public void A_time_shows_as_minutes_seconds_and_hundredths_cut_not_rounded(long frames, string shown) =>
        Assert.Equal(shown, PlayTimes.Format(frames));

    /// <summary>
    /// The minus is the character U+2212, not a hyphen, and a tie counts as plus. 3600 against 10
    /// is 3590 frames, or 59.83 seconds.
    /// </summary>
    [Theory]
    // frames, best, as shown
    [InlineData(100, 160, "\u22120:01.00")]
    [InlineData(160, 100, "+0:01.00")]
    [InlineData(100, 100, "+0:00.00")]
    [InlineData(3600, 10, "+0:59.83")]
    public void A_delta_is_minus_ahead_of_the_best_and_plus_behind_it(long frames, long best, string shown) =>
        Assert.Equal(shown, PlayTimes.Delta(frames, best));
}
