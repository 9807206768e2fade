namespace Skyhop.Tests;

/// <summary>Screenshot tests share one virtual display and run one game window at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenshotCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "screenshots";
}
