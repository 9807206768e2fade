namespace KivoFramework;

public static partial class Tools
{
    // Varies the seeds of draws made within one clock tick; wraps on overflow.
    private static int randomindex;

    internal static int RandomIndex => randomindex;

    /// <summary>A pseudo-random integer in [<paramref name="min"/>, <paramref name="max_notcontained"/>), seeded from the clock.</summary>
    public static int GetRandomInt(int min, int max_notcontained) => GetRandomInt(min, max_notcontained, DateTime.Now.Ticks);

    internal static int GetRandomInt(int min, int max_notcontained, long ticks)
    {
        var seed = Seed(ticks, randomindex);
        randomindex = unchecked(randomindex + 1);
        return new Random(seed).Next(min, max_notcontained);
    }

    internal static int Seed(long ticks, int index) => unchecked((int)((uint)ticks | (uint)(ticks >> 32)) + index);

    /// <summary>
    /// An index of <paramref name="list"/> chosen with the values as weights; a weight of 0 is
    /// never chosen. The list's length means no choice: an empty list, or a draw that rounding
    /// carries past the last entry.
    /// </summary>
    public static int RandPick(IReadOnlyList<float> list) => RandPick(list, Random.Shared.NextSingle());

    /// <summary>The pick for a uniform <paramref name="draw"/> in [0, 1).</summary>
    internal static int RandPick(IReadOnlyList<float> list, float draw)
    {
        ArgumentNullException.ThrowIfNull(list);
        randomindex = unchecked(randomindex + 1);
        var sum = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i];
        }

        var r = sum * draw;
        for (var i = 0; i < list.Count; i++)
        {
            // A draw of exactly 0 would otherwise land on a leading entry of weight 0.
            if (list[i] > 0f && r <= list[i])
            {
                return i;
            }

            r -= list[i];
        }

        return list.Count;
    }
}
