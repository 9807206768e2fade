using System.Globalization;

namespace KivoGame;

/// <summary>Play times as the player reads them: frames of the game's 60 a second as minutes:seconds.hundredths.</summary>
public static class PlayTimes
{
    public const int FramesPerSecond = 60;

    // The sign of a time behind the best; a real minus, so it is as wide as the plus.
    public const char Minus = '\u2212';

    /// <summary>"m:ss.hh", the hundredths cut, not rounded, so a time never shows less than it took.</summary>
    public static string Format(long frames)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(frames, text)]);
    }

    /// <summary>The longest time <see cref="Format(long, Span{char})"/> writes.</summary>
    public const int MaxLength = 32;

    /// <summary>Writes <see cref="Format(long)"/>'s text into <paramref name="text"/> (at least <see cref="MaxLength"/> long) and returns its length, so a running timer shows it without a new string each frame.</summary>
    public static int Format(long frames, Span<char> text)
    {
        var hundredths = Math.Abs(frames) * 100 / FramesPerSecond;
        text.TryWrite(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}", out var written);
        return written;
    }

    /// <summary>A time against the best: "−" ahead of it, "+" behind it or level.</summary>
    public static string Delta(long frames, long best) => (frames < best ? Minus : '+') + Format(frames - best);
}
