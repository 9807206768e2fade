namespace Skyhop.Engine.Tests.Content;

/// <summary>What the test components saw, in order; lives in the world's services so components can reach it.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);
}
