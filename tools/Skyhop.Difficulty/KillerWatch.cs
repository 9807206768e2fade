using Skyhop.Engine.Core;

namespace Skyhop.Difficulty;

/// <summary>Reads the play's log for its death lines and keeps the name of the hazard the last one was on.</summary>
internal sealed class KillerWatch : ILogSink
{
    private const string Death = "Death: ";
    private const string On = " on '";

    /// <summary>The hazard of the last death logged, or "-" before any.</summary>
    public string Last { get; private set; } = "-";

    public void Write(in LogEntry entry)
    {
        var message = entry.Message;
        if (!message.StartsWith(Death, StringComparison.Ordinal))
        {
            return;
        }

        var from = message.IndexOf(On, StringComparison.Ordinal);
        var to = from < 0 ? -1 : message.IndexOf('\'', from + On.Length);
        if (to > from)
        {
            Last = message[(from + On.Length)..to];
        }
    }
}
