namespace Skyhop.Game.Tests.Data;

/// <summary>Tests that draw random numbers share the draws' process-wide counter, so they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class RandomDrawsCollection
{
    public const string Name = "random draws";
}
