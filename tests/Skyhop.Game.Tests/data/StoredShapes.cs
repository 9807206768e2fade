/*
 * Supplies named sample values for storage tests, together with a way to compare a value before
 * and after a round trip. Cases maps a case name to a factory, and Names hands the same names to
 * xUnit theories, so a test receives a plain string and builds the value itself. Heroes and
 * Chapters build the dictionaries that several cases share. Describe turns a value into text that
 * carries its runtime type, using Cell for single values, so two values match when their texts
 * match.
 */
using System.Globalization;
using System.Text;
using KivoGame;

namespace Skyhop.Game.Tests.Data;

/// <summary>Values of every shape the game stores or downloads, by case name, and a text form that compares them with their types.</summary>
internal static class StoredShapes
{
    /// <summary>
    /// The entries are factories, not values, so a test that changes a dictionary or grid cannot
    /// affect another test using the same case.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<object>> Cases = new Dictionary<string, Func<object>>
    {
        ["bool true"] = () => true,
        ["bool false"] = () => false,
        ["int zero"] = () => 0,
        ["int negative"] = () => -1,
        ["int max"] = () => int.MaxValue,
        ["int user id"] = () => 1_234_567_890,
        ["string empty"] = () => "",
        ["string hero id"] = () => "1",
        ["string non-ascii"] = () => "héllo 中文 ✓",
        ["string long length prefix"] = () => new string('x', 300),
        ["key file text"] = () => "alpha||app1||k1||k2|||beta||app2||k3",
        ["scores empty"] = () => new Dictionary<string, int>(),
        ["scores first run"] = () => Chapters(i => 0),
        ["scores four"] = () => Chapters(i => i * 100, 4),
        ["scores twenty"] = () => Chapters(i => -i, 20),
        ["progress first run"] = () => Chapters(i => 0f),
        ["progress heights"] = () => Chapters(i => (i * 612.5f) - 75f),
        ["progress odd floats"] = () => new Dictionary<string, float> { ["0"] = float.NaN, ["1"] = float.NegativeInfinity, ["2"] = -0f, ["3"] = float.Epsilon },
        ["finished"] = () => Chapters(i => i % 2),
        ["heroes default"] = () => Heroes(),
        ["heroes one"] = () => new Dictionary<string, BagModule.PurchaseType> { ["1"] = BagModule.PurchaseType.purchased },
        ["heroes empty"] = () => new Dictionary<string, BagModule.PurchaseType>(),
        ["grid strategy"] = () => new short[,] { { 1, 50, 1, 0, 30, 0 }, { 1, 50, 0, 1, 60, 1 }, { 2, 100, 0, 0, 0, 2 } },
        ["grid wide"] = () => new short[,] { { short.MinValue, short.MaxValue, -1, 0, 1, 7, 8, 9 } },
        ["grid no rows"] = () => new short[0, 6],
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    /// <summary>
    /// Hero "1" is purchased and heroes "2" to "6" are notHave, which gives six entries in id
    /// order.
    /// </summary>
    public static Dictionary<string, BagModule.PurchaseType> Heroes()
    {
        var heroes = new Dictionary<string, BagModule.PurchaseType> { ["1"] = BagModule.PurchaseType.purchased };
        for (var id = 2; id <= 6; id++)
        {
            heroes[id.ToString(CultureInfo.InvariantCulture)] = BagModule.PurchaseType.notHave;
        }

        return heroes;
    }

    /// <summary>
    /// Keys are the numbers from 0 to count - 1 as invariant text, added in ascending order. With i
    /// =&gt; i * 100 and a count of 4 the result is "0"=0, "1"=100, "2"=200, "3"=300; a count of 0
    /// gives an empty dictionary.
    /// </summary>
    public static Dictionary<string, T> Chapters<T>(Func<int, T> value, int count = 10)
    {
        var result = new Dictionary<string, T>();
        for (var i = 0; i < count; i++)
        {
            result[i.ToString(CultureInfo.InvariantCulture)] = value(i);
        }

        return result;
    }

    /// <summary>The value with its exact type: pairs in stored order, floats by their bits, grids with their dimensions.</summary>
    public static string Describe(object? value)
    {
        // The type name comes first so that equal-looking values stay apart: int 1 gives
        // "System.Int32:1" and string "1" gives "System.String:1".
        var text = new StringBuilder(value?.GetType().FullName ?? "null").Append(':');
        switch (value)
        {
            case System.Collections.IDictionary dictionary:
                // Pairs are written in enumeration order without sorting, so a reordered
                // dictionary gives a different text.
                foreach (System.Collections.DictionaryEntry entry in dictionary)
                {
                    text.Append(entry.Key).Append('=').Append(Cell(entry.Value)).Append(';');
                }

                break;
            case short[,] grid:
                // The dimensions are needed because the cells follow as one flat row-by-row list.
                // A grid with no rows still shows its width: short[0, 6] gives "0x6:" and no
                // cells.
                text.Append(grid.GetLength(0)).Append('x').Append(grid.GetLength(1)).Append(':');
                foreach (var cell in grid)
                {
                    text.Append(cell).Append(',');
                }

                break;
            default:
                text.Append(Cell(value));
                break;
        }

        return text.ToString();
    }

    /// <summary>
    /// Floats are written as their bits because number text could hide a difference: -0f becomes
    /// "f80000000" while 0f becomes "f00000000", and NaN can be compared as text.
    /// </summary>
    private static string Cell(object? value) => value switch
    {
        float f => $"f{BitConverter.SingleToInt32Bits(f):X8}",
        Enum e => $"{e.GetType().Name}.{e}",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null",
    };
}
