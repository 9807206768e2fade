/*
 * Checks that LogText.Excerpt quotes up to 200 characters unchanged and cuts longer text, adding
 * the full length.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Core;

public sealed class LogTextTests
{
    /// <summary>
    /// Lengths count UTF-16 units, and the emoji takes two. After 199 letters it would straddle the
    /// cut, so 199 are kept of 199 + 2 + 4 = 205.
    /// </summary>
    public static TheoryData<string?, string> Texts => new()
    {
        // input, as quoted
        { null, "" },
        { "", "" },
        { "short", "short" },
        { new string('a', 200), new string('a', 200) },
        { new string('a', 201), new string('a', 200) + "… (201 characters in all)" },
        { new string('a', 1_000_000), new string('a', 200) + "… (1000000 characters in all)" },

        // A character outside the basic plane across the cut is left out whole, never halved.
        { new string('a', 199) + "😀" + "tail", new string('a', 199) + "… (205 characters in all)" },
        { new string('a', 198) + "😀" + "tail", new string('a', 198) + "😀… (204 characters in all)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Long_input_is_quoted_by_its_start_and_its_length(string? text, string quoted)
    {
        Assert.Equal(quoted, LogText.Excerpt(text));
    }
}
