namespace Skyhop.Engine.Tests.Platform;

/// <summary>Window tests share one display and one raylib, which allows a single window at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
