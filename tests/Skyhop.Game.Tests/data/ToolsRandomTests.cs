/*
 * Tests the seeding, ranges and weighted picks behind the random helpers in Tools. Draws advance
 * the shared counter Tools.RandomIndex, so tests that predict a seed or count draws read it
 * beforehand and rely on no other draw running in between.
 */
using KivoFramework;

namespace Skyhop.Game.Tests.Data;

// The draws share one process-wide counter; everything else that draws joins this class's collection.
[Collection(RandomDrawsCollection.Name)]
public class ToolsRandomTests
{
    /// <summary>
    /// The seed is (high half | low half) + index in wrapping 32-bit arithmetic. For the first row
    /// 1 | 2 = 3, plus 0. In the fifth, 0x7FFFFFFF + 1 wraps to int.MinValue. In the last,
    /// 0x08DC1234 | 0x56789ABC = 0x5EFC9ABC, and subtracting 7 gives 0x5EFC9AB5.
    /// </summary>
    [Theory]
    [InlineData(0x0000_0001_0000_0002L, 0, 3)]
    [InlineData(0x0000_0000_0000_0005L, 10, 15)]
    [InlineData(0x0F00_0000_00F0_0000L, 0, 0x0FF0_0000)]
    [InlineData(unchecked((long)0xF000_0000_0000_000FUL), 0, unchecked((int)0xF000_000F))]
    [InlineData(0x0000_0000_7FFF_FFFFL, 1, int.MinValue)]
    [InlineData(0x08DC_1234_5678_9ABCL, -7, 0x5EFC_9AB5)]
    public void The_seed_ors_the_clocks_halves_and_adds_the_counter(long ticks, int index, int seed)
    {
        Assert.Equal(seed, Tools.Seed(ticks, index));
    }

    [Fact]
    public void Draws_within_one_tick_get_different_seeds()
    {
        const long tick = 638_000_000_000_000_000L;
        // Must be read before the draws, since each draw moves the counter by one; the expected
        // values are rebuilt from before and before + 1.
        var before = Tools.RandomIndex;
        var first = Tools.GetRandomInt(0, int.MaxValue, tick);
        var second = Tools.GetRandomInt(0, int.MaxValue, tick);

        Assert.Equal(new Random(Tools.Seed(tick, before)).Next(0, int.MaxValue), first);
        Assert.Equal(new Random(Tools.Seed(tick, unchecked(before + 1))).Next(0, int.MaxValue), second);
        Assert.NotEqual(first, second);
        Assert.Equal(unchecked(before + 2), Tools.RandomIndex);
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(-3, 4)]
    [InlineData(0, 2147483647)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void GetRandomInt_stays_in_its_range(int min, int maxNotContained)
    {
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(Tools.GetRandomInt(min, maxNotContained), min, maxNotContained - 1);
        }
    }

    [Fact]
    public void GetRandomInt_of_a_one_wide_range_is_its_minimum()
    {
        Assert.All(Enumerable.Range(0, 50).Select(_ => Tools.GetRandomInt(5, 6)), v => Assert.Equal(5, v));
    }

    /// <summary>
    /// The weights add up to 4, with running sums 1, 1, 4. A draw of 0.25 lands exactly on 1 and
    /// still picks index 0; 0.2501 gives 1.0004, which passes the zero weight and picks index 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.2501f, 2)]
    [InlineData(0.9999f, 2)]
    public void RandPick_of_1_0_3_never_picks_the_zero_weight(float draw, int expected)
    {
        Assert.Equal(expected, Tools.RandPick([1f, 0f, 3f], draw));
    }

    /// <summary>
    /// When nothing can be picked the result is the number of weights: 0 for an empty list and 2
    /// for two zeros. A leading zero weight is skipped even for a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f, 0)]
    [InlineData(new float[0], 0.7f, 0)]
    [InlineData(new[] { 0f, 1f }, 0f, 1)]
    [InlineData(new[] { 0f, 0f }, 0.5f, 2)]
    [InlineData(new[] { 2f }, 0.999f, 0)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 0.5f, 1)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 0.5001f, 2)]
    public void RandPick_edges(float[] weights, float draw, int expected)
    {
        Assert.Equal(expected, Tools.RandPick(weights, draw));
    }

    [Fact]
    public void RandPick_counts_as_a_draw_and_follows_the_weights()
    {
        var before = Tools.RandomIndex;
        var counts = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            counts[Tools.RandPick([1f, 0f, 3f])]++;
        }

        Assert.Equal(unchecked(before + 4000), Tools.RandomIndex);
        Assert.Equal(0, counts[1]);
        // Weight 1 of 4 gives about 1000 of 4000 picks with a standard deviation near 27, so a
        // margin of 200 makes a chance failure very unlikely.
        Assert.InRange(counts[0], 800, 1200);
        Assert.InRange(counts[2], 2800, 3200);
    }
}
