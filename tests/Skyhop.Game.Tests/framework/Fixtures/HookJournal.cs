namespace Skyhop.Game.Tests.framework.Fixtures;

/// <summary>What the probe logic classes saw, in order, across one test.</summary>
public sealed class HookJournal
{
    [ThreadStatic]
    private static List<string>? lines;

    [ThreadStatic]
    private static List<object>? payloads;

    public static List<string> Lines => lines ??= [];

    /// <summary>The argument each handler received, in call order.</summary>
    public static List<object> Payloads => payloads ??= [];

    public static void Reset()
    {
        lines = [];
        payloads = [];
    }

    public static void Add(string line, object payload)
    {
        Lines.Add(line);
        Payloads.Add(payload);
    }

    public static void Add(string line) => Lines.Add(line);
}
