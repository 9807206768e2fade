namespace Skyhop.Game.Tests.Data;

/// <summary>
/// Tests that count the draws' process-wide counter. Play scenes draw too (pickup flights,
/// ad rotation), so this collection runs on its own, after every parallel test has finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RandomDrawsCollection
{
    public const string Name = "random draws";
}
