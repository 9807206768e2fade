using System.Globalization;

namespace Skyhop.Engine.Core;

/// <summary>
/// Input quoted in a log line. A downloaded or packed file can be megabytes long; a line that
/// quotes it whole costs the log and the reader more than it tells, so only its start is kept.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of any one input a log line quotes.</summary>
    public const int MaxQuoted = 200;

    /// <summary><paramref name="text"/> as it stands when it is short, else its start and how long it was.</summary>
    public static string Excerpt(string? text)
    {
        if (text is null || text.Length <= MaxQuoted)
        {
            return text ?? "";
        }

        // Never half a character: a surrogate pair is kept whole or left out whole.
        var end = char.IsHighSurrogate(text[MaxQuoted - 1]) ? MaxQuoted - 1 : MaxQuoted;
        return text[..end] + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters in all)";
    }
}
