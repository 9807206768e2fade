namespace Skyhop.Game.Tests.framework.Fixtures;

/// <summary>What the probe logic classes saw, in order, across one test.</summary>
public sealed class HookJournal
{
    [ThreadStatic]
    private static List<string>? lines;

    public static List<string> Lines => lines ??= [];

    public static void Reset() => lines = [];

    public static void Add(string line) => Lines.Add(line);
}
