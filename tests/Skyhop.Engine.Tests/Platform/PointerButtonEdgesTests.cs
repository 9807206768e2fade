/*
 * Checks how PointerButtonEdges turns what the host sees in each frame into the presses and
 * releases to report for that frame. A case is a list of Seen frames fed in order to one instance,
 * so what it remembers from earlier frames affects later ones. The output of each frame is written
 * as words such as "down up" and compared with the expected list.
 */
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public class PointerButtonEdgesTests
{
    /// <summary>What the host sees in one frame: the raw transitions (null: no raw events to be had), pointer over the window, library has the button down.</summary>
    public readonly record struct Seen(bool[]? Raw, bool Over, bool Down);

    /// <summary>A frame with the pointer over the window: the library's button state, then the raw transitions.</summary>
    private static Seen Raw(bool libraryDown, params bool[] raw) => new(raw, true, libraryDown);

    /// <summary>
    /// When the library disagrees with the raw events, its state wins only once the disagreement
    /// has lasted two frames. In the case where raw events never came, the button is down from
    /// frame one but "down" appears in frame two, and the release seen in frame four gives "up" in
    /// frame five. A lag of one frame therefore adds nothing. Null raw events mean there is nothing
    /// to wait for, so the library's state counts at once.
    /// </summary>
    public static TheoryData<string, Seen[], string[]> Cases => new()
    {
        {
            "a click inside one poll: the library never sees the button down, the raw events do",
            [Raw(false, true, false), Raw(false)],
            ["down up", ""]
        },
        {
            "two clicks inside one poll are two clicks",
            [Raw(false, true, false, true, false)],
            ["down up down up"]
        },
        {
            "a press held across frames, its release later",
            [Raw(true, true), Raw(true), Raw(false, false)],
            ["down", "", "up"]
        },
        {
            "raw events a poll ahead of the library: no release is made up while it catches up",
            [Raw(false, true), Raw(true), Raw(true, false), Raw(false)],
            ["down", "", "up", ""]
        },
        {
            "a tap whose two halves the library sees in two polls is still one tap",
            [Raw(false, true), Raw(true, false), Raw(false)],
            ["down", "up", ""]
        },
        {
            "a press on another window (pointer not over ours) is not ours",
            [new([true], false, false), new([false], false, false)],
            ["", ""]
        },
        {
            "a press on the window released after leaving it is released",
            [Raw(true, true), new([false], false, false)],
            ["down", "up"]
        },
        {
            "raw events that never came: the library's state wins after two frames",
            [Raw(true), Raw(true), Raw(true), Raw(false), Raw(false)],
            ["", "down", "", "", "up"]
        },
        {
            "without raw events the library's state decides each frame",
            [new(null, true, true), new(null, true, true), new(null, false, false)],
            ["down", "", "up"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frames_see_every_press_and_release_the_window_had(string situation, Seen[] frames, string[] expected)
    {
        var edges = new PointerButtonEdges();
        var actual = new List<string>();
        foreach (var frame in frames)
        {
            // A fresh list per frame keeps the edges of one frame out of the next; a quiet frame
            // joins to "", which is what the cases expect for it.
            var output = new List<bool>();
            edges.Update(frame.Raw, frame.Over, frame.Down, output);
            actual.Add(string.Join(" ", output.Select(down => down ? "down" : "up")));
        }

        // The message names the situation and separates the frames with "|", so a failure shows
        // which frame went wrong.
        Assert.True(expected.SequenceEqual(actual), $"{situation}: [{string.Join(" | ", actual)}]");
    }
}
