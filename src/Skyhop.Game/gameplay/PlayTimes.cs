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
        var hundredths = Math.Abs(frames) * 100 / FramesPerSecond;
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>A time against the best: "−" ahead of it, "+" behind it or level.</summary>
    public static string Delta(long frames, long best) => (frames < best ? Minus : '+') + Format(frames - best);
}
