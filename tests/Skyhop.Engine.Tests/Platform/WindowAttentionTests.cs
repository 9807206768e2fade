/*
 * Checks that WindowAttention turns the window's focused, minimised and hidden states into one
 * lost and one gained event for each absence. Each case plays its states through one instance, one
 * Update a frame, and lists what came back. In these cases the window counts as present only while
 * it is focused and neither minimised nor hidden, so "fm" after "f" reads as lost.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public class WindowAttentionTests
{
    /// <summary>Each frame's window state as focused/minimised/hidden letters: "f" focused only, "fm" focused and minimised, "" none.</summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "minimised while it still has the focus", ["f", "fm", "fm", "f"], ["", "lost", "", "gained"] },
        { "hidden while it still has the focus", ["f", "fh", "f"], ["", "lost", "gained"] },
        { "focus goes first, then the window is minimised: one absence", ["f", "", "m", "fm", "f"], ["", "lost", "", "", "gained"] },
        { "minimised and unfocused at once, focus back before the window: back only with both", ["f", "m", "fm", "f"], ["", "lost", "", "gained"] },
        { "a plain focus loss and return", ["f", "", "f"], ["", "lost", "gained"] },
        { "a window that never leaves says nothing", ["f", "f", "f"], ["", "", ""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_hears_each_absence_once_however_the_window_goes_away(string situation, string[] states, string[] expected)
    {
        var attention = new WindowAttention();
        // Update depends on the calls before it, so ToArray runs the sequence once; enumerating it
        // again for the message would feed the same states in twice.
        var heard = states.Select(s => attention.Update(s.Contains('f'), s.Contains('m'), s.Contains('h')) switch
        {
            { Kind: InputEventKind.FocusLost } => "lost",
            { Kind: InputEventKind.FocusGained } => "gained",
            _ => string.Empty,
        }).ToArray();

        Assert.True(expected.SequenceEqual(heard), $"{situation}: [{string.Join(", ", heard)}]");
    }
}
