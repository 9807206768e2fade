using System.Globalization;
using System.Text;

namespace Skyhop.Runs.Replay;

/// <summary>
/// One play of a chapter as the jump button saw it: which chapter, hero and language it was
/// played with, how many play frames it lasted, and the play frames in which the jump button
/// went down and came up. Play frames count from 1 at the play scene's first frame and skip
/// every frame in which the game's clock stood still (the pause page, an advert), so a track
/// replays the same way whether or not the player paused while it was recorded.
/// The text form is described in docs/input-track.md.
/// </summary>
public sealed class InputTrack
{
    public const string Signature = "skyhop-track";
    public const int Version = 1;

    /// <summary>The longest play a track may describe: about four and a half hours at 60 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The largest file read; a full-length track with a press every frame stays well below it.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public static readonly string[] Languages = ["zh-Hans", "zh-Hant", "en"];

    private readonly List<TrackEvent> events = [];

    public InputTrack(string chapter, string hero, string language)
    {
        Chapter = chapter;
        Hero = hero;
        Language = language;
    }

    /// <summary>Chapter id, "1" to "6".</summary>
    public string Chapter { get; }

    /// <summary>Hero id, "1" to "6".</summary>
    public string Hero { get; }

    /// <summary>The language tag the play ran in (zh-Hans, zh-Hant or en): it picks the stage pieces' signs.</summary>
    public string Language { get; }

    /// <summary>Play frames the recorded play lasted; at least the frame of the last event.</summary>
    public int Length { get; set; }

    /// <summary>Presses and releases in frame order, a press first, the two alternating.</summary>
    public IReadOnlyList<TrackEvent> Events => events;

    /// <summary>Whether the button is held after the last event.</summary>
    public bool EndsHeld => events.Count > 0 && events[^1].Kind == TrackEventKind.Press;

    /// <summary>The frame of the last event, or 0.</summary>
    public int LastEventFrame => events.Count > 0 ? events[^1].Frame : 0;

    public InputTrack Press(int frame) => Append(new TrackEvent(frame, TrackEventKind.Press));

    public InputTrack Release(int frame) => Append(new TrackEvent(frame, TrackEventKind.Release));

    /// <summary>A copy with the same events and length, under the header given (by default this one's).</summary>
    public InputTrack Copy(string? chapter = null, string? hero = null, string? language = null)
    {
        var copy = new InputTrack(chapter ?? Chapter, hero ?? Hero, language ?? Language) { Length = Length };
        copy.events.AddRange(events);
        return copy;
    }

    /// <summary>Drops every event after <paramref name="frame"/>.</summary>
    public void TruncateAfter(int frame)
    {
        var keep = events.Count;
        while (keep > 0 && events[keep - 1].Frame > frame)
        {
            keep--;
        }

        events.RemoveRange(keep, events.Count - keep);
    }

    public static bool IsId(string text) => text.Length == 1 && text[0] is >= '1' and <= '6';

