/*
 * Pins down the text format of an input track: a version line, the keys chapter, hero, language
 * and length, then presses and releases in turn on rising frames. One test writes a track and
 * parses it back, one feeds Parse malformed texts, and one gives Load files it must refuse. Each
 * refusal is an InputTrackException, whose message is part of what is checked.
 */
using Skyhop.Runs.Replay;

namespace Skyhop.Tests.Replay;

public sealed class InputTrackTests
{
    private const string Header = "skyhop-track 1\nchapter 2\nhero 5\nlanguage en\nlength 400\n";

    [Fact]
    public void A_track_reads_back_as_it_was_written_with_comments_blank_lines_and_crlf_ignored()
    {
        // The last press has no release, which is what makes EndsHeld true further down.
        var track = new InputTrack("2", "5", "en") { Length = 400 }.Press(10).Release(25).Press(300);

        var text = track.ToText();
        // Each line end becomes two CRLFs, putting a blank line after every line, and the comment
        // pushes the version line off the first line.
        var again = InputTrack.Parse("# made by hand\r\n" + text.Replace("\n", "\r\n\r\n", StringComparison.Ordinal));

        Assert.Equal(Header + "press 10\nrelease 25\npress 300\n", text);
        Assert.Equal(("2", "5", "en", 400), (again.Chapter, again.Hero, again.Language, again.Length));
        Assert.Equal(track.Events, again.Events);
        Assert.True(again.EndsHeld);
    }

    [Theory]
    [InlineData("", "line 1: the file is empty")]
    [InlineData("chapter 1\n", "line 1: a track starts with 'skyhop-track 1'")]
    [InlineData("skyhop-track 2\n", "line 1: version '2' is not one this game reads")]
    [InlineData("skyhop-track 1\nchapter 7\n", "line 2: chapter '7' is not 1 to 6")]
    [InlineData("skyhop-track 1\nhero one\n", "line 2: hero 'one' is not 1 to 6")]
    [InlineData("skyhop-track 1\nlanguage de\n", "line 2: language 'de' is not zh-Hans, zh-Hant or en")]
    [InlineData("skyhop-track 1\nchapter 1\nchapter 2\n", "line 3: 'chapter' is given twice")]
    [InlineData("skyhop-track 1\nspeed 3\n", "line 2: unknown key 'speed'")]
    [InlineData("skyhop-track 1\npress\n", "line 2: 'press' is not a key and one value")]
    [InlineData("skyhop-track 1\nhero 1\nlanguage en\nlength 9\npress 3\n", "line 5: the chapter is not given before the first event")]
    [InlineData("skyhop-track 1\nchapter 1\nhero 1\nlanguage en\n", "line 5: the length is not given")]
    [InlineData(Header + "press 0\n", "line 6: '0' is not a frame number from 1 to 1000000")]
    [InlineData(Header + "press -4\n", "line 6: '-4' is not a frame number")]
    [InlineData(Header + "press 1000001\n", "line 6: '1000001' is not a frame number")]
    [InlineData(Header + "release 5\n", "line 6: a release while the button is up")]
    [InlineData(Header + "press 5\npress 9\n", "line 7: a press while the button is already down")]
    [InlineData(Header + "press 5\nrelease 5\n", "line 7: frame 5 does not come after frame 5")]
    [InlineData(Header + "press 50\nrelease 20\n", "line 7: frame 20 does not come after frame 50")]
    [InlineData(Header + "press 500\n", "the length 400 ends before the last event at frame 500")]
    [InlineData(Header + "press 5\nlength 9\n", "line 7: 'length' where a press or a release was expected")]
    public void A_malformed_track_is_refused_naming_the_line_and_what_is_wrong(string text, string expected)
    {
        var e = Assert.Throws<InputTrackException>(() => InputTrack.Parse(text));

        // Contains, not Equal, since some of the expected texts are only the start of the message,
        // such as the one for '-4', which leaves out the range.
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_or_oversized_file_is_refused_by_name()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-track-").FullName;
        try
        {
            var missing = Path.Combine(folder, "none.track");
            var huge = Path.Combine(folder, "huge.track");
            using (var file = File.Create(huge))
            {
                // One byte over the limit is enough, and setting the length saves writing any
                // content. The file is closed at the end of this block, before Load opens it.
                file.SetLength(InputTrack.MaxFileBytes + 1);
            }

            Assert.Equal($"{missing}: no such file", Assert.Throws<InputTrackException>(() => InputTrack.Load(missing)).Message);
            Assert.StartsWith($"{huge}: {InputTrack.MaxFileBytes + 1} bytes is more than a track can be", Assert.Throws<InputTrackException>(() => InputTrack.Load(huge)).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
