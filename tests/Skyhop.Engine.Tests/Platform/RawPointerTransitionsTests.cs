/*
 * Checks how raw button and touch events are reduced to the presses and releases of one pointer.
 * Each case feeds its events in order to a single RawPointerTransitions, whose Read adds true for
 * a press or false for a release to the list it is given, or adds nothing. The list is then
 * spelled as "down" and "up" and compared with the expected string.
 */
using Skyhop.Engine.Platform;
using static Skyhop.Engine.Platform.RawPointerTransitions;

namespace Skyhop.Engine.Tests.Platform;

public class RawPointerTransitionsTests
{
    private const int Emulated = PointerEmulated;

    public static TheoryData<string, (int Type, uint Detail, int Flags)[], string> Cases => new()
    {
        { "left button press and release", [(ButtonPress, 1, 0), (ButtonRelease, 1, 0)], "down up" },
        { "other buttons are not the pointer's", [(ButtonPress, 3, 0), (ButtonRelease, 3, 0), (ButtonPress, 4, 0)], "" },
        { "a finger's tap, with the button events made up from it, is one press", [(TouchBegin, 7, 0), (ButtonPress, 1, Emulated), (ButtonRelease, 1, Emulated), (TouchEnd, 7, 0)], "down up" },
        { "a second finger while the first is down is not a press", [(TouchBegin, 7, 0), (TouchBegin, 8, 0), (TouchEnd, 8, 0), (TouchEnd, 7, 0)], "down up" },
        { "a finger landing while another is still down is not a press even after the first lifts", [(TouchBegin, 7, 0), (TouchBegin, 8, 0), (TouchEnd, 7, 0), (TouchBegin, 9, 0), (TouchEnd, 8, 0), (TouchEnd, 9, 0)], "down up" },
        { "taps one after the other each press", [(TouchBegin, 7, 0), (TouchEnd, 7, 0), (TouchBegin, 8, 0), (TouchEnd, 8, 0)], "down up down up" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raw_events_read_as_the_presses_and_releases_the_window_gets(string situation, (int Type, uint Detail, int Flags)[] events, string expected)
    {
        // A fresh reader for each case, because which fingers are down carries over from one event
        // to the next. With 7 down, 8 down, 7 up, 9 down, only finger 7's two events count; 9
        // lands while 8 is still held.
        var reader = new RawPointerTransitions();
        var transitions = new List<bool>();
        foreach (var (type, detail, flags) in events)
        {
            reader.Read(type, detail, flags, transitions);
        }

        Assert.True(expected == string.Join(" ", transitions.Select(down => down ? "down" : "up")), $"{situation}: [{string.Join(", ", transitions)}]");
    }
}