    /// <summary>Reads a track file; a missing, oversized or malformed file throws <see cref="InputTrackException"/> naming the file and the line.</summary>
    public static InputTrack Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new InputTrackException($"{path}: no such file");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new InputTrackException($"{path}: {info.Length} bytes is more than a track can be ({MaxFileBytes})");
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputTrackException($"{path}: cannot be read ({e.Message})");
        }

        try
        {
            return Parse(text);
        }
        catch (InputTrackException e)
        {
            throw new InputTrackException($"{path}: {e.Message}");
        }
    }

    /// <summary>Reads the text form; anything out of place throws <see cref="InputTrackException"/> with the line number.</summary>
    public static InputTrack Parse(string text)
    {
        string? chapter = null;
        string? hero = null;
        string? language = null;
        int? length = null;
        InputTrack? track = null;
        var signed = false;
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!signed)
            {
                if (parts.Length != 2 || parts[0] != Signature)
                {
                    throw Bad(number, $"a track starts with '{Signature} {Version}'");
                }

                if (parts[1] != Version.ToString(CultureInfo.InvariantCulture))
                {
                    throw Bad(number, $"version '{parts[1]}' is not one this game reads (it reads {Version})");
                }

                signed = true;
                continue;
            }

            if (parts.Length != 2)
            {
                throw Bad(number, $"'{Shorten(line)}' is not a key and one value");
            }

            var (key, value) = (parts[0], parts[1]);
            if (track is null && key is "chapter" or "hero" or "language" or "length")
            {
                switch (key)
                {
                    case "chapter" when chapter is null:
                        chapter = IsId(value) ? value : throw Bad(number, $"chapter '{Shorten(value)}' is not 1 to 6");
                        break;
                    case "hero" when hero is null:
                        hero = IsId(value) ? value : throw Bad(number, $"hero '{Shorten(value)}' is not 1 to 6");
                        break;
                    case "language" when language is null:
                        language = Array.IndexOf(Languages, value) >= 0 ? value : throw Bad(number, $"language '{Shorten(value)}' is not zh-Hans, zh-Hant or en");
                        break;
                    case "length" when length is null:
                        length = ParseFrame(value, number);
                        break;
                    default:
                        throw Bad(number, $"'{key}' is given twice");
                }

                continue;
            }

            if (key is not ("press" or "release"))
            {
                throw Bad(number, track is null ? $"unknown key '{Shorten(key)}'" : $"'{Shorten(key)}' where a press or a release was expected");
            }

            if (track is null)
            {
                track = new InputTrack(
                    chapter ?? throw Bad(number, "the chapter is not given before the first event"),
                    hero ?? throw Bad(number, "the hero is not given before the first event"),
                    language ?? throw Bad(number, "the language is not given before the first event"));
            }

            var frame = ParseFrame(value, number);
            var kind = key == "press" ? TrackEventKind.Press : TrackEventKind.Release;
            if (frame <= track.LastEventFrame)
            {
                throw Bad(number, $"frame {frame} does not come after frame {track.LastEventFrame}");
            }

            if ((kind == TrackEventKind.Press) == track.EndsHeld)
            {
                throw Bad(number, kind == TrackEventKind.Press ? "a press while the button is already down" : "a release while the button is up");
            }

            track.events.Add(new TrackEvent(frame, kind));
        }

        if (!signed)
        {
            throw Bad(number, $"the file is empty; a track starts with '{Signature} {Version}'");
        }

        track ??= new InputTrack(
            chapter ?? throw Bad(number, "the chapter is not given"),
            hero ?? throw Bad(number, "the hero is not given"),
            language ?? throw Bad(number, "the language is not given"));
        track.Length = length ?? throw Bad(number, "the length is not given");
        if (track.Length < track.LastEventFrame)
        {
            throw Bad(number, $"the length {track.Length} ends before the last event at frame {track.LastEventFrame}");
        }

        return track;
    }

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Signature} {Version}\n");
        text.Append(CultureInfo.InvariantCulture, $"chapter {Chapter}\nhero {Hero}\nlanguage {Language}\nlength {Math.Max(Length, LastEventFrame)}\n");
        foreach (var e in events)
        {
            text.Append(e.Kind == TrackEventKind.Press ? "press " : "release ").Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Writes the track through a temporary file, so a failed write never leaves half a track behind.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToText(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Adds an event after the last one; a frame out of order or a press while held (a release while up) throws.</summary>
    public InputTrack Append(TrackEvent e)
    {
        if (e.Frame is < 1 or > MaxFrames)
        {
            throw new ArgumentOutOfRangeException(nameof(e), e.Frame, $"a track's frames run from 1 to {MaxFrames}");
        }

        if (e.Frame <= LastEventFrame || (e.Kind == TrackEventKind.Press) == EndsHeld)
        {
            throw new InvalidOperationException($"{e.Kind} at frame {e.Frame} does not follow {(events.Count > 0 ? events[^1] : "the start")}");
        }

        events.Add(e);
        return this;
    }

    private static int ParseFrame(string text, int line) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame is >= 1 and <= MaxFrames
            ? frame
            : throw Bad(line, $"'{Shorten(text)}' is not a frame number from 1 to {MaxFrames}");

    private static InputTrackException Bad(int line, string message) => new($"line {line}: {message}");

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
