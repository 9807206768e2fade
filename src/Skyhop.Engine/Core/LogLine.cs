using System.Runtime.CompilerServices;

namespace Skyhop.Engine.Core;

/// <summary>
/// The text of an info line written as an interpolated string, made only when the logger has
/// somewhere to send it: a run with no sinks (a replay, a benchmark) pays nothing for the
/// lines of a frame.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler text;

    public LogLine(int literalLength, int formattedCount, out bool listening)
    {
        listening = Log.Listening;
        text = listening ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => text.AppendFormatted(value, alignment);

    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    internal string ToStringAndClear() => text.ToStringAndClear();
}
